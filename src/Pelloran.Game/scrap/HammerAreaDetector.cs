using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>A pile group's hit area: the hammer head hands its hits to the group here.</summary>
public sealed class HammerAreaDetector : Behaviour
{
    internal ScrapGroup? _scrapGroup;

    public ScrapGroup? ScrapGroup => _scrapGroup;
}
