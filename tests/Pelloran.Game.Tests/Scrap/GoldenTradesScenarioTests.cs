/*
 * Plays one long session in which each step depends on the scrap, coins and position left by the
 * one before, so the order of the trades cannot be changed without new numbers. Time passes
 * through Step, which also watches the scrap count and the save file; Run and RunUntil repeat it,
 * and WalkTo steers the player from inside RunUntil's condition. Boot must come first, as it sets
 * the player that the walking and the failure messages use. The folder outlives the host's
 * restart, which is how the last part finds the saved state.
 */
using System.Numerics;
using System.Text.Json;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Content.City;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Player;
using Pelloran.Scrap;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>
/// The prepared golden-trades save on the shipped map, in a debug build, steered by drags and button presses:
/// the broker, the collector, the reward yard with its forced golden item, the respawn, then a restart.
/// </summary>
public sealed class GoldenTradesScenarioTests : IDisposable
{
    /// <summary>
    /// A new name for each run keeps runs on the same machine from sharing a save.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-golden-" + Guid.NewGuid().ToString("N"));
    private readonly GameTestHost _game;
    private readonly DragPointer _pointer = new();
    /// <summary>
    /// Faults seen by Step are gathered here and asserted together once the trades are done, so the
    /// first one does not hide the rest.
    /// </summary>
    private readonly List<string> _problems = new();
    private CharacterNavigator _player = null!;
    /// <summary>
    /// The write count last seen by Step, so the save is parsed only after a new write.
    /// </summary>
    private int _writes;

