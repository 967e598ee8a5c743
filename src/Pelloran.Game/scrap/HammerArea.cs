using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>An older scrap area's hammer area; nothing reads it.</summary>
public sealed class HammerArea : Behaviour
{
    public ScrapAreaController? ScrapArea { get; set; }
}
