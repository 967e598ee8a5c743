using System.Text.Json.Serialization;

namespace Pelloran.Minigames;

/// <summary>The car wash's asset: coins paid per finished wash and seconds until the next car.</summary>
public sealed class CarWashSettings
{
    public const int DefaultCoinCount = 40;
    public const int DefaultRespawnTime = 8;

    [JsonInclude, JsonPropertyName("_coinCount")] internal int _coinCount = DefaultCoinCount;
    [JsonInclude, JsonPropertyName("_respawnTime")] internal int _respawnTime = DefaultRespawnTime;

    public CarWashSettings() { }

    public CarWashSettings(int coinCount, int respawnTime)
    {
        _coinCount = coinCount;
        _respawnTime = respawnTime;
    }

    public int CoinCount => _coinCount;
    public int RespawnTime => _respawnTime;
}
