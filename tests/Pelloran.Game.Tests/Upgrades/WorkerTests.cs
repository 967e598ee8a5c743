/*
 * Checks a hired worker in two regimes: its walking loop between wait point, scrap yard and
 * station, and the scrap it is credited for time the game spent away. StorageRig builds the scene
 * and sends the focus, pause and quit events, while the wall clock is set by hand, so an absence
 * costs no game steps. Leaving stores a unix second under WorkerManager.TimeKey; returning, or the
 * next boot, turns the elapsed time into stored scrap and deletes the key. The loop tests instead
 * step game time and watch the worker's record, the station's amount and the distance to the wait
 * point.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>A hired worker on the rig's island: its loop, its unloads and its earnings while the game is away.</summary>
public sealed class WorkerTests : IDisposable
{
    private static readonly DateTime Noon = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly StorageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Returns the very record that goes into PlayerData, so tests can read the worker's load from
    /// it as the loop runs. The barn has Capacity 200, yet these tests expect the station to fill
    /// at 300.
    /// </summary>
    private ScrapYardWorkerData Hired(int load = 0, int capacity = 10, float power = 1f, int stored = 0, bool yard = false,
        WorkerEfficiencySettings? efficiency = null)
    {
        var data = StorageRig.Worker(load, capacity, power);
        _rig.Load(() =>
        {
            DataStore.PlayerData.Barns.Add(StorageRig.Barn(stored, capacity: 200));
            DataStore.PlayerData.ScrapYardWorkers.Add(data);
        }, yard: yard, efficiency: efficiency);
        return data;
    }

    /// <summary>
    /// Height is dropped from both points, so only the distance on the ground counts.
    /// </summary>
    private float ToWait => Vector3.Distance(_rig.Slot.Transform.Position with { Y = 0 }, _rig.Slot.WaitPoint with { Y = 0 });

    // ---------------- away ----------------

    public static TheoryData<float, float, double, int, int, bool> Away => new()
    {
        { 2.0f, 0.5f, 61, 0, 61, false },
        { 2.0f, 0.5f, 45, 0, 0, true },
        { 1.0f, 0.9f, 100.25, 0, 90, false },
        { 1.5f, 0.9f, 100.5, 0, 134, false },
        { 1.0f, 0.5f, 200.5, 250, 300, false },
        { 1.0f, 0.5f, -3600, 0, 0, true },
        { 1.0f, 0.5f, 50 * 365.25 * 86400, 0, 300, false },
        { 1e30f, 0.5f, 100, 0, 300, false },
        { float.NaN, 0.5f, 100, 0, 0, false },
    };

    [Theory, MemberData(nameof(Away))]
    public void Time_away_turns_into_stored_scrap_in_single_precision_up_to_the_capacity(float power, float scale, double away, int stored,
        int after, bool loadKept)
    {
        var data = Hired(load: 5, power: power, stored: stored, efficiency: new WorkerEfficiencySettings(1, scale));
        _rig.SetWall(Noon);
        _rig.SendFocus(false);
        Assert.True(_rig.Game.Save.HasKey(WorkerManager.TimeKey));
        _rig.AdvanceWall(TimeSpan.FromSeconds(away));
        _rig.SendFocus(true);
        _rig.Step(2);

        Assert.False(_rig.Game.Save.HasKey(WorkerManager.TimeKey));
        Assert.Equal(after, _rig.Station.Data.Amount);
        // A paid absence drops the 5 scrap being carried and does not add it to the payout: the
        // first row ends at 61, not 66.
        Assert.Equal(loadKept ? 5 : 0, data.Amount);
    }

    /// <summary>
    /// A text, a fraction and a negative number: none is a usable unix second.
    /// </summary>
    public static TheoryData<object> BadKeys => new() { "abc", 1.5, -7 };

    [Theory, MemberData(nameof(BadKeys))]
    public void An_unreadable_or_negative_stored_time_is_deleted_with_a_warning_and_pays_nothing(object key)
    {
        var data = Hired(load: 5);
        _rig.Game.Save.Save(WorkerManager.TimeKey, key);
        // The return handler is called directly, because a focus loss sent first would store a
        // valid second of its own in place of the planted value.
        _rig.InLoop(_rig.Manager.FocusReturn);
        _rig.Step(2);
        Assert.False(_rig.Game.Save.HasKey(WorkerManager.TimeKey));
        Assert.Contains(_rig.Game.Warnings, w => w.Contains(WorkerManager.TimeKey, StringComparison.Ordinal));
        Assert.Equal((0, 5), (_rig.Station.Data.Amount, data.Amount));
    }

    [Fact]
    public void A_clock_past_the_keys_range_keeps_no_time_and_no_key_means_nothing()
    {
        var data = Hired(load: 5);
        _rig.InLoop(_rig.Manager.FocusReturn);
        // The key holds an int, and unix seconds pass int.MaxValue in January 2038, so a second in
        // 2040 cannot be stored. The call before it covers a return with no key, which must change
        // nothing.
        _rig.SetWall(new DateTime(2040, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        _rig.SendFocus(false);
        Assert.False(_rig.Game.Save.HasKey(WorkerManager.TimeKey));
        Assert.Contains(_rig.Game.Warnings, w => w.Contains(WorkerManager.TimeKey, StringComparison.Ordinal));
        _rig.SendFocus(true);
        _rig.Step(2);
        Assert.Equal(5, data.Amount);
    }

    [Fact]
    public void A_minimise_keeps_an_earlier_loss_and_the_restore_hands_the_time_out()
    {
        var data = Hired(load: 5, power: 2f);
        _rig.SetWall(Noon);
        _rig.SendFocus(false);
        _rig.AdvanceWall(TimeSpan.FromSeconds(30));
        _rig.SendPause(true);
        // The pause belongs to the same absence as the focus loss 30 s earlier, so it must not
        // overwrite the stored second. The payout shows it: 100 s at power 2 and half a scrap a
        // second give 100, where counting from the pause would give 70.
        Assert.Equal((int)UnixTime.GetUnixtime(Noon), _rig.Game.Save.Load<int>(WorkerManager.TimeKey, 0));
        _rig.AdvanceWall(TimeSpan.FromSeconds(70));
        _rig.SendPause(false);
        Assert.False(_rig.Game.Save.HasKey(WorkerManager.TimeKey));
        _rig.Step(2);
        Assert.Equal((100, 0), (_rig.Station.Data.Amount, data.Amount));

        // A pause on its own stores the time too.
        _rig.SendPause(true);
        Assert.True(_rig.Game.Save.HasKey(WorkerManager.TimeKey));
    }

    [Fact]
    public void A_quit_while_focused_leaves_the_quits_second_on_disk()
    {
        Hired();
        _rig.SetWall(Noon.AddSeconds(0.75));
        _rig.SendQuit();
        // Reads the file itself, since the value has to survive the end of the process. The 0.75 s
        // is cut off, leaving Noon's whole second.
        var onDisk = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(_rig.Game.SavePath))![WorkerManager.TimeKey];
        Assert.NotNull(onDisk);
        Assert.Equal(UnixTime.GetUnixtime(Noon), (long)onDisk!.AsValue().GetValue<double>());
    }

    [Fact]
    public void A_quit_while_away_keeps_the_earlier_second_and_the_next_boot_pays_it_and_deletes_the_key()
    {
        Hired(load: 5);
        // The restart below loads its records from disk, so the worker and the barn must be
        // written first.
        _rig.InLoop(DataStore.Save);
        _rig.SetWall(Noon);
        _rig.SendFocus(false);
        _rig.AdvanceWall(TimeSpan.FromSeconds(40));
        _rig.SendQuit();
        var onDisk = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(_rig.Game.SavePath))![WorkerManager.TimeKey];
        Assert.Equal(UnixTime.GetUnixtime(Noon), (long)onDisk!.AsValue().GetValue<double>());

        _rig.Game.Restart(Noon.AddSeconds(100));
        // No records are seeded this time; they come from the save, and loading alone must pay
        // without a focus event. 100 s since the focus loss give 50 scrap, where counting from the
        // quit at 40 s would give 30.
        _rig.Load(yard: false);
        Assert.False(_rig.Game.Save.HasKey(WorkerManager.TimeKey));
        Assert.Equal(50, _rig.Station.Data.Amount);
        Assert.Equal(0, DataStore.PlayerData.ScrapYardWorkers.Single().Amount);
    }

    // ---------------- the loop ----------------

    [Fact]
    public void A_load_with_no_pile_left_is_carried_to_the_station_then_the_worker_waits_beside_it()
    {
        // Without a yard there is nothing to mine, so the worker goes straight to unloading even
        // though 3 is below its capacity of 10.
        var data = Hired(load: 3);
        Assert.True(_rig.Slot.GameObject.ActiveSelf);
        Assert.True(ToWait < 0.5f);
        _rig.StepSeconds(8);
        Assert.Equal(3, _rig.Station.Data.Amount);
        Assert.Equal(0, data.Amount);
        Assert.Equal(3, _rig.Saved()!.Amount);
        Assert.True(ToWait < 1.05f, $"{ToWait} from the wait point");
        Assert.Equal(ScrapYardNPCSequencer.Wait, _rig.Slot.LastAction);
    }

    [Fact]
    public void With_the_station_full_an_empty_worker_keeps_waiting_and_a_saved_load_stays()
    {
        // The load of 12 is above the capacity of 10 and the station is full at 300, so the worker
        // has nowhere to unload and must neither lose nor trim what it carries.
        var data = Hired(load: 12, stored: 300);
        _rig.StepSeconds(6);
        Assert.Equal(12, data.Amount);
        Assert.Equal(ScrapYardNPCSequencer.Wait, _rig.Slot.LastAction);
        Assert.True(ToWait < 1.05f);
        Assert.Equal(300, _rig.Station.Data.Amount);
    }

    [Fact]
    public void A_station_filling_mid_walk_turns_the_worker_back_with_its_load_and_an_upgrade_applies_at_once()
    {
        var data = Hired(load: 5);
        // Starts the worker 14 units from the wait point, so that it is still walking when the
        // upgrade and the filling of the station arrive.
        _rig.Warp(_rig.Slot.Navigator!, _rig.Slot.WaitPoint + new Vector3(14, 0, 0));
        _rig.StepSeconds(0.6);
        Assert.True(_rig.Slot.Navigator!.IsNavigating);
        _rig.InLoop(() => WorkerManager.Upgrade(new ScrapYardWorkerData { City = CityType.City001, ID = StorageRig.WorkerId, Grade = 2, Capacity = 15, HammerPower = 1.25f }));
        // The upgrade is copied into the existing record and leaves its load alone: the passed
        // data carries no Amount, yet the 5 stays.
        Assert.Equal((2, 15, 1.25f, 5), (data.Grade, data.Capacity, data.HammerPower, data.Amount));
        Assert.Equal(15, _rig.SavedWorker()!.Capacity);
        _rig.InLoop(() => _rig.Station.AddScrap(300));
        _rig.StepSeconds(6);
        Assert.Equal(5, data.Amount);
        Assert.Equal(300, _rig.Station.Data.Amount);
        Assert.True(ToWait < 1.05f);
    }

    [Fact]
    public void A_worker_mines_the_yard_past_its_capacity_and_unloads_only_at_the_station()
    {
        var data = Hired(load: 0, capacity: 10, yard: true);
        var seen = new List<int>();
        var scrap = DataStore.PlayerData.Scrap;
        // Runs until the first unload, at most 5,400 steps, noting each change of the load. The
        // load is emptied at the station, so the largest value seen, not the last, must equal what
        // was stored. It may exceed 10, as the worker stops only after a hit has taken it to its
        // capacity or beyond.
        for (var i = 0; i < 60 * 90 && _rig.Station.Data.Amount == 0; i++)
        {
            _rig.Step();
            if (seen.Count == 0 || seen[^1] != data.Amount) seen.Add(data.Amount);
        }
        Assert.True(_rig.Station.Data.Amount >= 10, $"stored {_rig.Station.Data.Amount}; loads {string.Join(",", seen)}; at {_rig.Slot.Transform.Position}; act {_rig.Slot.LastAction}; yards {_rig.Slot.ScrapYards.Count}; group {_rig.Slot.TryGetScrapYard(out var g)} {g?.Transform.Position}; area {_rig.Slot.Navigator!.StayingArea}");
        Assert.Equal(seen.Max(), _rig.Station.Data.Amount);
        // What the worker mines goes to the station and must not be credited to the player's own
        // scrap.
        Assert.Equal(scrap, DataStore.PlayerData.Scrap);
    }

    [Fact]
    public void Disabling_cancels_the_loop_and_saves_and_activating_starts_a_fresh_one()
    {
        var data = Hired(load: 4);
        // The first token is kept to show that disabling cancels it and that Activate makes a new
        // one; a cancelled token could not drive another loop.
        var first = _rig.Slot.CancelToken!;
        _rig.InLoop(() => _rig.Slot.GameObject.SetActive(false));
        Assert.True(first.IsCancellationRequested);
        Assert.Equal(4, _rig.SavedWorker()!.Amount);
        _rig.StepSeconds(3);
        Assert.Equal(0, _rig.Station.Data.Amount);
        _rig.InLoop(() => _rig.Slot.Activate(data));
        Assert.NotSame(first, _rig.Slot.CancelToken);
        _rig.StepSeconds(8);
        Assert.Equal(4, _rig.Station.Data.Amount);
    }

    // ---------------- the manager ----------------

    [Fact]
    public void Unrecorded_slots_stay_hidden_until_a_spawn_pops_them_at_the_wait_point_and_saves()
    {
        _rig.Load();
        Assert.False(_rig.Slot.GameObject.ActiveSelf);
        // No slot has this ID, so the spawn must neither show a worker nor leave a record behind
        // that no slot could use.
        _rig.InLoop(() => WorkerManager.Spawn(new ScrapYardWorkerData { City = CityType.City001, ID = "nobody", Grade = 1, Capacity = 10, HammerPower = 1 }));
        Assert.False(_rig.Slot.GameObject.ActiveSelf);
        Assert.Empty(DataStore.PlayerData.ScrapYardWorkers);

        _rig.InLoop(() => WorkerManager.Spawn(StorageRig.Worker()));
        Assert.True(_rig.Slot.GameObject.ActiveSelf);
        Assert.True(ToWait < 0.5f);
        Assert.NotNull(_rig.SavedWorker());
        Assert.Contains(EngineObject.FindObjectsByType<VFXStarter>(), v => v.GameObject.Name.StartsWith("WorkerPop", StringComparison.Ordinal));

        _rig.StepSeconds(1);
        // A reset has to clear the navigator's area as well as hide the worker, or the next spawn
        // would start with the area it last stood in.
        _rig.InLoop(_rig.Manager.ResetWorkers);
        Assert.False(_rig.Slot.GameObject.ActiveSelf);
        Assert.Equal(Pelloran.Player.AreaType.None, _rig.Slot.Navigator!.StayingArea);
    }

    [Fact]
    public void A_slot_on_an_island_without_a_station_is_skipped_with_a_warning_and_its_record_kept()
    {
        var data = StorageRig.Worker(7);
        // The worker's island has no station to unload at, so its slot stays hidden. The focus
        // round trip then checks that an absence leaves the skipped worker's load untouched.
        _rig.Load(() => DataStore.PlayerData.ScrapYardWorkers.Add(data), slotOnOtherIsland: true);
        Assert.False(_rig.Slot.GameObject.ActiveSelf);
        Assert.Contains(_rig.Game.Warnings, w => w.Contains(StorageRig.WorkerId, StringComparison.Ordinal));
        Assert.Same(data, DataStore.PlayerData.ScrapYardWorkers.Single());
        _rig.SendFocus(false);
        _rig.SendFocus(true);
        Assert.Equal(7, data.Amount);
    }

    [Fact]
    public void An_empty_slot_list_finds_only_the_active_workers_among_the_children()
    {
        _rig.Load();
        ScrapYardNPCSequencer[] found = null!;
        _rig.InLoop(() =>
        {
            // A second manager is put on a root whose two slots differ only in being active. It
            // gets no slot list, so Workers has to search the children, and the slot left inactive
            // must not turn up.
            var root = new GameObject("OtherWorkers");
            var hidden = Pelloran.Content.Upgrades.WorkerTemplates.Slot(root.Transform, "hidden", CityType.City001, 0);
            var shown = Pelloran.Content.Upgrades.WorkerTemplates.Slot(root.Transform, "shown", CityType.City001, 0);
            shown.GameObject.SetActive(true);
            found = root.AddComponent<WorkerManager>().Workers;
            _ = hidden;
        });
        Assert.Equal(["shown"], found.Select(w => w.ID));
    }

    [Fact]
    public void A_worker_without_efficiency_settings_warns_and_makes_half_a_scrap_a_second()
    {
        _rig.Load();
        // The property, not the field, supplies the fallback and logs the warning, so callers can
        // rely on getting settings even when none are assigned.
        _rig.Slot._efficiencySettings = null;
        Assert.Equal(0.5f, _rig.Slot.EfficiencySettings.GetScrap());
        Assert.Contains(_rig.Game.Warnings, w => w.Contains(WorkerEfficiencySettings.Name, StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_focus_loss_replaces_the_stored_second()
    {
        Hired();
        _rig.SetWall(Noon);
        _rig.SendFocus(false);
        _rig.SendFocus(true);
        _rig.AdvanceWall(TimeSpan.FromSeconds(500));
        // The return in between consumed the first key, so this loss starts a new absence and
        // stores its own second, unlike a pause that follows a loss within the same absence.
        _rig.SendFocus(false);
        Assert.Equal((int)UnixTime.GetUnixtime(Noon) + 500, _rig.Game.Save.Load<int>(WorkerManager.TimeKey, 0));
    }

    [Fact]
    public void The_offline_sum_rounds_each_product_to_single_precision()
    {
        // The exact product is 135.675, but 134 is expected. That fits dropping the half second
        // first: 1.5 × 0.9 in single precision falls just short of 1.35, so 100 times it stays
        // below 135 and is cut to 134.
        Assert.Equal(134, ScrapYardNPCSequencer.OfflineScrap(100.5f, 1.5f, 0.9f));
        // Products beyond the int range stop at its ends and NaN gives 0. No station capacity
        // applies here; the limit of 300 comes in when the scrap is stored.
        Assert.Equal(int.MaxValue, ScrapYardNPCSequencer.OfflineScrap(100f, 1e30f, 0.5f));
        Assert.Equal(int.MinValue, ScrapYardNPCSequencer.OfflineScrap(100f, -1e30f, 0.5f));
        Assert.Equal(0, ScrapYardNPCSequencer.OfflineScrap(100f, float.NaN, 0.5f));
    }
}
