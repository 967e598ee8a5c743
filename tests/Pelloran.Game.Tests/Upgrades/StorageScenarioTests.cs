/*
 * Plays the storage station on the shipped map through whole visits, with the player steered by a
 * simulated drag. Boot writes a save into a private folder, starts a GameTestHost on it, loads the
 * scene and looks up the player, so it has to come before the other helpers. Game time moves only
 * when the host is stepped; Run and RunUntil do that through Step, which also notes a store filled
 * past its capacity in _problems. A test therefore has to check that list at its end. One scenario
 * pays for the station and hires its worker, the other starts from a save where the worker is
 * already hired.
 */
using System.Numerics;
using System.Text.Json;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Player;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>The shipped map's first station and its worker, headless, walked into by drags.</summary>
// Each scenario plays minutes of game time, so each is a class of its own and they run side by side.
public abstract class StorageScenario : IDisposable
{
    /// <summary>
    /// The Guid gives each scenario a folder of its own, so scenarios running in parallel cannot
    /// overwrite each other's save.
    /// </summary>
    protected readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-storage-" + Guid.NewGuid().ToString("N"));
    protected readonly DragPointer _pointer = new();
    protected readonly List<string> _problems = new();
    /// <summary>
    /// Null until Boot has run, which is why Dispose tests it before use.
    /// </summary>
    protected GameTestHost _game = null!;
    protected CharacterNavigator _player = null!;

    public void Dispose()
    {
        _game?.Dispose();
        // The catch covers a file still held open and also a folder that Boot never created, as
        // DirectoryNotFoundException is an IOException.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    protected static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    /// <summary>
    /// The save is written before the host opens the folder, so the scene starts from it. The
    /// player is read only after the step that follows the load.
    /// </summary>
    protected void Boot(Action<string> prepare)
    {
        Directory.CreateDirectory(_folder);
        prepare(Path.Combine(_folder, "PelloranData.json"));
        _game = new GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false);
        _game.Host.InputSource = _pointer;
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        _game.Step();
        _player = PlayerAccsessor.Player!;
    }

    protected static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", name, "PelloranData.json");

    /// <summary>
    /// A breach is noted, not thrown, so one run can report several bad frames together.
    /// </summary>
    protected void Step()
    {
        _game.Step();
        if (Station.Data.Amount > Station.Data.OverallCapacity) _problems.Add($"stored {Station.Data.Amount} at frame {Time.FrameCount}");
    }

    protected void Run(double seconds)
    {
        var end = Time.Elapsed + seconds;
        while (Time.Elapsed < end) Step();
    }

    /// <summary>
    /// The condition is asked before each step, so one that already holds costs no frame. It may
    /// also act: WalkTo steers from inside it.
    /// </summary>
    protected void RunUntil(Func<bool> done, double limit, string what)
    {
        var end = Time.Elapsed + limit;
        while (!done())
        {
            Assert.True(Time.Elapsed < end, $"{what} not reached in {limit} s; at {_player.Transform.Position}; errors: {string.Join(" | ", _game.Errors)}");
            Step();
        }
    }

    /// <summary>
    /// The press at the screen centre sets the drag's origin, and the pointer is then held 120
    /// pixels from it towards the target, with world X and Z as screen X and Y. For a target 3
    /// along X and 4 along Z the direction is (0.6, 0.8) and the offset (72, 96).
    /// </summary>
    protected void WalkTo(Vector3 target, float near = 0.4f, double limit = 20)
    {
        _pointer.Press(Centre);
        _game.Step();
        RunUntil(() =>
        {
            var d = target - _player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            // Returning here also keeps a zero vector, whose normal is NaN, away from the pointer.
            if (flat.Length() < near) return true;
            _pointer.MoveTo(Centre + Vector2.Normalize(flat) * 120f);
            return false;
        }, limit, $"walk to {target}");
        _pointer.Release();
        _game.Step();
    }

    protected static UpgradeAreaController Station => EngineObject.FindObjectsByType<UpgradeAreaController>(includeInactive: true)
        .Single(s => s.ID == "c1_storage_001");

    /// <summary>
    /// Inactive objects are included so that the worker can be found before the hire activates it.
    /// </summary>
    protected static ScrapYardNPCSequencer Worker => EngineObject.FindObjectsByType<ScrapYardNPCSequencer>(includeInactive: true)
        .Single(s => s.ID == "c1_worker_001");

}

