using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.Player;

/// <summary>
/// The golden hammer lottery drawn after each hit of the player on a pile group. It refuses while the
/// player's hammer is golden, which it always is, so only the debug flag makes it win.
/// </summary>
public sealed class GoldenHammerTimer : Behaviour
{
    // Used while no asset is published; the level is not the asset's default.
    public const int NoAssetLV = 10;
    public const float NoAssetInterval = 120f;
    public const float NoAssetRate = 5f;

    internal GoldenHammerSettings? _settings;

    private static readonly RunLocal<GoldenHammerSettings?> s_settings = new("GoldenHammerTimer.Settings");

    public static GoldenHammerSettings? Settings { get => s_settings.Value; private set => s_settings.Value = value; }

    private static readonly RunLocal<float> s_lastDropTime = new("GoldenHammerTimer.LastDropTime");
    public static float LastDropTime { get => s_lastDropTime.Value; private set => s_lastDropTime.Value = value; }

    public static int LV => Settings?.LV ?? NoAssetLV;
    public static float Interval => Settings?.Interval ?? NoAssetInterval;
    public static float Rate => Settings?.Rate ?? NoAssetRate;

    public static bool IsDebug => GoldenLottery.IsDebugBuild;

    public static bool DebugDrop => IsDebug && DataStore.Debug.GoldenHammerDrop;

    /// <summary>The player's hammer is golden for good.</summary>
    public static bool IsGoldenHammer => true;

    /// <summary>Draws since the app loaded.</summary>
    private static readonly RunLocal<int> s_drawCount = new("GoldenHammerTimer.DrawCount");
    public static int DrawCount { get => s_drawCount.Value; private set => s_drawCount.Value = value; }

    public void Setup(GoldenHammerSettings? settings)
    {
        _settings = settings;
        if (IsActiveAndEnabled) Settings = settings;
    }

    public static bool DrawLots()
    {
        DrawCount++;
        if (DebugDrop)
        {
            DataStore.Debug.GoldenHammerDrop = false;
        }
        else
        {
            if (DataStore.PlayerData.Lv < LV) return false;
            if (LastDropTime > 0) return false;
            if (IsGoldenHammer) return false;
            if (!GoldenLottery.Wins(Rate)) return false;
        }
        LastDropTime = Interval;
        return true;
    }

    protected override void Awake()
    {
        if (IsDebug) DebugReload.ReloadListenner += OnReload;
    }

    protected override void OnDestroy() => DebugReload.ReloadListenner -= OnReload;

    protected override void OnEnable()
    {
        Settings = _settings;
        LastDropTime = 0;
    }

    protected override void OnDisable()
    {
        if (ReferenceEquals(Settings, _settings)) Settings = null;
        LastDropTime = 0;
    }

    protected override void Update() => LastDropTime = GoldenLottery.CountDown(LastDropTime);

    private static void OnReload() => LastDropTime -= Interval;
}
