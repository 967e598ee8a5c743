namespace Pelloran.Minigames;

/// <summary>A tire tree stand's game: shakes per game, scrap per game, seconds before a new tree, the gauge's label.</summary>
public sealed class TireTreeSettings
{
    public const string AssetName = "TireTreeSettings";

    internal int _maxShakeCount = 10;
    internal int _totalDrop = 100;
    internal float _spawnTime = 10f;
    internal string _uiText = "";

    public TireTreeSettings() { }

    public TireTreeSettings(int maxShakeCount, int totalDrop, float spawnTime, string uiText)
    {
        _maxShakeCount = maxShakeCount;
        _totalDrop = totalDrop;
        _spawnTime = spawnTime;
        _uiText = uiText;
    }

    public int MaxShakeCount => _maxShakeCount;
    public int TotalDrop => _totalDrop;
    public float SpawnTime => _spawnTime;

    /// <summary>The gauge's label; empty keeps the gauge's own text.</summary>
    public string UIText => _uiText;

    /// <summary>The first rule the values break, or null when they are usable.</summary>
    public string? Problem()
    {
        if (_maxShakeCount < 1) return $"{AssetName}: MaxShakeCount {_maxShakeCount} is below 1";
        if (_totalDrop < 0) return $"{AssetName}: TotalDrop {_totalDrop} is below 0";
        if (!(_spawnTime >= 0)) return $"{AssetName}: SpawnTime {_spawnTime} is below 0";
        return null;
    }
}
