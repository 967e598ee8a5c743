using Pelloran.Engine;

namespace Pelloran.Scrap;

/// <summary>A reward yard group's hit area; only the player's hammer hits it.</summary>
public sealed class RewardHammerAreaDetector : Behaviour
{
    internal RewardScrapGroup? _scrapGroup;

    public RewardScrapGroup? ScrapGroup => _scrapGroup;
}
