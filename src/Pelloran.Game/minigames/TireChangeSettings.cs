using Pelloran.Core;

namespace Pelloran.Minigames;

/// <summary>A tire change stand's customer car, its coin reward and the wait before the next customer.</summary>
public sealed class TireChangeSettings
{
    public const string AssetName = "TireChangeSettings";

    internal CarType _car = CarType.Car003;
    internal int _coin = 50;
    internal float _respawnTime = 5f;

    public TireChangeSettings() { }

    public TireChangeSettings(CarType car, int coin, float respawnTime)
    {
        _car = car;
        _coin = coin;
        _respawnTime = respawnTime;
    }

    public CarType Car => _car;
    public int Coin => _coin;

    /// <summary>Seconds between the end of a game and the next customer's appearance.</summary>
    public float RespawnTime => _respawnTime;

    /// <summary>The first rule the values break, or null when they are usable.</summary>
    public string? Problem()
    {
        if (_car < CarType.Car001 || _car > CarType.Car010) return $"{AssetName}: Car {_car} is not one of Car001 to Car010";
        if (_coin < 0) return $"{AssetName}: Coin {_coin} is below 0";
        if (!(_respawnTime >= 0)) return $"{AssetName}: RespawnTime {_respawnTime} is below 0";
        return null;
    }
}
