using System.Numerics;
using System.Text.Json.Serialization;
using Pelloran.Core;

namespace Pelloran.Minigames;

/// <summary>
/// The window wash's asset: coins per won game and seconds until the next truck. The routes are authored but
/// nothing drives along them: trucks appear at the stand and leave from there.
/// </summary>
public sealed class WindowWashNavSettings
{
    public const int DefaultCoinCount = 50;
    public const int DefaultRespawnTime = 6;

    [JsonInclude, JsonPropertyName("_coinCount")] internal int _coinCount = DefaultCoinCount;
    [JsonInclude, JsonPropertyName("_respawnTime")] internal int _respawnTime = DefaultRespawnTime;
    [JsonInclude, JsonPropertyName("EnterRoute")] internal List<Vector3> _enterRoute = new();
    [JsonInclude, JsonPropertyName("ExitRoute")] internal List<Vector3> _exitRoute = new();
    [JsonInclude, JsonPropertyName("NavigationRoute")] internal List<BlockPosition> _navigationRoute = new();

    public WindowWashNavSettings() { }

    public WindowWashNavSettings(int coinCount, int respawnTime)
    {
        _coinCount = coinCount;
        _respawnTime = respawnTime;
    }

    public int CoinCount => _coinCount;
    public int RespawnTime => _respawnTime;
    [JsonIgnore] public IReadOnlyList<Vector3> EnterRoute => _enterRoute;
    [JsonIgnore] public IReadOnlyList<Vector3> ExitRoute => _exitRoute;
    [JsonIgnore] public IReadOnlyList<BlockPosition> NavigationRoute => _navigationRoute;

    /// <summary>A block on a route.</summary>
    public sealed class BlockPosition
    {
        public CityType City;
        public int IslandNo;
        public int XPosition;
        public int YPosition;
    }
}
