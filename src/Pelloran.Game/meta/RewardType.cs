namespace Pelloran.Meta;

/// <summary>What a wheel prize pays.</summary>
public enum RewardType
{
    Coin = 0,
    Scrap = 1,
}
