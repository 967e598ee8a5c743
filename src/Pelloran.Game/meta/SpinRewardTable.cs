namespace Pelloran.Meta;

/// <summary>The prizes of one free game, one per wheel segment in segment order.</summary>
public sealed class SpinRewardTable
{
    public bool DoesRewardMultiply { get; init; }
    public string TitleText { get; init; } = "";
    public DailySpinReward[] AllRewards { get; init; } = Array.Empty<DailySpinReward>();
}