public sealed class StorageScenarioTests : StorageScenario
{
    [Fact]
    public void Paying_the_station_walking_in_and_hiring_the_free_worker_fills_the_store_at_its_unloads()
    {
        // Island 0's buyer and yard B are paid and 30 coins held, as after the first loop and a second sale.
        Boot(path =>
        {
            var data = new PlayerData { Coin = 30, LvCount = 2 };
            data.Locks.Add(new LockData { City = CityType.City001, ID = "City001_0_3_0", Cost = 0 });
            data.Locks.Add(new LockData { City = CityType.City001, ID = "City001_0_1_1", Cost = 0 });
            File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, PlayerData> { ["PlayerData"] = data }, SaveJson.Options));
        });
        var station = Station;
        Assert.False(station.IsPlayMode);

        // (1) Pay the lock from yard B's cell beside it.
        var payAt = BlockTemplate.CellCentre(0, 1) + new Vector3(5.6f, 0, 0);
        _player.Agent.Warp(payAt);
        RunUntil(() => station.IsPlayMode, 10, "the station's unlock");
        Assert.Equal("0/150", station.UICapacity.Label);
        Assert.NotNull(DataStore.PlayerData.Barns.SingleOrDefault(b => b.ID == "c1_storage_001"));

        // (2) Walk in: nothing flies, and 2 s later the panel opens.
        WalkTo(station.CircleArea.Position, near: 2.4f);
        Assert.Empty(EngineObject.FindObjectsByType<Item>());
        RunUntil(() => station.Dialog!.IsShowing, 3, "the panel");
        var dialog = station.Dialog!;
        Assert.Equal("Free", dialog.WorkerRow.UpgradeCoin!.Value);

        // (3) The free hire.
        Step();
        // The step before this gives a refreshed button the frame it needs to become clickable.
        _game.InLoop(() => { dialog.WorkerRow.BtnUpgrade!.Click(); return 0; });
        var worker = Worker;
        Assert.True(worker.GameObject.ActiveSelf);
        Assert.True(Vector3.Distance(worker.Transform.Position, worker.WaitPoint) < 1.0f);
        var record = DataStore.PlayerData.ScrapYardWorkers.Single();
        Assert.Equal((CityType.City001, "c1_worker_001", 1, 10, 1.0f, 0), (record.City, record.ID, record.Grade, record.Capacity, record.HammerPower, record.Amount));
        _game.InLoop(() => { dialog.Close().Forget(); return 0; });

        // (4) Three minutes: the store grows only while the worker stands in the trigger.
        WalkTo(BlockTemplate.CellCentre(0, 1) + new Vector3(4, 0, -4), near: 0.8f);
        // The player has left by now; inside the trigger he would be handed the store, and the
        // amount would fall.
        var last = station.Data.Amount;
        var unloads = 0;
        var end = Time.Elapsed + 180;
        while (Time.Elapsed < end)
        {
            Step();
            if (station.Data.Amount == last) continue;
            Assert.True(station.Data.Amount > last);
            Assert.True(Vector3.Distance(worker.Transform.Position with { Y = 0 }, station.CircleArea.Position with { Y = 0 }) < 2.5f,
                $"stored {station.Data.Amount} with the worker at {worker.Transform.Position}");
            last = station.Data.Amount;
            unloads++;
        }
        // Without an unload the checks inside the loop would never have run, and the test would
        // pass on nothing.
        Assert.True(unloads >= 1, $"no unload in 3 minutes; worker at {worker.Transform.Position}, load {worker.ScrapAmount}");
        Assert.Empty(_problems);
        Assert.Empty(_game.Errors);
    }
}

public sealed class StorageWorkerScenarioTests : StorageScenario
{
    [Fact]
    public void A_hired_worker_fills_the_prepared_store_in_ten_minutes_and_waits_beside_it()
    {
        Boot(path => File.Copy(Fixture("storage-workers"), path));
        var worker = Worker;
        Assert.True(worker.GameObject.ActiveSelf);
        Run(600);
        Assert.Equal("Full", Station.UICapacity.Label);
        RunUntil(() => Vector3.Distance(worker.Transform.Position with { Y = 0 }, worker.WaitPoint with { Y = 0 }) <= 1.0f, 10, "the wait point");
        Assert.Empty(_problems);
        Assert.Empty(_game.Errors);
    }
}
