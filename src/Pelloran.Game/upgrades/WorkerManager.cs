using System.Globalization;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Upgrades;

/// <summary>
/// Over every worker slot: starts the hired ones, hires and upgrades for the station's dialog, and measures
/// the time the game was away so each hired worker can turn it into stored scrap.
/// </summary>
public sealed class WorkerManager : Behaviour
{
    public const string TimeKey = "worker_working_time";

    internal ScrapYardNPCSequencer[] _workers = Array.Empty<ScrapYardNPCSequencer>();

    private static readonly RunLocal<WorkerManager?> _manager = new("WorkerManager.Manager");

    /// <summary>The enabled manager, or null.</summary>
    public static WorkerManager? Manager => _manager.Value;

    public ScrapYardNPCSequencer[] Workers
    {
        get
        {
            if (_workers.Length > 0) return _workers;
            return _workers = GetComponentsInChildren<ScrapYardNPCSequencer>(includeInactive: false);
        }
    }

    protected override void OnEnable()
    {
        _manager.Value = this;
        DebugReload.ReloadListenner += ResetWorkers;
    }

    protected override void OnDisable()
    {
        if (_manager.Value == this) _manager.Value = null;
        DebugReload.ReloadListenner -= ResetWorkers;
    }

    protected override void Start()
    {
        foreach (var slot in Workers)
        {
            if (slot is null) continue;
            if (!HasStation(slot)) continue;
            if (!DataStore.PlayerData.TryGetScrapYardWorkerData(slot.City, slot.ID, out var record)) continue;
            slot.Transform.Position = slot.WaitPoint;
            slot.Activate(record);
        }
        FocusReturn();
    }

    // A slot whose island has no station has nowhere to work: it stays hidden and its record is kept.
    private static bool HasStation(ScrapYardNPCSequencer slot)
    {
        if (slot.UpgradeBarn is not null) return true;
        Log.Warning($"worker {slot.City}/{slot.ID}: island {slot.IslandNo} has no storage station; the worker stays away");
        return false;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus) FocusReturn();
        else StoreAwayTime(keepEarlier: false);
    }

    // A minimised window pauses without always losing focus first; restoring hands the time out as a return would.
    protected override void OnApplicationPause(bool paused)
    {
        if (paused) StoreAwayTime(keepEarlier: true);
        else FocusReturn();
    }

    private static void StoreAwayTime(bool keepEarlier)
    {
        var save = Stores.Save;
        if (save is null) return;
        if (keepEarlier && save.HasKey(TimeKey)) return;
        var now = UnixTime.GetCurrent();
        if (now is < int.MinValue or > int.MaxValue)
        {
            Log.Warning($"{TimeKey}: the clock reads {now} s, outside what the key holds; the time away is not kept");
            return;
        }
        save.Save(TimeKey, (int)now);
    }

    /// <summary>Hands every recorded slot the time since the stored second and deletes the key.</summary>
    public void FocusReturn()
    {
        var save = Stores.Save;
        if (save is null || !save.HasKey(TimeKey)) return;
        var stored = save.Load<double?>(TimeKey, null);
        save.DeleteKey(TimeKey);
        if (stored is not { } s || s < 0 || s > int.MaxValue || Math.Floor(s) != s)
        {
            Log.Warning($"{TimeKey}: the stored time {(stored?.ToString(CultureInfo.InvariantCulture) ?? "(unreadable)")} is not a unix second; it is deleted and pays nothing");
            return;
        }
        var now = (WallClock.Current ?? throw new InvalidOperationException("no wall clock")).UtcNow;
        var away = (float)(now - UnixTime.GetDateTime((long)s)).TotalSeconds;
        var handed = 0;
        foreach (var slot in Workers)
        {
            if (slot is null) continue;
            if (!DataStore.PlayerData.TryGetScrapYardWorkerData(slot.City, slot.ID, out _)) continue;
            slot.BackgroundWorkTime = away;
            handed++;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0}: {1:0.#} s away handed to {2} worker(s)", TimeKey, away, handed));
    }

    public static bool HasSlot(CityType city, string id) => Find(city, id) is not null;

    private static ScrapYardNPCSequencer? Find(CityType city, string id)
    {
        if (_manager.Value is null) return null;
        foreach (var slot in _manager.Value.Workers)
            if (slot is not null && slot.City == city && string.Equals(slot.ID, id, StringComparison.Ordinal)) return slot;
        return null;
    }

    /// <summary>Hires the worker of the record's city and id; nothing without such a slot or its station.</summary>
    public static void Spawn(ScrapYardWorkerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Find(data.City, data.ID) is not { } slot) return;
        if (!HasStation(slot)) return;
        slot.Transform.Position = slot.WaitPoint;
        slot.Spawn(data);
    }

    /// <summary>Applies a new level to the worker of the record's city and id.</summary>
    public static void Upgrade(ScrapYardWorkerData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        Find(data.City, data.ID)?.Upgrade(data);
    }

    /// <summary>Puts every worker away.</summary>
    public void ResetWorkers()
    {
        foreach (var slot in _workers)
        {
            if (slot is null) continue;
            if (slot.Navigator is { } nav)
            {
                nav.EquipTool(ToolKind.None);
                nav.StayingArea = AreaType.None;
            }
            slot.GameObject.SetActive(false);
        }
    }
}
