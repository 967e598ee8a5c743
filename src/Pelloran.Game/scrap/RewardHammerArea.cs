using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>An older reward area's hammer area; nothing reads it.</summary>
public sealed class RewardHammerArea : Behaviour
{
    public RewardScrapAreaController? ScrapArea { get; set; }
}
