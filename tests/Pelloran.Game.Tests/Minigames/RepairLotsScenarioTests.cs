/*
 * Plays the repair yards in the full game scene, starting from a prepared save copied into a
 * temporary folder. Boot copies the save, starts the host with the drag pointer as input and loads
 * the scene; LoadScene is separate so that a test can restart the host and load again from what
 * was saved. The first two tests walk the player by dragging, and the last one warps it from ring
 * to ring. Time advances only through Step, so limits are in game seconds, and amounts are checked
 * against the live player data.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Minigames;
using Pelloran.Player;
using Progress = Pelloran.Minigames.RepairDealAreaController.RepairProgress;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>
/// The repair yards on the shipped map: the prepared repair-lots save walked by drag into lot A's ring on (1,3),
/// the lock, the repair, the sale and the next wreck, a restart at each point, and every lot of the opened map.
/// </summary>
public sealed class RepairLotsScenarioTests : IDisposable
{
    /// <summary>
    /// A fresh name for each test instance keeps its saves apart from those of other runs.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-repair-" + Guid.NewGuid().ToString("N"));
    private GameTestHost _game = null!;
    private readonly DragPointer _pointer = new();
    private CharacterNavigator _player = null!;

    private void Boot(string save)
    {
        Directory.CreateDirectory(_folder);
        // The copy must be in place before the host is created on this folder.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", save, "PelloranData.json"), Path.Combine(_folder, "PelloranData.json"), overwrite: true);
        _game = new GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false);
        // No ad break in the way: the drive-off follows the camera at once.
        _game.Host.InputSource = _pointer;
        LoadScene();
    }

    private void LoadScene()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        Step();
        // Fetched again after each load, because the player of the previous scene is gone.
        _player = PlayerAccsessor.Player!;
        // One second lets the scene's objects start and settle before a test looks at them.
        Run(1);
    }

    public void Dispose()
    {
        // The host goes first, so that its files are closed before the folder is deleted. It is
        // null if Boot failed early, and a folder still in use is left behind without failing the
        // test.
        _game?.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Step() => _game.Step();

    private void Run(double seconds)
    {
        var end = Time.Elapsed + seconds;
        while (Time.Elapsed < end) Step();
    }

    private void RunUntil(Func<bool> done, double limit, string what)
    {
        var end = Time.Elapsed + limit;
        while (!done())
        {
            Assert.True(Time.Elapsed < end, $"{what} not reached in {limit} s; at {_player.Transform.Position}; errors: {string.Join(" | ", _game.Errors)}");
            Step();
        }
    }

    /// <summary>
    /// Walks by holding a drag. Each frame the pointer is placed 120 pixels from the screen centre
    /// towards the target, with world x as screen x and world z as screen y. A target straight
    /// along +x, for example, puts it at centre + (120, 0).
    /// </summary>
    private void WalkTo(float x, float z, float near = 0.3f, double limit = 20)
    {
        var target = new Vector3(x, 0, z);
        _pointer.Press(Centre);
        // The press gets its own frame at the centre, so the later moves count as a drag away from
        // that point.
        Step();
        // The condition also steers: each call aims again from the current position. Height is
        // ignored, and the distance test comes first, so a zero vector is never normalized.
        RunUntil(() =>
        {
            var d = target - _player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() < near) return true;
            _pointer.MoveTo(Centre + Vector2.Normalize(flat) * 120f);
            return false;
        }, limit, $"walk to {target}");
        _pointer.Release();
        Step();
    }

    /// <summary>
    /// Inactive groups are included so that a yard still hidden can be found, and Single insists on
    /// one group per cell.
    /// </summary>
    private static RepairDealGroupController Group(int x, int y) =>
        EngineObject.FindObjectsByType<RepairDealGroupController>(includeInactive: true).Single(g => g.BlockLinker!.X == x && g.BlockLinker.Y == y);

    private static int Shown(CrashCar car) => RepairLotRig.Parts(car).Count(p => p.ActiveSelf);

    /// <summary>Up the road to the ring's row, then west into A's ring, the one by the road.</summary>
    private void WalkIntoRingA(RepairDealAreaController lot)
    {
        var ring = lot.AreaCircle!.Transform.Position;
        WalkTo(20, ring.Z, limit: 30);
        WalkTo(ring.X, ring.Z);
    }

    [Fact]
    public void Lot_A_on_1_3_opens_for_40_coins_is_repaired_for_60_scrap_and_sold_for_50_then_a_new_wreck_follows()
    {
        Boot("repair-lots");
        var group = Group(1, 3);
        var lotA = group.RepairDeals[0];
        var lotB = group.RepairDeals[1];
        Assert.True(group.Shop!.ActiveSelf);
        Assert.Equal("40", lotA.LockCostText!.Value);
        Assert.Equal("150", lotB.LockCostText!.Value);
        // The yard on (1,10) is still locked in this save, which shows that each group follows its
        // own block.
        Assert.False(Group(1, 10).Shop!.ActiveSelf);
        var data = DataStore.PlayerData;

        WalkIntoRingA(lotA);
        RunUntil(() => lotA.LockCost!.Value == 0, 3, "the lock paid");
        // The save starts with 100 coins, and the lock takes 40. Lot B's price must not move while
        // the player stands in A's ring.
        Assert.Equal(60, data.Coin);
        Assert.Equal(150, lotB.LockCost!.Value);
        var wreck = lotA.Car!;
        Assert.Equal(CarType.Car001, wreck.CarType);
        Assert.Equal(0, Shown(wreck));
        // The record is present at the full 60 as soon as the wreck stands, before any scrap is
        // paid.
        Assert.Equal(60, data.Repairs.Single(r => r.ID == "repair_0_1_3_a").Cost);

        // Still standing: the zoom starts, then 60 scrap goes in and the parts come back.
        RunUntil(() => lotA.ZoomedCamera, 3, "the zoom");
        Assert.Same(lotA.Vcam, PlayerCamera.Brain!.ActiveVirtualCamera);
        RunUntil(() => lotA.RepairCost!.Value == 0, 5, "the repair paid");
        // 200 scrap less the 60 paid. The payment ends before the last parts are back, so the
        // animation is awaited separately.
        Assert.Equal(140, data.Scrap);
        RunUntil(() => lotA.AnimationProgress == Progress.None, 5, "the parts back");
        Assert.Equal(7, Shown(wreck));
        // The player is held from here until the customer sits in the car.
        Assert.True(_player.MoveStop);

        RunUntil(() => data.Coin > 60, 20, "the payment");
        // 60 coins left after the lock, plus the price of 50.
        Assert.Equal(110, data.Coin);
        Assert.Equal(1, DataStore.MissionData.Find(MissionType.RepairCar)!.Count);
        // Kept in a local so that this same customer can be watched until it is gone.
        var customer = lotA.Customer!;
        RunUntil(() => customer.HasVehicle() && !_player.MoveStop, 10, "the customer in the car");
        Assert.Equal(CarType.Car001, customer.GetVehicle()!.CarType);
        // The drive-off path starts at the yard's cell, crosses to the road at (2,3) and follows
        // column 2 down to (2,0).
        Assert.Equal(new[] { (1, 3), (2, 3), (2, 2), (2, 1), (2, 0) }, lotA.CreatePath().Select(t => (t.GetComponent<Block>()!.X, t.GetComponent<Block>()!.Y)).ToArray());
        Assert.NotSame(lotA.Vcam, PlayerCamera.Brain!.ActiveVirtualCamera);

        RunUntil(() => !customer.IsAlive(), 3, "the drive-off");
        // The next wreck comes with no parts and a new record of 60, and the lock is not charged
        // again.
        RunUntil(() => lotA.Car is not null, 2, "the next wreck");
        Assert.Equal(0, Shown(lotA.Car!));
        Assert.Equal(60, data.Repairs.Single(r => r.ID == "repair_0_1_3_a").Cost);
        Assert.Empty(_game.Errors);
    }

    public static TheoryData<int> RestartPoints() => new() { 0, 1, 2 };

    // 0: lock half paid; 1: the wreck half repaired; 2: the car finished, before the customer pays.
    [Theory, MemberData(nameof(RestartPoints))]
    public void A_restart_restores_lock_and_wreck_from_the_records_unanimated(int point)
    {
        Boot("repair-lots");
        var lotA = Group(1, 3).RepairDeals[0];
        var data = DataStore.PlayerData;
        // 20 coins cover half of the 40 lock, so the payment stalls with 20 still owed.
        if (point == 0) data.Coin = 20;
        // 30 scrap covers half of the 60 repair; the save's 100 coins still pay for the lock
        // first.
        if (point == 1) data.Scrap = 30;
        WalkIntoRingA(lotA);
        // The property pattern also copes with a RepairCost that is null while the lot is locked.
        if (point == 0) RunUntil(() => data.Coin == 0, 3, "the coins spent");
        else if (point == 1) RunUntil(() => lotA.RepairCost is { Value: 30 }, 10, "half the repair");
        else RunUntil(() => lotA.Customer is not null, 10, "the finished car");
        // The coins are still at 60, so the restart falls between finishing the car and being
        // paid.
        if (point == 2) Assert.Equal(60, data.Coin);

        _game.Restart();
        LoadScene();
        // The lot and the data are fetched again because the earlier references belong to the run
        // that has ended.
        lotA = Group(1, 3).RepairDeals[0];
        data = DataStore.PlayerData;
        switch (point)
        {
            case 0:
                Assert.Equal(20, lotA.LockCost!.Value);
                Assert.Equal("20", lotA.LockCostText!.Value);
                Assert.Null(lotA.Car);
                break;
            case 1:
                Assert.Equal(30, lotA.RepairCost!.Value);
                // With half the cost paid, 4 of the 7 parts are on and the progress stands at Tire
                // as soon as the scene has loaded.
                Assert.Equal(4, Shown(lotA.Car!));
                Assert.Equal(Progress.Tire, lotA.AnimationProgress);
                break;
            default:
                // The car was paid for at the start, and a new wreck stands at the full cost.
                Assert.Equal(110, data.Coin);
                Assert.Equal(1, DataStore.MissionData.Find(MissionType.RepairCar)!.Count);
                Assert.Equal(60, lotA.RepairCost!.Value);
                Assert.Equal(0, Shown(lotA.Car!));
                break;
        }
        Assert.Null(lotA.Customer);
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void On_the_opened_map_each_of_the_four_lots_is_paid_and_sells_a_car()
    {
        Boot("all-locks");
        var data = DataStore.PlayerData;
        var missions = DataStore.MissionData;
        // The count is asserted after each sale, so the mission must exist even if the save lacks
        // it.
        if (missions.Find(MissionType.RepairCar) is null) missions.AddMission(MissionType.RepairCar);
        var lots = new[] { Group(1, 3), Group(1, 10) }.SelectMany(g => g.RepairDeals).ToArray();
        Assert.Equal(4, lots.Length);
        // Far more than four repairs need, so that scrap cannot hold up a sale.
        data.Scrap = 100000;
        var sold = 0;
        foreach (var lot in lots)
        {
            Assert.True(lot.GameObject.ActiveSelf);
            var ring = lot.AreaCircle!.Transform.Position with { Y = 0 };
            _player.Agent.Warp(ring);
            _player.Transform.Position = ring;
            RunUntil(() => lot.Car is not null, 10, $"{lot.Settings!.ID} opened");
            // Read after the lot has opened, so that the lock payment does not enter the
            // difference.
            var coins = data.Coin;
            RunUntil(() => data.Coin > coins, 30, $"{lot.Settings.ID} sold");
            Assert.Equal(coins + lot.Settings.Coin, data.Coin);
            sold++;
            // Compares the total and not a difference, so it relies on the mission starting at 0.
            Assert.Equal(sold, missions.Find(MissionType.RepairCar)!.Count);
            // The player is held during the hand-over, so the test waits for the release before
            // moving on.
            RunUntil(() => !_player.MoveStop, 10, "the release");
            // Stepping 3.5 units out of the ring ends the stay at this lot, and the half second
            // lets that register before the next lot.
            _player.Agent.Warp(ring + new Vector3(0, 0, -3.5f));
            _player.Transform.Position = ring + new Vector3(0, 0, -3.5f);
            Run(0.5);
        }
        Assert.Empty(_game.Errors);
    }
}
