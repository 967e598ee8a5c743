/*
 * Tests a building that stores scrap: workers unload into it and the player collects from it. Load
 * builds a two-cell map with the building and the player, and the helpers then warp characters in
 * and out of its circle. A transfer shows its pieces on entry but moves the amounts about a second
 * later, so the tests step past that second, or stop inside it to see the state between. Results
 * are compared in memory and in the save. A second class plays the demonstration scene from the
 * hire to the first delivered load.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Player;
using Pelloran.Content.Scrap;
using Pelloran.Content.Upgrades;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Player;
using Pelloran.Upgrades;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>A storage building "b1" (capacity 100) on cell (0,0), the player on the open cell (1,0).</summary>
public sealed class StorageBuildingTests : IDisposable
{
    private readonly MapFixture _map = new();
    private BarnAreaController _building = null!;
    private CharacterNavigator _player = null!;

    public void Dispose() => _map.Dispose();

    private static readonly BarnAreaSettings Settings = new(CityType.City001, "b1", 1, 100, 0);

    private void Load(Action? before = null, bool open = true)
    {
        // Saved records have to be in DataStore before the scene is built, because the building
        // looks for its record while it is set up.
        before?.Invoke();
        var layout = Layout(new[] { Row(0, 0, open ? BlockLockType.Unlock : BlockLockType.Lock, cost: 30), Row(1, 0, BlockLockType.Unlock) });
        _map.Load(layout, Array.Empty<MapAnchor>(), withPlayer: false, extra: (scene, map) =>
        {
            _player = PlayerSceneContent.Build(scene, BlockTemplate.CellCentre(1, 0), standInGround: false);
            DropPoolTemplates.Build();
            var block = map!.GetComponentsInChildren<Block>(includeInactive: true).Single(b => b.X == 0 && b.Y == 0);
            _building = StorageBuildingTemplates.Build("Building", map.Transform, BlockTemplate.CellCentre(0, 0), block, Settings);
        });
        _map.Step(2);
    }

    private static BarnData Stored(int amount) => new() { City = CityType.City001, ID = "b1", Grade = 1, Capacity = 100, Amount = amount };

    /// <summary>
    /// Reads the record back from the save instead of memory. It gives null when there is none and
    /// throws if "b1" was saved twice.
    /// </summary>
    private BarnData? Saved() => _map.Game.Save.Load(nameof(PlayerData), new PlayerData()).Barns.SingleOrDefault(b => b.ID == "b1");

    private int Pieces => EngineObject.FindObjectsByType<BarnItem>().Length;

    private void Warp(CharacterNavigator who, Vector3 to)
    {
        // The agent and the transform are both moved, so navigation and the trigger agree on where
        // the character stands.
        who.Agent.Warp(to);
        who.Transform.Position = to;
    }

    private void EnterPlayer()
    {
        Warp(_player, _building.CircleArea.Position with { Y = 0 });
        _map.Step();
    }

    private void LeavePlayer()
    {
        Warp(_player, BlockTemplate.CellCentre(1, 0));
        _map.Step(2);
    }

    private (CharacterNavigator Nav, ScrapYardWorkerData Data) Worker(int amount)
    {
        CharacterNavigator? worker = null;
        var data = new ScrapYardWorkerData { City = CityType.City001, ID = "w" + amount, Grade = 1, Capacity = 1000, HammerPower = 1, Amount = amount };
        _map.InLoop(() =>
        {
            // The worker appears far from the building, so its load stays untouched until a test
            // warps it in. Its record is not added to PlayerData.
            worker = EngineObject.Instantiate(PlayerTemplates.Worker, new Vector3(-50, 0, -50), Quaternion.Identity).GetComponent<CharacterNavigator>()!;
            worker.GameObject.AddComponent<ScrapYardNPCSequencer>().WorkerData = data;
        });
        _map.Step();
        return (worker!, data);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_building_saves_its_starting_record_at_once_even_locked(bool open)
    {
        Load(open: open);
        Assert.Equal((1, 100, 0), (Saved()!.Grade, Saved()!.Capacity, Saved()!.Amount));
        Assert.Same(DataStore.PlayerData.Barns.Single(), _building.Data);
        Assert.Equal(open, _building.IsPlayMode);
        Assert.Equal(open, _building._shop!.ActiveSelf);
    }

    [Fact]
    public void A_saved_record_is_used_and_the_unlock_puffs_and_opens()
    {
        Load(() => DataStore.PlayerData.Barns.Add(Stored(150)), open: false);
        // The store holds 150 at a capacity of 100. That reaches the gauge's limit of 150, so the
        // label reads "Full".
        Assert.Equal(150, _building.Data.Amount);
        Assert.Single(DataStore.PlayerData.Barns);
        Assert.Equal("Full", _building.UICapacity.Label);
        Assert.False(_building.IsPlayMode);
        _map.ForceUnlock(0, 0);
        // The unlock plays out over time, so the loop waits for play mode but gives up after 300
        // frames.
        for (var i = 0; i < 300 && !_building.IsPlayMode; i++) _map.Step();
        Assert.True(_building.IsPlayMode);
        Assert.True(_building._colider!.Enabled);
        Assert.Contains(EngineObject.FindObjectsByType<VFXStarter>(includeInactive: true), v => v.GameObject.Name.StartsWith("StoragePop", StringComparison.Ordinal));
    }

    [Fact]
    public void The_player_takes_all_at_once_with_thirty_pieces_and_a_second_entry_in_that_second_does_nothing()
    {
        Load(() => { DataStore.PlayerData.Barns.Add(Stored(45)); DataStore.PlayerData.Scrap = 10; });
        EnterPlayer();
        // The pieces are capped at 30 although 45 are stored, so their number says nothing about
        // the amount.
        Assert.Equal(30, Pieces);
        Assert.All(EngineObject.FindObjectsByType<BarnItem>(), p => Assert.True(p.Transform.Position.Y > 0.5f));
        _map.StepSeconds(0.55);
        // Halfway through, the gauge already shows zero while the player's scrap is still 10. The
        // sum arrives when the second is up.
        Assert.Equal("0/150", _building.UICapacity.Label);
        Assert.Equal(10, DataStore.PlayerData.Scrap);
        LeavePlayer();
        EnterPlayer();
        Assert.Equal(30, Pieces);
        // This passes the end of the first transfer. The result 10 + 45 = 55 shows that the second
        // entry added nothing.
        _map.StepSeconds(0.5);
        Assert.Equal((55, 0), (DataStore.PlayerData.Scrap, _building.Data.Amount));
        Assert.Equal(0, Saved()!.Amount);
        _map.StepSeconds(3);
        Assert.Equal(0, Pieces);

        LeavePlayer();
        EnterPlayer();
        _map.StepSeconds(1.5);
        Assert.Equal(55, DataStore.PlayerData.Scrap);
        Assert.Equal(0, Pieces);
    }

    [Fact]
    public void Workers_unload_past_the_capacity_and_the_gauge_shows_the_amount_not_full()
    {
        Load();
        var a = Worker(200);
        Warp(a.Nav, _building.CircleArea.Position with { Y = 0 });
        _map.Step();
        Assert.Equal(30, Pieces);
        _map.StepSeconds(1.2);
        Assert.Equal((200, 0), (_building.Data.Amount, a.Data.Amount));
        Assert.Equal(200, Saved()!.Amount);
        var b = Worker(200);
        Warp(b.Nav, _building.CircleArea.Position with { Y = 0 });
        // The store already holds 200, twice its capacity, and still takes the full load: 200 +
        // 200 = 400.
        _map.StepSeconds(1.3);
        Assert.Equal(400, _building.Data.Amount);
        Assert.Equal("400/150", _building.UICapacity.Label);

        // A worker gone before its second is up deposits nothing.
        var c = Worker(50);
        Warp(c.Nav, _building.CircleArea.Position with { Y = 0 });
        _map.StepSeconds(0.5);
        // The worker is destroyed half a second into its transfer, before the amount would have
        // moved.
        _map.InLoop(() => EngineObject.Destroy(c.Nav.GameObject));
        _map.StepSeconds(1);
        Assert.Equal(400, _building.Data.Amount);
    }

    [Fact]
    public void A_deposit_during_a_collection_stays_stored()
    {
        Load(() => DataStore.PlayerData.Barns.Add(Stored(45)));
        var w = Worker(20);
        EnterPlayer();
        // The worker unloads while the player's collection is running. The collection may take
        // just the 45 it found, or the new 20 would be lost.
        Warp(w.Nav, _building.CircleArea.Position with { Y = 0 } + new Vector3(1, 0, 0));
        _map.StepSeconds(1.5);
        Assert.Equal((45, 20), (DataStore.PlayerData.Scrap, _building.Data.Amount));
        Assert.Equal(20, Saved()!.Amount);
    }

    /// <summary>
    /// In the second row 100 more would pass the top of int by 53, so the sum stops at
    /// int.MaxValue, yet the store is emptied. In the first, -5 is left as it is.
    /// </summary>
    public static TheoryData<int, int, int, int> Odd => new()
    {
        // stored, scrap held, scrap after, stored after
        { -5, 10, 10, -5 },
        { 100, int.MaxValue - 47, int.MaxValue, 0 },
    };

    [Theory, MemberData(nameof(Odd))]
    public void A_negative_store_is_not_collected_and_the_scrap_sum_holds_at_the_top(int stored, int scrap, int after, int left)
    {
        Load(() => { DataStore.PlayerData.Barns.Add(Stored(stored)); DataStore.PlayerData.Scrap = scrap; });
        EnterPlayer();
        // The expected pieces follow the stored amount between 0 and 30: -5 gives none and 100
        // gives 30.
        Assert.Equal(Math.Clamp(stored, 0, 30), Pieces);
        _map.StepSeconds(1.5);
        Assert.Equal((after, left), (DataStore.PlayerData.Scrap, _building.Data.Amount));
    }

    [Fact]
    public void A_capacity_of_zero_reads_full_without_dividing()
    {
        // With a capacity of 0 there is no limit to divide by. The label stays "Full" even after a
        // deposit raises the amount from 5 to 15.
        Load(() => DataStore.PlayerData.Barns.Add(new BarnData { City = CityType.City001, ID = "b1", Grade = 1, Capacity = 0, Amount = 5 }));
        Assert.Equal("Full", _building.UICapacity.Label);
        var w = Worker(10);
        Warp(w.Nav, _building.CircleArea.Position with { Y = 0 });
        _map.StepSeconds(1.3);
        Assert.Equal((15, "Full"), (_building.Data.Amount, _building.UICapacity.Label));
    }
}

/// <summary>The demonstration scene of the storage building.</summary>
public sealed class StorageBuildingDemoTests : IDisposable
{
    private readonly Pelloran.Game.Tests.Core.GameTestHost _game = new(services: o => o.Analytics.WorkerThread = false);

    public void Dispose() => _game.Dispose();

    [Fact]
    public void The_free_hire_sends_a_worker_whose_loads_pass_through_the_building()
    {
        _game.LoadScene(Pelloran.Content.StorageBuildingDemoScene.Build, Pelloran.Content.StorageBuildingDemoScene.Name);
        _game.Step(3);
        var building = EngineObject.FindObjectsByType<BarnAreaController>().Single();
        var station = EngineObject.FindObjectsByType<UpgradeAreaController>().Single();
        Assert.True(building.IsPlayMode && station.IsPlayMode);
        Assert.Equal("creative_barn_001", Assert.Single(DataStore.PlayerData.Barns, b => b.City == CityType.Creative && b.ID == "creative_barn_001").ID);

        var dialog = station.Dialog!;
        _game.InLoop(() => { dialog.Popup(null); return 0; });
        _game.Step(2);
        Assert.Equal("Free", dialog.WorkerRow.UpgradeCoin!.Value);
        _game.InLoop(() => { dialog.WorkerRow.BtnUpgrade!.Click(); return 0; });
        Assert.Equal(1, DataStore.PlayerData.ScrapYardWorkers.Single().Grade);
        // The close is started without waiting for it, and it finishes during the frames stepped
        // below.
        _game.InLoop(() => { dialog.Close().Forget(); return 0; });

        // The limit is counted in game time, not real time. The loop ends with the first load that
        // arrives, and the assertion below fails if none does.
        var end = Time.Elapsed + 240;
        while (Time.Elapsed < end && building.Data.Amount == 0) _game.Step();
        Assert.True(building.Data.Amount > 0, "no load reached the building in 4 minutes");
        Assert.Empty(_game.Errors);
    }
}
