/*
 * Exercises a priced lock that stands on a map cell and reveals a piece of scenery once it is paid
 * off. The first class builds the lock by hand on a two-row layout, puts the player in its circle,
 * steps the frame loop and compares the live player data, the save file and what is shown. Its
 * Load has to run before Locker or Lighthouse is read, because only the map-building callback sets
 * the owner behind them. The second class loads the shipped island and checks when its own lock
 * appears and which saved record it obeys.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using static Pelloran.Game.Tests.CityMap.MapFixture;
using Pelloran.App;

namespace Pelloran.Game.Tests.CityMap;

public class AreaLockerTests : IDisposable
{
    private readonly MapFixture _map = new();
    private AreaLockedDecoration? _owner;
    private int _released;

    public void Dispose() => _map.Dispose();

    private const string Id = "t_area";

    private AreaLocker Locker => _owner!._locker!;

    private GameObject Lighthouse => _owner!._decoration!;

    /// <summary>An open cell (0,0) holding a lock of <paramref name="cost"/>; the player stands in its circle when asked.</summary>
    private void Load(int cost, int coins, bool standIn = true, LockSettings? settings = null)
    {
        // The coins are set before the map exists, so the lock meets the final amount from its
        // first frame.
        _map.PlayerData.Coin = coins;
        _map.Load(Layout(new[] { Row(0, 0, BlockLockType.Unlock, road: "┃"), Row(1, 0, cost: 5) }), extra: (_, map) =>
        {
            // The layout also holds a cell at X 1, so the search is for X 0, hidden cells
            // included. If the layout gave that cell no linker, one is made at the same place.
            var cell = map!.GetComponentsInChildren<BlockLinker>(includeInactive: true).FirstOrDefault(l => l.X == 0) ?? MakeCell();
            _owner = AreaLockTemplates.Build(cell, settings ?? new LockSettings(CityType.City001, Id, cost));
        });
        _map.Step();
        // The counter is attached after the first step, so a release raised during that step would
        // not be counted. The tests on already paid locks depend on this.
        if (Locker is not null) Locker.OnUnlocked += () => _released++;
        if (standIn) StandInCircle();
    }

    private static BlockLinker MakeCell()
    {
        var go = new GameObject("Cell_0_0");
        go.Transform.Position = BlockTemplate.CellCentre(0, 0);
        var linker = go.AddComponent<BlockLinker>();
        linker.SetPosition(0, 0);
        return linker;
    }

    private void StandInCircle()
    {
        // The height of the circle's offset is dropped, which leaves the player at the cell's own
        // height.
        var at = BlockTemplate.CellCentre(0, 0) + AreaLockTemplates.CircleAt with { Y = 0 };
        // The agent and the transform are moved together so that they agree before the next step.
        _map.Player!.Agent.Warp(at);
        _map.Player.Transform.Position = at;
    }

    /// <summary>
    /// Reads the lock's record back from the save file, not from memory. Pending writes are waited
    /// for first, or the file could be a step behind. The result is null when the file, its
    /// PlayerData entry or the record is missing. As a side effect it stores the saved coins in
    /// _savedCoin.
    /// </summary>
    private LockData? Saved(string id = Id)
    {
        _map.Game.Save.WaitForWrites();
        var node = File.Exists(_map.Game.SavePath) ? JsonNode.Parse(File.ReadAllText(_map.Game.SavePath))?["PlayerData"] : null;
        if (node is null) return null;
        // The entry may be a string that itself holds JSON, or a nested object. Both end up as the
        // text that SavedForm reads.
        var json = node is JsonValue v && v.TryGetValue<string>(out var s) ? s : node.ToJsonString();
        var player = SavedForm.Read<PlayerData>(json);
        _savedCoin = player.Coin;
        return player.Locks.FirstOrDefault(l => l.ID == id);
    }

    /// <summary>
    /// Holds the coins found by the latest Saved call that reached player data, so call Saved
    /// before reading it.
    /// </summary>
    private int _savedCoin;

    /// <summary>
    /// Takes the first record with the id and throws when there is none, so it is usable only once
    /// the lock has been recorded.
    /// </summary>
    private int Cost => _map.PlayerData.Locks.First(l => l.ID == Id).Cost;

    [Fact]
    public void A_price_of_30_takes_30_steps_saving_after_each_then_releases_once()
    {
        Load(30, 100, standIn: false);
        Assert.True(Locker.GameObject.ActiveSelf);
        Assert.Equal("30", Locker._lockCostText!.Value);
        StandInCircle();
        for (var frame = 0; frame < 200 && Cost > 0; frame++)
        {
            _map.Step();
            // Saved must run first because the next check reads _savedCoin. After 12 units, for
            // example, the file should hold a price of 18 and 88 coins, and 88 - 18 = 70.
            var saved = Saved()!;
            // Each coin taken is one unit off the price, so the saved pair always differs by the 70 left at the end.
            Assert.True(70 == _savedCoin - saved.Cost, $"frame {frame}: saved {saved.Cost} + {_savedCoin}, live {Cost} + {_map.PlayerData.Coin}");
        }
        // Thirty more steps with the player still in the circle show that nothing is taken past
        // zero and that no second release follows.
        _map.Step(30);
        Assert.Equal((0, 70, 1), (Cost, _map.PlayerData.Coin, _released));
        Assert.Null(Locker.LockCircleArea);
        Assert.Null(Locker._colider!.GameObject.GetComponent<Pelloran.Player.Game.LockCircle>());
    }

    [Fact]
    public void Coins_running_out_stop_the_price_and_more_coins_resume_it()
    {
        Load(30, 5);
        _map.StepSeconds(2.2);
        Assert.Equal((25, 0), (Cost, _map.PlayerData.Coin));
        Assert.Equal(25, Saved()!.Cost);
        Assert.Equal(0, _released);
        // The player has not moved since the coins ran out, so payment has to resume without
        // leaving the circle and entering it again.
        _map.InLoop(AppDebugOptions.DebugOptions.Instance.Coin1K);
        _map.StepSeconds(1);
        Assert.Equal(0, Cost);
        Assert.Equal(1, _released);
    }

    [Fact]
    public void The_label_shows_plain_digits()
    {
        Load(1500, 2000, standIn: false);
        StandInCircle();
        // Stops at the first frame in which the price has dropped. The label must then read 1499,
        // which shows both the single unit taken and the lack of any thousands shortening.
        _map.RunUntil(() => Cost < 1500);
        Assert.Equal("1499", Locker._lockCostText!.Value);
    }

    [Fact]
    public void A_worker_in_the_circle_takes_nothing()
    {
        Load(30, 100, standIn: false);
        // The tag changes before the move, so the circle never meets this figure as a player.
        _map.Player!.GameObject.Tag = "NPC";
        StandInCircle();
        _map.StepSeconds(1);
        Assert.Equal((30, 100), (Cost, _map.PlayerData.Coin));
    }

    [Fact]
    public void Negative_coins_pay_nothing()
    {
        Load(30, -5);
        _map.StepSeconds(1);
        Assert.Equal((30, -5), (Cost, _map.PlayerData.Coin));
    }

    [Fact]
    public void A_saved_negative_cost_reads_as_paid_and_showing_it_releases_once_without_a_circle()
    {
        // The record is added before loading and wins over the price of 30 in the settings.
        _map.PlayerData.AddLockData(CityType.City001, Id, -3);
        Load(30, 100);
        // The owner finds it paid and shows the lighthouse; asked directly, the lock releases once and takes nothing.
        Assert.True(Lighthouse.ActiveSelf);
        Assert.True(Locker.IsUnlocked());
        _map.InLoop(Locker.Show);
        _map.StepSeconds(1);
        Assert.Equal(1, _released);
        Assert.Null(Locker.LockCircleArea);
        // The negative price is kept as it was saved, not raised to zero, and no coins are handed
        // back.
        Assert.Equal((-3, 100), (Cost, _map.PlayerData.Coin));
    }

    [Fact]
    public void Showing_twice_takes_the_price_once()
    {
        Load(30, 100);
        // The lock is already showing with the player inside. A second charge would leave 40 coins
        // instead of 70, or count two releases.
        _map.InLoop(Locker.Show);
        _map.StepSeconds(3);
        Assert.Equal((0, 70, 1), (Cost, _map.PlayerData.Coin, _released));
        Assert.Empty(Locker._colider!.GameObject.GetComponents<Pelloran.Player.Game.LockCircle>());
    }

    [Fact]
    public void Paying_grows_the_scenery_in_and_hides_the_lock()
    {
        Load(30, 100);
        Assert.False(Lighthouse.ActiveSelf);
        // Stops in the very frame of the release, while the scenery is still below half size. It
        // reaches full size within the next 0.3 seconds.
        _map.RunUntil(() => _released == 1);
        Assert.False(Locker.GameObject.ActiveSelf);
        Assert.True(Lighthouse.ActiveSelf);
        Assert.True(Lighthouse.Transform.LocalScale.X < 0.5f);
        _map.StepSeconds(0.3);
        Assert.Equal(Vector3.One, Lighthouse.Transform.LocalScale);
    }

    [Fact]
    public void A_lock_without_settings_is_named_in_the_log_and_nothing_shows()
    {
        _map.PlayerData.Coin = 100;
        _map.Load(Layout(new[] { Row(0, 0, BlockLockType.Unlock) }), extra: (_, map) =>
            _owner = AreaLockTemplates.Build(map!.GetComponentsInChildren<BlockLinker>(true).FirstOrDefault() ?? MakeCell(), null));
        _map.Step();
        Assert.Single(_map.Game.Errors, e => e.Contains("AreaLock") && e.Contains("has no LockSettings"));
        Assert.False(Locker.GameObject.ActiveSelf);
        Assert.False(Lighthouse.ActiveSelf);
    }
}

public class ShippedAreaLockTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private AreaLockedDecoration Owner() =>
        _map.Map!.GetComponentsInChildren<AreaLockedDecoration>(includeInactive: true).Single();

    private void Load()
    {
        // There is no player on this map, so nobody can pay and the prices stay as they were
        // loaded.
        _map.Load(IslandLayoutLoader.Load(CityType.City001), CityAnchors.City001, withPlayer: false,
            extra: (scene, map) => AreaBuilders.Build(scene, map));
        _map.Step();
    }

    [Fact]
    public void The_lighthouse_lock_waits_for_its_cell_then_asks_300()
    {
        Load();
        var owner = Owner();
        Assert.False(owner._locker!.GameObject.ActiveSelf);
        Assert.False(owner._decoration!.ActiveSelf);
        Assert.DoesNotContain(_map.PlayerData.Locks, l => l.ID == "c1_area_001");

        // The lock's record is absent until this cell opens, then appears together with the lock
        // at its full price.
        _map.ForceUnlock(4, 10);
        _map.RunUntil(() => owner._locker.GameObject.ActiveSelf);
        var record = _map.PlayerData.Locks.Single(l => l.ID == "c1_area_001");
        Assert.Equal((CityType.City001, 300), (record.City, record.Cost));
        Assert.Equal("300", owner._locker._lockCostText!.Value);
        Assert.False(owner._decoration.ActiveSelf);
    }

    /// <summary>
    /// With two records for one id the first decides: 40 followed by 0 still shows the lock at 40.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, true, null)]
    [InlineData(new[] { 9999 }, false, "9999")]
    [InlineData(new[] { 40, 0 }, false, "40")]
    public void Saved_records_decide_what_shows_at_start(int[] saved, bool lighthouse, string? label)
    {
        // The lock's own cell is recorded as paid, so the lock does not have to wait for it and
        // only its own records matter.
        _map.PlayerData.AddLockData(CityType.City001, Block.MakeId(CityType.City001, 1, 4, 10), 0);
        foreach (var cost in saved) _map.PlayerData.AddLockData(CityType.City001, "c1_area_001", cost);
        Load();
        var owner = Owner();
        Assert.Equal(lighthouse, owner._decoration!.ActiveSelf);
        Assert.Equal(!lighthouse, owner._locker!.GameObject.ActiveSelf);
        if (label is not null) Assert.Equal(label, owner._locker._lockCostText!.Value);
    }
}
