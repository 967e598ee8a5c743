using Pelloran.Core;

namespace Pelloran.Meta;

/// <summary>A chest's fill time and the level-scaled coins it holds.</summary>
public sealed class ChestBoxSettings
{
    public const int DefaultTime = 86400;
    public const float DefaultScaleFactor = 4f;

    internal int _time = DefaultTime;
    internal float _scaleFactor = DefaultScaleFactor;
    internal CoinEfficiencySettings? _coinEfficiency;

    public ChestBoxSettings() { }

    public ChestBoxSettings(int time, float scaleFactor, CoinEfficiencySettings? coinEfficiency)
    {
        _time = time;
        _scaleFactor = scaleFactor;
        _coinEfficiency = coinEfficiency;
    }

    /// <summary>Seconds a chest takes to fill.</summary>
    public int Time => _time;

    public float ScaleFactor => _scaleFactor;

    /// <summary>The factor times the efficiency of the player's level row (the last row past the table), truncated.</summary>
    public int GetCoin()
    {
        var rows = _coinEfficiency?.LvTable;
        if (rows is null || rows.Count == 0) return 0;
        var row = rows[Math.Clamp(DataStore.PlayerData.Lv, 0, rows.Count - 1)];
        var coin = _scaleFactor * (float)row.Efficiency;
        return coin >= int.MaxValue ? int.MaxValue : (int)coin;
    }
}