    public GoldenTradesScenarioTests()
    {
        Directory.CreateDirectory(_folder);
        // The save has to be in place before the host is created on this folder.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "golden-trades", "PelloranData.json"), Path.Combine(_folder, "PelloranData.json"));
        _game = new GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false);
        _game.Host.InputSource = _pointer;
    }

    public void Dispose()
    {
        _game.Dispose();
        // The host is disposed first so that it lets go of its files. A folder that still cannot
        // be deleted does not fail the test.
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Boot()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        Step();
        // Read again on each boot, since a restart builds a new scene with a new player.
        _player = PlayerAccsessor.Player!;
        Run(1);
    }

    /// <summary>
    /// Advances one frame, then notes a negative scrap count and, when the save was written in that
    /// frame, checks that the file on disk is complete JSON.
    /// </summary>
    private void Step()
    {
        _game.Step();
        if (DataStore.PlayerData.Scrap < 0) _problems.Add($"Scrap {DataStore.PlayerData.Scrap} at frame {Time.FrameCount}");
        if (_game.Save.WriteCount == _writes) return;
        _writes = _game.Save.WriteCount;
        try { JsonDocument.Parse(File.ReadAllText(_game.SavePath)).Dispose(); }
        catch (JsonException ex) { _problems.Add($"save unreadable after write {_writes}: {ex.Message}"); }
    }

    private void Run(double seconds)
    {
        var end = Time.Elapsed + seconds;
        while (Time.Elapsed < end) Step();
    }

    /// <summary>
    /// The condition is tested before each frame, so one that already holds costs no time. It may
    /// also act, as WalkTo's does. The limit is in game seconds, and passing it fails with the
    /// player's position and the errors so far.
    /// </summary>
    private void RunUntil(Func<bool> done, double limit, string what)
    {
        var end = Time.Elapsed + limit;
        while (!done())
        {
            Assert.True(Time.Elapsed < end, $"{what} not reached in {limit} s; at {_player.Transform.Position}; errors: {string.Join(" | ", _game.Errors)}");
            // A visitor met on a walk, or one patrolling up to the player at the piles, offers its gift; it is declined.
            if (EngineObject.FindObjectsByType<Pelloran.Upgrades.VisitorOfferDialog>().FirstOrDefault() is { Root.ActiveSelf: true } met)
                _game.InLoop(() => { met.CloseButton!.Click(); return 0; });
            Step();
        }
    }

    /// <summary>
    /// Walks in a straight line by holding a drag and turning it towards the target in each frame.
    /// There is no path finding here, so a route around buildings needs its own waypoints. The walk
    /// ends within the near distance or as soon as until holds.
    /// </summary>
    private void WalkTo(float x, float z, float near = 0.4f, double limit = 20, Func<bool>? until = null)
    {
        var target = new Vector3(x, 0, z);
        _pointer.Press(Centre);
        Step();
        RunUntil(() =>
        {
            var d = target - _player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() < near || (until?.Invoke() ?? false)) return true;
            // World x and z map to screen x and y: from (20, 30) to (36.5, 30) the direction is
            // (1, 0), so the pointer sits 120 pixels right of the centre. The distance check above
            // returns first on arrival, so a zero vector is not normalized.
            _pointer.MoveTo(Centre + Vector2.Normalize(flat) * 120f);
            return false;
        }, limit, $"walk to {target}");
        _pointer.Release();
        Step();
    }

    /// <summary>Presses and releases the scripted pointer on a button.</summary>
    private void Press(Component dialog, string part)
    {
        var at = UiSystem.Get().ClickPointOf(dialog.GameObject.Name + "/Root/Panel/" + part);
        // Press and release fall in separate frames, so the interface sees both.
        _pointer.Press(at);
        Step();
        _pointer.Release();
        Step();
    }

    private static T? Find<T>() where T : Component => EngineObject.FindObjectsByType<T>().FirstOrDefault();

    [Fact]
    public void Broker_collector_and_reward_yard_trade_on_the_shipped_map_and_survive_a_restart()
    {
        Boot();
        var data = DataStore.PlayerData;
        Assert.Equal((5000, 12_345, 21), (data.Coin, data.Scrap, data.Lv));
        var broker = Find<BrokerController>()!;
        var collector = Find<CollectorController>()!;
        var yard = Find<RewardScrapYardController>()!;
        Assert.True(broker.IsPlayMode && collector.IsPlayMode);

        // 1. The broker at (4,3).
        WalkTo(20, 30);
        // Map cells are ten units wide, so the broker's cell (4,3) is centred on (40, 30). This
        // stop is close enough to read the sign but does not yet open the offer.
        WalkTo(36.5f, 30);
        Assert.Equal(("12.3K", "16K"), (broker.UI!.ScrapText!.Value, broker.UI.CoinText!.Value));
        WalkTo(39, 30, near: 0.6f);
        RunUntil(() => Find<BrokerRewardDialog>() is not null, 3, "the broker's offer");
        Press(Find<BrokerRewardDialog>()!, "RewardButton");
        RunUntil(() => data.Coin != 5000, 10, "the broker's trade");
        // The broker takes 12,300 of the 12,345 scrap and leaves 45. He pays 15,990, shown as 16K,
        // which takes the coins from 5,000 to 20,990.
        Assert.Equal((45, 20_990), (data.Scrap, data.Coin));
        // A trade holds the player still, so a walk started before the release would go nowhere.
        RunUntil(() => !_player.MoveStop, 2, "the player's release");

        // 2. The collector at (3,4).
        WalkTo(24, 30);
        WalkTo(24, 40);
        WalkTo(26, 40);
        Assert.Equal("50%", collector.UI!.CapacityPercentFullText!.Value);
        WalkTo(29, 40, near: 0.6f);
        RunUntil(() => Find<CollectorRewardDialog>() is not null, 3, "the collector's offer");
        Assert.Equal("+75", Find<CollectorRewardDialog>()!.ScrapText!.Value);
        Press(Find<CollectorRewardDialog>()!, "RewardButton");
        RunUntil(() => data.Scrap != 45, 10, "the collection");
        // The 45 left by the broker plus the 75 collected.
        Assert.Equal(120, data.Scrap);
        Assert.Equal(0, data.Barns.Single(b => b.ID == "c1_storage_001").Amount);
        Assert.False(collector.InsideCollider!.Enabled);
        RunUntil(() => !_player.MoveStop, 2, "the player's release");

        // 3. The reward yard at (0,4), entered from the south between the east row and the aisle.
        WalkTo(24, 40);
        // Between the repair yard's lots and its garage on (1,3): the car wash's bay fills (1,4) up to its south edge.
        WalkTo(20, 33.8f);
        WalkTo(1.5f, 33.8f);
        WalkTo(1.5f, 38, until: () => yard.IsOffering);
        // The yard keeps its dialog between offers, so its visible root is awaited here, where the
        // other offers are found by their dialog coming into being.
        RunUntil(() => yard.Dialog!.Root!.ActiveSelf, 3, "the yard's offer");
        Assert.Equal("720", yard.Dialog!.ScaleFactor!.Value);
        Press(yard.Dialog, "RewardButton");
        RunUntil(() => !yard.IsOffering, 10, "the yard's opening");
        Assert.All(yard.ScrapGroups, g => Assert.True(g!.IsRewarded));

        WalkTo(1.5f, 39);
        RunUntil(() => Find<DropGoldenItem>() is { HideTimer: true }, 10, "the golden item's landing");
        var item = Find<DropGoldenItem>()!;
        var worth = item.Coin;
        // The worth is not fixed, so only its range is checked here and the actual amount is kept
        // for the sum below.
        Assert.InRange(worth, 1944, 2592);
        var coins = data.Coin;
        var at = item.Aliveness!.Self.Position;
        WalkTo(at.X, at.Z, near: 0.3f, until: () => DialogController.Reservated);
        RunUntil(() => Find<GoldenItemDialog>() is not null, 3, "the golden item's offer");
        Press(Find<GoldenItemDialog>()!, "RewardButton");
        RunUntil(() => data.Coin != coins, 10, "the golden item's coins");
        Assert.Equal(coins + worth, data.Coin);
        RunUntil(() => !item.IsAlive(), 3, "the pickup's end");

        // 4. Every pile of both rows.
        WalkTo(1.5f, 39);
        RunUntil(() => yard.ScrapGroups[1]!.Current is null, 40, "the east row's last break");
        // The way to the west row leads south around the piles instead of straight across them.
        WalkTo(0, 35.8f);
        WalkTo(-1.5f, 37);
        WalkTo(-1.5f, 39);
        RunUntil(() => yard.ScrapGroups[0]!.Current is null, 40, "the west row's last break");
        // Scrap is counted as pieces arrive, so the total is read only when none is in flight: 120
        // before the yard plus the offered 720 makes 840.
        RunUntil(() => DropItemPool.Scrap!.Items.All(p => !p.Used), 5, "the pieces' landing");
        Assert.Equal(840, data.Scrap);
        WalkTo(-1.5f, 30);
        RunUntil(() => yard.ScrapGroups.All(g => g!.HasScrap), 40, "the respawn");
        WalkTo(1.5f, 33);
        WalkTo(1.5f, 38, until: () => yard.IsOffering);
        RunUntil(() => yard.Dialog.Root!.ActiveSelf, 3, "the second offer");
        Press(yard.Dialog, "NoThanks");
        RunUntil(() => !yard.IsOffering, 3, "the second offer's end");

        Assert.False(DialogController.Reservated);
        Assert.Same(PlayerCamera.Vcam!.Default, PlayerCamera.Brain!.ActiveVirtualCamera);
        Assert.Empty(_problems);
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));

        // A restart on the same folder keeps all and opens the areas in play.
        var (scrap, coin) = (data.Scrap, data.Coin);
        _game.Restart();
        // The restarted host needs the scripted pointer again, and the player data is fetched anew
        // after the boot so that the comparison reads what was loaded.
        _game.Host.InputSource = _pointer;
        Boot();
        data = DataStore.PlayerData;
        Assert.Equal((scrap, coin), (data.Scrap, data.Coin));
        Assert.True(Find<BrokerController>()!.IsPlayMode && Find<CollectorController>()!.IsPlayMode);
        Assert.True(Find<RewardScrapYardController>()!.ScrapGroups.All(g => g!.HasScrap));
        Assert.Empty(_game.Errors);
    }
}
