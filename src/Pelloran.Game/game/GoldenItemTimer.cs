using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Scrap;

namespace Pelloran.Player;

/// <summary>
/// The golden item lottery drawn after each hit of the player on a group that allows item drops: from its
/// level on, a win per draw at its rate, then a cooldown. The enabled timer publishes its asset.
/// </summary>
public sealed class GoldenItemTimer : Behaviour
{
    // Used while no asset is published.
    public const int NoAssetLV = 10;
    public const float NoAssetInterval = 120f;
    public const float NoAssetRate = 1f;

    internal GoldenItemSettings? _settings;

    private static readonly RunLocal<GoldenItemSettings?> s_settings = new("GoldenItemTimer.Settings");

    public static GoldenItemSettings? Settings { get => s_settings.Value; private set => s_settings.Value = value; }

    /// <summary>Seconds of cooldown left; 0 or less means none.</summary>
    private static readonly RunLocal<float> s_lastDropTime = new("GoldenItemTimer.LastDropTime");
    public static float LastDropTime { get => s_lastDropTime.Value; private set => s_lastDropTime.Value = value; }

    public static int LV => Settings?.LV ?? NoAssetLV;
    public static float Interval => Settings?.Interval ?? NoAssetInterval;
    public static float Rate => Settings?.Rate ?? NoAssetRate;

    public static bool IsDebug => GoldenLottery.IsDebugBuild;

    public static bool DebugDrop => IsDebug && DataStore.Debug.GoldenItemDrop;

    /// <summary>Draws since the app loaded.</summary>
    private static readonly RunLocal<int> s_drawCount = new("GoldenItemTimer.DrawCount");
    public static int DrawCount { get => s_drawCount.Value; private set => s_drawCount.Value = value; }

    /// <summary>Sets the asset; the content does this when it builds the timer.</summary>
    public void Setup(GoldenItemSettings? settings)
    {
        _settings = settings;
        if (IsActiveAndEnabled) Settings = settings;
    }

    /// <summary>True when a golden item is to drop now.</summary>
    public static bool DrawLots()
    {
        DrawCount++;
        if (DebugDrop)
        {
            // In memory only: the debug record is never written.
            DataStore.Debug.GoldenItemDrop = false;
        }
        else
        {
            if (DataStore.PlayerData.Lv < LV) return false;
            if (LastDropTime > 0) return false;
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

    // Counted here rather than in a routine, so the cooldown goes on after a disable and enable.
    protected override void Update() => LastDropTime = GoldenLottery.CountDown(LastDropTime);

    private static void OnReload() => LastDropTime -= Interval;
}
