namespace Pelloran.Meta;

/// <summary>The result of one spin.</summary>
public sealed class SpinReward
{
    public RewardType Type { get; set; }
    public int Amount { get; set; }
}
