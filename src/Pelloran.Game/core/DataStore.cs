using Pelloran.Engine;
using Pelloran.Meta;
using Pelloran.Services;
using Pelloran.Upgrades;

namespace Pelloran.Core;

/// <summary>
/// Owner of the saved records. Built on first use, which loads every record from the save file;
/// the records are handed out through static accessors and written back on request.
/// </summary>
public sealed class DataStore
{
    /// <summary>Seconds of game time between two passes of the auto-save routine.</summary>
    public const float AutoSaveTime = 10.0f;

    private static readonly RunLocal<Lazy<DataStore>> s_holder = new("DataStore", NewHolder);

    /// <summary>The types of the saved records, in the order they load.</summary>
    public static IReadOnlyList<Type> RecordTypes { get; } = new[]
    {
        typeof(PlayerData), typeof(VIPData), typeof(TutorialData), typeof(DebugData),
        typeof(AnalyticsData), typeof(MissionData), typeof(TicketData),
    };

    private readonly SaveFile _file;
    private PlayerData _playerData;
    private readonly VIPData _vipData;
    private readonly TutorialData _tutorialData;
    private readonly DebugData _debugData;
    private AnalyticsData _analyticsData;
    private readonly MissionData _missionData;
    private readonly TicketData _ticketData;

    private DataStore(SaveFile file)
    {
        _file = file;
        _playerData = Load<PlayerData>();
        _vipData = Load<VIPData>();
        _tutorialData = Load<TutorialData>();
        _debugData = Load<DebugData>();
        _analyticsData = Load<AnalyticsData>();
        _missionData = Load<MissionData>();
        _ticketData = Load<TicketData>();
    }

    /// <summary>Auto-save requests since the player record was last written.</summary>
    public int AutoSaveRequest { get; private set; }

    /// <summary>The running auto-save routine; null until the first <see cref="AutoSave"/>.</summary>
    public AutoSaveRunner? AutoSaveRoutine { get; private set; }

    private static DataStore Instance => s_holder.Value.Value;

    /// <summary>The store of this run if it was built already, else null (nothing is loaded).</summary>
    internal static DataStore? Existing => s_holder.Existing is { IsValueCreated: true } holder ? holder.Value : null;

    public static PlayerData PlayerData => Instance._playerData;
    public static MissionData MissionData => Instance._missionData;
    public static VIPData VIPData => Instance._vipData;
    public static TutorialData TutorialData => Instance._tutorialData;
    public static AnalyticsData AnalyticsData => Instance._analyticsData;
    public static TicketData TicketData => Instance._ticketData;
    public static DebugData Debug => Instance._debugData;

    /// <summary>Pending auto-save requests of the store (0 when none is built).</summary>
    public static int PendingAutoSaves => Existing?.AutoSaveRequest ?? 0;

    /// <summary>Writes the player record at once and clears the pending auto-save requests.</summary>
    public static void Save()
    {
        var store = Instance;
        store._file.Save(nameof(PlayerData), store._playerData);
        store.AutoSaveRequest = 0;
    }

    /// <summary>Asks for the player record to be written within <see cref="AutoSaveTime"/> seconds of game time.</summary>
    public static void AutoSave()
    {
        var store = Instance;
        store.AutoSaveRoutine ??= AutoSaveRunner.Start(store);
        store.AutoSaveRequest++;
    }

    public static void SaveMission() => Instance.Write(Instance._missionData);
    public static void SaveVIPData() => Instance.Write(Instance._vipData);
    public static void SaveTutorialData() => Instance.Write(Instance._tutorialData);
    public static void SaveAnalytics() => Instance.Write(Instance._analyticsData);
    public static void SaveTicketData() => Instance.Write(Instance._ticketData);

    /// <summary>New player and analytics records in memory; nothing is written.</summary>
    public static void Reset()
    {
        var store = Instance;
        store._playerData = new PlayerData();
        store._analyticsData = new AnalyticsData();
    }

    /// <summary>Writes the player record when an auto-save request is pending (a routine pass, or the app closing).</summary>
    internal void SavePending()
    {
        if (AutoSaveRequest > 0) Save();
    }

    private static Lazy<DataStore> NewHolder() =>
        new(() => new DataStore(Stores.RequireSave()), LazyThreadSafetyMode.None);

    private T Load<T>() where T : class, new() => _file.Load(typeof(T).Name, new T()) ?? new T();

    private void Write<T>(T record) where T : class => _file.Save(typeof(T).Name, record);

    /// <summary>Debug flags, read at load and never written, so they last until the app closes.</summary>
    public sealed class DebugData
    {
        public bool GoldenHammerDrop;
        public bool GoldenItemDrop;
    }
}
