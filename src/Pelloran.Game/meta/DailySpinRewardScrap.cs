using Pelloran.Core;

namespace Pelloran.Meta;

/// <summary>Scrap: the same level rule as the coin prize.</summary>
public sealed class DailySpinRewardScrap : DailySpinRewardCoin
{
    public DailySpinRewardScrap(CoinEfficiencySettings? coinEfficiency, float scaleFactor) : base(coinEfficiency, scaleFactor) { }

    public override RewardType Type => RewardType.Scrap;
}
