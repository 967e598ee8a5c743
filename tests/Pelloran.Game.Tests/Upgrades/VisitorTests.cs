/*
 * Drives the blacksmith and architect visitors through whole offers on a small simulated island:
 * patrol, entry, zoom, dialog, then a grant or a refusal. VisitorRig.Load seeds the player data,
 * builds the map and scene, steps twice and then looks up the visitors, so its properties are
 * usable only after it returns. Tests start an offer through Enter, advance game time with the
 * step helpers and press dialog buttons inside the engine loop. They then check state that must be
 * released again: the dialog reservation, the player's movement, the hammer timer and the
 * visitor's agent. VisitorTests covers the blacksmith and shared behaviour, and ArchitectTests
 * covers what depends on the storage record.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Content.Upgrades;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;
using Pelloran.Upgrades;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>
/// A 3×3 island: a blacksmith and an architect on cells given by the test, the storage station on (0,0), the
/// player on (2,2); which cells are open is the test's.
/// </summary>
internal sealed class VisitorRig : IDisposable
{
    public VisitorRig(string outcome = "watch") =>
        Map = new MapFixture(new GameTestHost(services: o =>
        {
            o.Analytics.WorkerThread = false;
            // Set reports whether the option was taken, so a mistyped name or value fails here
            // instead of leaving the tests to run with another ad outcome.
            Assert.True(o.Set("ads.rewarded.outcome", outcome));
        }));

    public MapFixture Map { get; }
    public GameTestHost Game => Map.Game;
    public CharacterNavigator Player { get; private set; } = null!;
    public BlacksmithController Smith { get; private set; } = null!;
    public ArchitectController? Architect { get; private set; }
    public UpgradeAreaController? Station { get; private set; }
    public VipController[] Vips { get; private set; } = [];

    public void Dispose() => Map.Dispose();

    /// <param name="open">The open cells; every other cell is a lock.</param>
    public VisitorRig Load((int X, int Y)[] open, (int X, int Y) smith, (int X, int Y)? architect = null, Action? before = null,
        Action<DialogSettings?[]>? slots = null, (int X, int Y)[]? vips = null)
    {
        // Runs before anything is built, because the controllers and the storage station must find
        // the test's PlayerData already in place when they start.
        before?.Invoke();
        var rows = new List<IslandSettings.BlockData>();
        // Rows are built with y outermost, giving nine blocks. With open = {(1,1), (2,2)}, those
        // two are unlocked and the other seven are locks costing 10 each.
        for (var y = 0; y < 3; y++)
            for (var x = 0; x < 3; x++)
                rows.Add(Row(x, y, open.Contains((x, y)) ? BlockLockType.Unlock : BlockLockType.Lock, cost: 10));
        // The storage anchor carries StorageRig.StationId, the same ID that ArchitectTests.Barn
        // writes into its records; the two must match for the station to show that record.
        var anchors = new List<MapAnchor> { new(AnchorKind.Blacksmith, smith.X, smith.Y), new(AnchorKind.Storage, 0, 0, StorageRig.StationId) };
        if (architect is { } a) anchors.Add(new MapAnchor(AnchorKind.Architect, a.X, a.Y));
        foreach (var v in vips ?? []) anchors.Add(new MapAnchor(AnchorKind.Vip, v.X, v.Y));
        // The map's own player is turned off because the callback builds one on (2,2) and keeps
        // its navigator for Enter and the warps.
        Map.Load(Layout(rows.ToArray()), anchors, withPlayer: false, extra: (scene, map) =>
        {
            Player = PlayerSceneContent.Build(scene, BlockTemplate.CellCentre(2, 2), standInGround: false);
            var s = GameScene.DialogSlots();
            // The test edits the slot array before SetSettings receives it, so it can blank one
            // dialog and leave the rest of the controller as usual.
            slots?.Invoke(s);
            new GameObject("DialogController").AddComponent<DialogController>().SetSettings(s);
            AreaBuilders.Build(scene, map, anchors);
        });
        // The components get two steps to start before they are looked up. Inactive objects are
        // included because a visitor on a locked cell is hidden, not absent.
        Map.Step(2);
        Smith = EngineObject.FindObjectsByType<BlacksmithController>(includeInactive: true).Single();
        Architect = EngineObject.FindObjectsByType<ArchitectController>(includeInactive: true).SingleOrDefault();
        Station = EngineObject.FindObjectsByType<UpgradeAreaController>(includeInactive: true).SingleOrDefault();
        Vips = EngineObject.FindObjectsByType<VipController>(includeInactive: true);
        return this;
    }

    public void Step(int n = 1) => Map.Step(n);
    public void StepSeconds(double s) => Map.StepSeconds(s);
    public void InLoop(Action a) => Map.InLoop(a);

    /// <summary>
    /// Calls the trigger handler directly inside the loop, so the player need not be near the
    /// visitor. Tests that care about facing or trigger geometry warp the player themselves.
    /// </summary>
    public void Enter(VisitorController v) => InLoop(() => v.OnPlayerEnter(Player));

    public T? Dialog<T>() where T : Component => EngineObject.FindObjectsByType<T>().FirstOrDefault();

    /// <summary>
    /// The limit is in game time, not real time. The condition is tested before each step, so one
    /// that already holds costs no step, and it is evaluated once more for the assertion; it must
    /// therefore be free of side effects.
    /// </summary>
    public void StepUntil(Func<bool> condition, double seconds, string what)
    {
        var end = Time.Elapsed + seconds;
        while (!condition() && Time.Elapsed < end) Step();
        Assert.True(condition(), what);
    }

    /// <summary>
    /// The button may sit on the reward object itself or below it, so the object is tried first and
    /// its children after.
    /// </summary>
    public void ClickReward(VisitorOfferDialog d) => InLoop(() => (d.RewardButton!.GetComponent<Button>() ?? d.RewardButton.GetComponentInChildren<Button>()!).Click());

    public void ClickClose(VisitorOfferDialog d) => InLoop(() => d.CloseButton!.Click());

    public bool PlayerFree => !Player.MoveStop;
}

public sealed class VisitorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new test class instance per test, so each test gets its own host and map,
    /// and Dispose takes them down afterwards.
    /// </summary>
    private readonly VisitorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Around the centre cell only north (1,0) and east (2,1) are open, which fixes the patrol's
    /// route. (2,2) and (0,0) touch the centre only diagonally and hold the player and the storage
    /// station.
    /// </summary>
    private static readonly (int, int)[] Cross = { (1, 1), (1, 0), (2, 1), (2, 2), (0, 0) };

    private static int Puffs => EngineObject.FindObjectsByType<VFXStarter>().Count(v => v.GameObject.Name.StartsWith("VisitorPuff", StringComparison.Ordinal));

    /// <summary>
    /// The architect's cell (1,0) is locked, so it starts hidden with its trigger off. OnUnlocked
    /// is called directly; the puff must appear at once, while the checks at 0.07 s (still hidden)
    /// and 0.12 s (shown) bracket the 100 ms delay.
    /// </summary>
    [Fact]
    public void Open_at_start_it_shows_without_a_puff_and_a_reveal_puffs_then_shows_100_ms_on()
    {
        _rig.Load(new[] { (1, 1), (2, 2) }, smith: (1, 1), architect: (1, 0));
        Assert.True(_rig.Smith.IsPlayMode && _rig.Smith.CharaRoot!.GameObject.ActiveSelf);
        Assert.Equal(0, Puffs);
        var a = _rig.Architect!;
        Assert.Equal((false, false, false), (a.IsPlayMode, a.CharaRoot!.GameObject.ActiveSelf, a.Detector!.Trigger!.Enabled));
        _rig.InLoop(a.OnUnlocked);
        Assert.Equal(1, Puffs);
        Assert.False(a.IsPlayMode);
        _rig.StepSeconds(0.07);
        Assert.False(a.IsPlayMode);
        _rig.StepSeconds(0.05);
        Assert.True(a.IsPlayMode && a.CharaRoot.GameObject.ActiveSelf && a.Agent!.Enabled);
    }

    [Fact]
    public void The_patrol_walks_six_seconds_to_each_open_neighbour_and_back_and_picks_up_new_ones()
    {
        _rig.Load(Cross, smith: (1, 1));
        var own = _rig.Map.Block(1, 1).Transform.Position;
        var north = _rig.Map.Block(1, 0).Transform.Position;
        var east = _rig.Map.Block(2, 1).Transform.Position;
        static Vector3 Flat(Vector3 v) => v with { Y = 0 };
        // A leg's target lies 5 units from the cell centre in the neighbour's direction and 3
        // along the other axis. North is −Z, so it gives (3, 0, −5), and east gives (5, 0, 3). The
        // way back uses the same offset from the visitor's own cell.
        var legs = new[] { north + new Vector3(3, 0, -5), own + new Vector3(3, 0, -5), east + new Vector3(5, 0, 3), own + new Vector3(5, 0, 3) };
        _rig.Step();
        // Each destination is read at the start of its leg, before the six seconds are stepped.
        // After four legs, 24 seconds, the route must be back at the north cell.
        foreach (var leg in legs)
        {
            Assert.Equal(Flat(leg), Flat(_rig.Smith.Agent!.Destination));
            _rig.StepSeconds(6.0);
        }
        Assert.Equal(Flat(legs[0]), Flat(_rig.Smith.Agent!.Destination));
    }

    [Fact]
    public void With_no_open_neighbour_it_stands_and_a_neighbour_opened_joins_the_next_cycle()
    {
        // (2,2) is only diagonal to (1,1), so the patrol has nowhere to go until (1,2) is opened.
        // Four seconds then have to be enough for a new cycle to notice the south cell.
        _rig.Load(new[] { (1, 1), (2, 2) }, smith: (1, 1));
        var start = _rig.Smith.Transform.Position;
        _rig.StepSeconds(3);
        Assert.True(Vector3.Distance(start, _rig.Smith.Transform.Position) < 0.2f);
        _rig.Map.ForceUnlock(1, 2);
        _rig.StepSeconds(4);
        var south = _rig.Map.Block(1, 2).Transform.Position + new Vector3(3, 0, 5);
        Assert.Equal(south with { Y = 0 }, _rig.Smith.Agent!.Destination with { Y = 0 });
    }

    [Fact]
    public void Entries_are_refused_while_a_dialog_is_reserved_and_for_two_seconds_after_one_is_taken()
    {
        // Hammer level 2 leaves something to offer; at the top level the entry would be refused
        // for that reason and the test would prove nothing about the reservation.
        _rig.Load(Cross, smith: (1, 1), before: () => DataStore.PlayerData.HammerGrade = 2);
        DialogController.Reservated = true;
        _rig.Enter(_rig.Smith);
        Assert.Equal(0, _rig.Smith.HitTime);
        DialogController.Reservated = false;

        _rig.Enter(_rig.Smith);
        // HitTime holds the whole unix second of the last accepted entry and stays 0 while entries
        // are refused, so comparing it tells whether an entry was taken.
        var hit = _rig.Smith.HitTime;
        Assert.True(hit > 0);
        _rig.StepUntil(() => _rig.Dialog<BlacksmithDialog>() is not null, 3, "the dialog");
        _rig.ClickClose(_rig.Dialog<BlacksmithDialog>()!);
        _rig.StepUntil(() => !_rig.Smith.IsOffering, 5, "the end of the offer");
        // The same and the next whole second are refused, whatever the offer did meanwhile.
        _rig.Game.Wall.Set(UnixTime.GetDateTime(hit + 1));
        _rig.Enter(_rig.Smith);
        Assert.Equal(hit, _rig.Smith.HitTime);
        Assert.False(DialogController.Reservated);
        // A clock set back does not lock the visitor out.
        _rig.Game.Wall.Set(UnixTime.GetDateTime(hit - 3600));
        _rig.Enter(_rig.Smith);
        Assert.Equal(hit - 3600, _rig.Smith.HitTime);
    }

    [Fact]
    public void A_declined_offer_holds_the_player_zooms_then_steps_back_turned_round_and_lets_go()
    {
        _rig.Load(Cross, smith: (1, 1), before: () => DataStore.PlayerData.HammerGrade = 2);
        // The player stands 1.2 units to the north, which fixes the way the visitor must turn and
        // makes its later step back go south.
        _rig.Player.Agent.Warp(_rig.Smith.Transform.Position + new Vector3(0, 0, -1.2f));
        _rig.Enter(_rig.Smith);
        Assert.True(_rig.Player.MoveStop);
        Assert.False(_rig.Smith.Agent!.Enabled);
        Assert.True(PlayerUI.HammerTimer!.IsStop);
        // Two moments of the zoom are sampled. At 0.35 s the visitor faces the player to within
        // about 18 degrees (dot above 0.95) and no dialog exists yet; at 1.2 s the dialog is open.
        _rig.StepSeconds(0.35);
        var face = _rig.Player.Transform.Position - _rig.Smith.Transform.Position;
        Assert.True(Vector3.Dot(Vector3.Normalize(face with { Y = 0 }), _rig.Smith.Transform.Forward) > 0.95f);
        Assert.Null(_rig.Dialog<BlacksmithDialog>());
        _rig.StepSeconds(0.85);
        var dialog = _rig.Dialog<BlacksmithDialog>();
        Assert.NotNull(dialog);
        Assert.True(dialog.Root!.ActiveSelf);
        var before = _rig.Smith.Transform.Position;
        // Position and facing are taken before the close, because the visitor ends turned round:
        // the step back is measured against the old facing, and the final facing must be nearly
        // opposite to it.
        var forward = _rig.Smith.Transform.Forward;

        _rig.ClickClose(dialog);
        _rig.StepUntil(() => !_rig.Smith.IsOffering, 4, "the end of the offer");
        Assert.True(_rig.PlayerFree);
        Assert.False(PlayerUI.HammerTimer.IsStop);
        Assert.True(_rig.Smith.Agent.Enabled);
        Assert.False(DialogController.Reservated);
        var moved = _rig.Smith.Transform.Position - before;
        Assert.True(Vector3.Dot(moved with { Y = 0 }, -forward) > 3f, $"stepped {moved}");
        Assert.True(Vector3.Dot(_rig.Smith.Transform.Forward, forward) < -0.95f);
        Assert.Equal(2, DataStore.PlayerData.HammerGrade);
    }

    /// <summary>
    /// Columns are the grade before, the two level labels, the grade after and the resulting power.
    /// Level 2 rises by two to 4, while 9 stops at the top level, 10.
    /// </summary>
    public static TheoryData<int, string, string, int, float> Hammers => new()
    {
        { 2, "2", "4", 4, 3.0f },
        { 9, "9", "10", 10, 12.0f },
    };

    [Theory, MemberData(nameof(Hammers))]
    public void The_blacksmith_grants_two_hammer_levels_then_a_label_rises_and_it_puffs_away_and_returns(int grade, string now, string next, int after, float power)
    {
        _rig.Load(Cross, smith: (1, 1), before: () => DataStore.PlayerData.HammerGrade = grade);
        // Sets the time until the return to three seconds. It has to be written after Load, when
        // the visitor exists, and before it departs; the waits at the end of the test depend on
        // it.
        _rig.Smith._settings._reapawnTime = 3f;
        _rig.Enter(_rig.Smith);
        _rig.StepUntil(() => _rig.Dialog<BlacksmithDialog>() is not null, 3, "the dialog");
        var dialog = _rig.Dialog<BlacksmithDialog>()!;
        Assert.Equal((now, next), (dialog.TxtLvCurrent!.Value, dialog.TxtLvNext!.Value));
        _rig.ClickReward(dialog);
        // The rewarded ad runs between the click and the grant, hence the long limit. Waiting for
        // any change of grade, not for the expected one, lets a wrong grant fail in the assertion
        // below with its value.
        _rig.StepUntil(() => DataStore.PlayerData.HammerGrade != grade, 20, "the grant");
        Assert.Equal((after, power), (DataStore.PlayerData.HammerGrade, DataStore.PlayerData.HammerPower));
        // Reads the record back through the save, so a grant that changed only the copy in memory
        // would fail.
        Assert.Equal(after, _rig.Game.Save.Load(nameof(PlayerData), new PlayerData()).HammerGrade);
        Assert.DoesNotContain(_rig.Game.Services.Log.Of("analytics", "logEvent"), r => r.Name == "upgrade");

        _rig.StepUntil(() => EngineObject.FindObjectsByType<HammerLvUpPopupper>().Length > 0, 3, "the label");
        var label = EngineObject.FindObjectsByType<HammerLvUpPopupper>().Single();
        Assert.Same(_rig.Player.Transform, label.Transform.Parent);
        _rig.StepSeconds(0.55);
        // The label's height is checked partway through its rise: 5.5 after 0.55 s, compared to
        // two decimals.
        Assert.Equal(5.5f, label.Target!.AnchoredPosition.Y, 2);
        _rig.StepUntil(() => !_rig.Smith.IsPlayMode, 1, "the departure");
        Assert.True(_rig.PlayerFree);
        Assert.False(_rig.Smith.CharaRoot!.GameObject.ActiveSelf);
        _rig.StepSeconds(0.5);
        Assert.False(label.IsAlive());

        // Hidden, it takes no entry: its trigger is off with it.
        _rig.Player.Agent.Warp(_rig.Smith.Transform.Position);
        _rig.StepSeconds(1);
        Assert.False(_rig.Smith.IsOffering);
        // The player leaves the cell before the visitor returns, since the trigger comes back with
        // it and could start another offer. About 1.5 s have passed since the departure, and the
        // next three seconds take it beyond the 3 s wait.
        _rig.Player.Agent.Warp(BlockTemplate.CellCentre(2, 2));
        _rig.StepSeconds(3);
        Assert.True(_rig.Smith.IsPlayMode);
    }

    [Fact]
    public void At_the_top_hammer_level_the_blacksmith_offers_nothing()
    {
        // Level 10 leaves nothing to grant, so the entry must be turned away before it records a
        // HitTime or reserves the dialog.
        _rig.Load(Cross, smith: (1, 1), before: () => DataStore.PlayerData.HammerGrade = 10);
        _rig.Enter(_rig.Smith);
        Assert.Equal(0, _rig.Smith.HitTime);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void An_empty_dialog_slot_leaves_nothing_held()
    {
        // The entry itself is accepted, and the missing dialog shows only once the zoom is over.
        // By then the player, timer, agent and reservation are all held, so the failure path has
        // to release each of them and log a warning naming the slot.
        _rig.Load(Cross, smith: (1, 1), before: () => DataStore.PlayerData.HammerGrade = 2,
            slots: s => s[(int)Pelloran.Core.Dialog.DialogKind.BSReward] = null);
        _rig.Enter(_rig.Smith);
        _rig.StepSeconds(3);
        Assert.False(DialogController.Reservated);
        Assert.True(_rig.PlayerFree);
        Assert.False(PlayerUI.HammerTimer!.IsStop);
        Assert.Contains(_rig.Game.Warnings, w => w.Contains("BSReward", StringComparison.Ordinal));
        Assert.True(_rig.Smith.Agent!.Enabled);
    }

    [Fact]
    public void A_visitor_destroyed_in_its_zoom_leaves_nothing_held()
    {
        _rig.Load(Cross, smith: (1, 1), before: () => DataStore.PlayerData.HammerGrade = 2);
        _rig.Enter(_rig.Smith);
        // Half a second falls inside the zoom, before the dialog opens. The two seconds after the
        // destruction give a continuation that was still running time to open a dialog or keep a
        // hold.
        _rig.StepSeconds(0.5);
        _rig.InLoop(() => EngineObject.Destroy(_rig.Smith.GameObject));
        _rig.StepSeconds(2);
        Assert.False(DialogController.Reservated);
        Assert.True(_rig.PlayerFree);
        Assert.False(PlayerUI.HammerTimer!.IsStop);
        Assert.Null(_rig.Dialog<BlacksmithDialog>());
    }

    [Fact]
    public void A_step_back_toward_the_water_ends_on_walkable_ground()
    {
        // The island's corner cell: stepping back faces off its edge.
        _rig.Load(new[] { (0, 2), (1, 2), (2, 2), (0, 0) }, smith: (0, 2), before: () => DataStore.PlayerData.HammerGrade = 2);
        // The point lies 3.5 units toward −X and +Z from the centre of (0,2), the island's outer
        // corner. With the player inland of it, the visitor faces inland and its step back points
        // at the water.
        var edge = BlockTemplate.CellCentre(0, 2) + new Vector3(-3.5f, 0, 3.5f);
        _rig.InLoop(() =>
        {
            _rig.Smith.Agent!.Warp(edge);
            _rig.Smith.Transform.Position = edge;
        });
        _rig.Player.Agent.Warp(edge + new Vector3(1, 0, -1));
        _rig.Step();
        _rig.Enter(_rig.Smith);
        _rig.StepUntil(() => _rig.Dialog<BlacksmithDialog>() is not null, 3, "the dialog");
        _rig.ClickClose(_rig.Dialog<BlacksmithDialog>()!);
        _rig.StepUntil(() => !_rig.Smith.IsOffering, 4, "the end of the offer");
        // The final position must have walkable ground within 0.3 units; a plain step back from
        // this corner would end off the island.
        Assert.True(NavMesh.SamplePosition(_rig.Smith.Transform.Position, 0.3f, out _), $"left at {_rig.Smith.Transform.Position}");
    }
}

public sealed class ArchitectTests : IDisposable
{
    private readonly VisitorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The blacksmith is placed on (2,0), which is not in this list, so it stays hidden and only
    /// the architect on (1,1) can take part.
    /// </summary>
    private static readonly (int, int)[] Open = { (1, 1), (1, 0), (2, 2), (0, 0) };

    private static BarnData Barn(int grade, int capacity, int amount) =>
        new() { City = CityType.City001, ID = StorageRig.StationId, Grade = grade, Capacity = capacity, Amount = amount };

    private ArchitectDialog OpenOffer()
    {
        _rig.Enter(_rig.Architect!);
        _rig.StepUntil(() => _rig.Dialog<ArchitectDialog>() is not null, 3, "the dialog");
        return _rig.Dialog<ArchitectDialog>()!;
    }

    /// <summary>
    /// Columns are grade and capacity before, the next-level label, then grade and capacity after.
    /// Level 2 rises by two to 4, while 7 stops at the top level, 8.
    /// </summary>
    public static TheoryData<int, int, string, int, int> Storages => new()
    {
        { 2, 200, "4", 4, 550 },
        { 7, 1800, "8", 8, 2600 },
    };

    [Theory, MemberData(nameof(Storages))]
    public void The_architect_grants_two_storage_levels_keeping_the_stored_scrap(int grade, int capacity, string next, int after, int newCapacity)
    {
        _rig.Load(Open, smith: (2, 0), architect: (1, 1), before: () => DataStore.PlayerData.Barns.Add(Barn(grade, capacity, 30)));
        var dialog = OpenOffer();
        Assert.True(dialog.RewardContent!.ActiveSelf);
        Assert.False(dialog.NoBarnContent!.ActiveSelf);
        Assert.Equal((grade.ToString(System.Globalization.CultureInfo.InvariantCulture), next), (dialog.TxtLvCurrent!.Value, dialog.TxtLvNext!.Value));
        _rig.ClickReward(dialog);
        _rig.StepUntil(() => DataStore.PlayerData.Barns.Single().Grade != grade, 20, "the grant");
        var b = DataStore.PlayerData.Barns.Single();
        Assert.Equal((after, newCapacity, 30), (b.Grade, b.Capacity, b.Amount));
        // The station's label is built from OverallCapacity, not from the Capacity checked above,
        // and must already show the new value without a reload.
        Assert.Equal($"30/{b.OverallCapacity}", _rig.Station!.UICapacity.Label);
        Assert.Equal(after, _rig.Game.Save.Load(nameof(PlayerData), new PlayerData()).Barns.Single().Grade);
        Assert.DoesNotContain(_rig.Game.Services.Log.Of("analytics", "logEvent"), r => r.Name == "upgrade");
    }

    [Fact]
    public void At_the_top_storage_level_or_with_no_saved_storage_the_architect_offers_nothing()
    {
        _rig.Load(Open, smith: (2, 0), architect: (1, 1), before: () => DataStore.PlayerData.Barns.Add(Barn(8, 2600, 5)));
        _rig.Enter(_rig.Architect!);
        Assert.Equal(0, _rig.Architect!.HitTime);
        // The first refusal left HitTime at 0, so the second entry is not held off by the
        // two-second wait and is refused for the missing record alone.
        _rig.InLoop(() => DataStore.PlayerData.Barns.Clear());
        _rig.Enter(_rig.Architect);
        Assert.Equal(0, _rig.Architect.HitTime);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void A_record_gone_before_the_dialog_shows_the_note_whose_ok_declines()
    {
        _rig.Load(Open, smith: (2, 0), architect: (1, 1), before: () => DataStore.PlayerData.Barns.Add(Barn(2, 200, 5)));
        _rig.Enter(_rig.Architect!);
        // The record must exist at the entry, or no offer would start, and be gone before the
        // dialog is filled; 0.2 s falls between the two.
        _rig.StepSeconds(0.2);
        _rig.InLoop(() => DataStore.PlayerData.Barns.Clear());
        _rig.StepUntil(() => _rig.Dialog<ArchitectDialog>() is not null, 3, "the dialog");
        var dialog = _rig.Dialog<ArchitectDialog>()!;
        Assert.True(dialog.NoBarnContent!.ActiveSelf);
        Assert.False(dialog.RewardContent!.ActiveSelf);
        _rig.InLoop(() => dialog.NoBarnCloseButton!.Click());
        _rig.StepUntil(() => !_rig.Architect!.IsOffering, 4, "the end of the offer");
        Assert.True(_rig.PlayerFree);
        // Closing the note counts as a decline, so the architect stays on the island instead of
        // departing as it would after a grant.
        Assert.True(_rig.Architect!.IsPlayMode);
    }
}
