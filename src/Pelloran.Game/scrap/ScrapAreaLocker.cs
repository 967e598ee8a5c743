using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>Marks an older scrap area's lock; it holds nothing.</summary>
public sealed class ScrapAreaLocker : Behaviour
{
}
