/*
 * Plays both washes from start to payment on the shipped map, using only pointer drags on a
 * prepared save. WalkTo steers the player like a virtual joystick, Pay walks onto a cell until its
 * lock opens, and Drag and Lift operate the minigames. All waiting goes through RunUntil, which
 * steps the game one frame at a time and fails with the player's position and the logged errors
 * when time runs out. The single test is one long sequence in which every stage needs the coins
 * and position left by the one before.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Game.Tests.Player;
using Pelloran.Minigames;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>
/// The prepared washes save on the shipped map (the road to (2,5) paid, 300 coins), steered by drags alone: both
/// locks paid, a car wash and a window wash played and paid.
/// </summary>
public sealed class WashesScenarioTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "pelloran-washes-" + Guid.NewGuid().ToString("N"));
    private readonly GameTestHost _game;
    private readonly DragPointer _pointer = new();
    private CharacterNavigator _player = null!;

    public WashesScenarioTests()
    {
        Directory.CreateDirectory(_folder);
        // The host is pointed at a temporary folder, so the save is copied there before it starts
        // and anything the run writes leaves the fixture untouched.
        File.Copy(Path.Combine(AppContext.BaseDirectory, "fixtures", "saves", "washes", "PelloranData.json"), Path.Combine(_folder, "PelloranData.json"));
        _game = new GameTestHost(_folder, services: o => o.Analytics.WorkerThread = false);
        _game.Host.InputSource = _pointer;
    }

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Step() => _game.Step();

    /// <summary>
    /// The condition is evaluated once per frame and may act as well as test, which WalkTo relies
    /// on for steering. The failure message reads _player, so that has to be set first.
    /// </summary>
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
    /// Holds the pointer 120 pixels from the screen centre towards the target, with world x and z
    /// mapped to screen x and y, and corrects the heading every frame. The distance check comes
    /// before Normalize, so a positive near keeps a zero vector from reaching it. The until
    /// condition can end the walk early.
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
            _pointer.MoveTo(Centre + Vector2.Normalize(flat) * 120f);
            return false;
        }, limit, $"walk to {target}");
        _pointer.Release();
        Step();
    }

    /// <summary>One held drag through screen points, a few pixels a frame.</summary>
    private void Drag(params Vector2[] points)
    {
        // Leaves the pointer pressed at the last point, so the caller must follow with Lift.
        _pointer.Press(points[0]);
        Step();
        for (var i = 1; i < points.Length; i++)
        {
            // Splits each leg into moves of at most 6 pixels: 300 pixels take 50 frames. Two equal
            // points give n = 0, which skips the inner loop and its division.
            var n = (int)MathF.Ceiling(Vector2.Distance(points[i - 1], points[i]) / 6f);
            for (var k = 1; k <= n; k++)
            {
                _pointer.MoveTo(Vector2.Lerp(points[i - 1], points[i], k / (float)n));
                Step();
            }
        }
    }

    private void Lift()
    {
        _pointer.Release();
        Step();
    }

    private Block Cell(int x, int y) => WorldMapAccessor.Instance!.Map!.FindBlock(x, y)!;

    private void Pay(int x, int y)
    {
        var block = Cell(x, y);
        // Cells are 10 units apart, so (1,4) is centred on (10, 40). The walk also ends on
        // reaching that point with the lock still closed, hence the assertion after it.
        WalkTo(10 * x, 10 * y, limit: 30, until: () => block.LockType == BlockLockType.Unlock);
        Assert.Equal(BlockLockType.Unlock, block.LockType);
    }

    [Fact]
    public void Drags_alone_pay_both_locks_and_play_a_wash_of_each_kind_ending_with_120_coins()
    {
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        Step();
        // The player only exists once the scene has been loaded and stepped.
        _player = PlayerAccsessor.Player!;
        _game.StepSeconds(1);
        // The day's tasks hold the car wash; the window wash's task is seeded beside it.
        Assert.NotNull(DataStore.MissionData.Find(MissionType.CarWash));
        WashWorld.SeedMissions(MissionType.WindowWash);
        var carWash = EngineObject.FindObjectsByType<CarWashController>().Single();
        var windowWash = EngineObject.FindObjectsByType<WindowWashController>().Single();
        Assert.False(carWash.IsPlayMode || windowWash.IsPlayMode);
        Assert.Equal(300, DataStore.PlayerData.Coin);

        // The car wash on (1,4), paid from the road between the neighbours' prices.
        WalkTo(20, 40, limit: 30);
        Pay(1, 4);
        RunUntil(() => carWash.IsPlayMode && carWash.CarWaiting, 3, "the car wash's van");
        WalkTo(14, 38.5f, until: () => carWash.Visiting);
        RunUntil(() => carWash.GameController!.IsRunning, 3, "the car wash game");
        _game.StepSeconds(0.3);
        Drag(Centre + new Vector2(0, 100), Centre - new Vector2(0, 200));
        // The drag is still held while the wash runs to its end, and Lift comes only afterwards.
        RunUntil(() => !carWash.GameController!.IsRunning, 14, "the end of the wash");
        Lift();
        RunUntil(() => !carWash.Visiting, 5, "the car wash's payment");
        // 300 coins less 120 for the lock plus 40 earned gives 220. The window wash then takes 150
        // and pays 50, which leaves the 120 checked at the end.
        Assert.Equal(220, DataStore.PlayerData.Coin);

        // The window wash on (1,5), paid from the car wash's cell.
        WalkTo(14, 44);
        Pay(1, 5);
        RunUntil(() => windowWash.IsPlayMode && windowWash.CarWaiting, 3, "the window wash's truck");
        WalkTo(9.5f, 46.8f, until: () => windowWash.Visiting);
        // The drag below uses fixed screen points, so it waits until the wash camera is live and
        // has finished blending; during a blend the same pixels would fall elsewhere on the
        // windscreen.
        RunUntil(() => windowWash.GameController!.IsRunning && PlayerCamera.Brain!.ActiveVirtualCamera == windowWash.GameController.MainVirtualCamera && !PlayerCamera.Brain.IsBlending, 3, "the window wash game");
        // Along the splat rows: top left to right, middle back, bottom left to right.
        Drag(new(270, 480), new(14, 608), new(539, 608), new(539, 480), new(78, 480), new(1, 352), new(436, 352));
        Lift();
        RunUntil(() => !windowWash.Visiting, 8, "the window wash's payment");

        Assert.Equal(120, DataStore.PlayerData.Coin);
        Assert.Equal(1, DataStore.MissionData.Find(MissionType.CarWash)!.Count);
        Assert.Equal(1, DataStore.MissionData.Find(MissionType.WindowWash)!.Count);
        Assert.Empty(_game.Errors);
    }
}
