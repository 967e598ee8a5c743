using Pelloran.Core;

namespace Pelloran.Meta;

/// <summary>Coins: the scale factor times the coin efficiency of the player's level, read each time.</summary>
public class DailySpinRewardCoin : DailySpinReward
{
    internal CoinEfficiencySettings? _coinEfficiency;
    internal float _scaleFactor;

    public DailySpinRewardCoin(CoinEfficiencySettings? coinEfficiency, float scaleFactor)
    {
        _coinEfficiency = coinEfficiency;
        _scaleFactor = scaleFactor;
    }

    public override RewardType Type => RewardType.Coin;

    public override int Amount => LevelAmount(_coinEfficiency, _scaleFactor);

    /// <summary>
    /// The factor times the efficiency of row min(<c>Lv</c>, rows − 1), in single precision and cut toward zero,
    /// so 0.7 × 10 pays 7 and 1.3 × 100 pays 130.
    /// </summary>
    public static int LevelAmount(CoinEfficiencySettings? table, float scaleFactor)
    {
        var rows = table?.LvTable;
        if (rows is null || rows.Count == 0) return 0;
        var row = rows[Math.Clamp(DataStore.PlayerData.Lv, 0, rows.Count - 1)];
        float product = scaleFactor * (float)row.Efficiency;
        if (float.IsNaN(product)) return 0;
        if (product >= 2147483648f) return int.MaxValue;
        if (product <= -2147483648f) return int.MinValue;
        return (int)product;
    }
}
