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
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>
/// The first playable loop on the shipped map, from a fresh data folder, steered only by mouse drags: pay the
/// buyer's lock, mine yard A, sell, pay yard B's lock; then a restart on the same folder.
/// </summary>
public class ScrapLoopTests : IDisposable
{
    private readonly GameTestHost _game = new(services: o => o.Analytics.WorkerThread = false);
    private readonly DragPointer _pointer = new();
    private readonly List<string> _problems = new();
    private readonly HashSet<string> _effectsSeen = new();
    private CharacterNavigator _player = null!;
    private int _writes;

    public ScrapLoopTests() => _game.Host.InputSource = _pointer;

    public void Dispose() => _game.Dispose();

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Boot()
    {
        _game.InLoop(() => _game.LoadScene(scene =>
        {
            // The boot scene's sound controller, with the game's clips, so plays can be counted.
            var sound = new GameObject("SoundController").AddComponent<SoundController>();
            sound.SetClips([], Enum.GetValues<SE>().Select(k => new SEClipMap(k, GameClips.Effect(k.ToString()))).ToArray());
            GameScene.Build(scene);
        }, GameScene.Name));
        Step();
        _player = PlayerAccsessor.Player!;
    }

    /// <summary>One frame, checking what must hold throughout.</summary>
    private void Step()
    {
        _game.Step();
        foreach (var effect in EngineObject.FindObjectsByType<VFXStarter>()) _effectsSeen.Add(effect.Name);
        if (DataStore.PlayerData.Scrap < 0) _problems.Add($"Scrap {DataStore.PlayerData.Scrap} at frame {Time.FrameCount}");
        if (_game.Save.WriteCount != _writes)
        {
            _writes = _game.Save.WriteCount;
            try { JsonDocument.Parse(File.ReadAllText(_game.SavePath)).Dispose(); }
            catch (JsonException ex) { _problems.Add($"save unreadable after write {_writes}: {ex.Message}"); }
        }
    }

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

    /// <summary>Holds a drag toward <paramref name="target"/> (ground x and z) until the player is within <paramref name="near"/>.</summary>
    private void WalkTo(Vector3 target, float near = 0.4f, double limit = 20)
    {
        _pointer.Press(Centre);
        Step();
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

    /// <summary>Drags toward <paramref name="target"/> for a while even where the way is blocked, as a player pushing at a lock does.</summary>
    private void Push(Vector3 target, double seconds)
    {
        _pointer.Press(Centre);
        Step();
        var end = Time.Elapsed + seconds;
        while (Time.Elapsed < end)
        {
            var d = target - _player.Transform.Position;
            var flat = new Vector2(d.X, d.Z);
            if (flat.Length() > 0.05f) _pointer.MoveTo(Centre + Vector2.Normalize(flat) * 120f);
            Step();
        }
        _pointer.Release();
        Step();
    }

    private static ScrapYardController Yard(int x, int y) =>
        EngineObject.FindObjectsByType<ScrapYardController>(includeInactive: true)
            .Single(yard => yard.BlockLinker!.X == x && yard.BlockLinker.Y == y);

    private static ScrapBuyerAreaController Buyer() =>
        EngineObject.FindObjectsByType<ScrapBuyerAreaController>(includeInactive: true)
            .Single(b => b.GetComponentInParent<BlockLinker>() is { X: 3, Y: 0 });

    private static int Effects(string name) => EngineObject.FindObjectsByType<VFXStarter>().Count(v => v.Name == name);

    [Fact]
    public void A_new_player_pays_the_buyer_mines_yard_a_sells_and_pays_yard_b_steered_by_drags_alone()
    {
        Boot();
        var data = DataStore.PlayerData;
        Assert.Equal((5, 0, 2m), (data.Coin, data.Scrap, _player.GetHammerPower()));
        var start = Time.Elapsed;
        var buyer = Buyer();
        var yardA = Yard(1, 0);
        var yardB = Yard(1, 1);
        Assert.True(yardA.TryGetScrap(out _));
        Assert.False(buyer.IsPlayMode);
        Assert.False(yardB.Ground.Ground!.ActiveSelf);

        // 1. The buyer's lock, from the open cell next to it.
        Push(BlockTemplate.CellCentre(3, 0), 4);
        RunUntil(() => buyer.IsPlayMode, 6, "the buyer's unlock");
        Assert.Equal((2, 0), (data.Lv, data.Coin));
        Assert.True(buyer.Colider!.Enabled);
        Assert.Contains("BuyerSmoke", _effectsSeen);

        // 2. Yard A, from the walkway in front of its piles, until the last pile breaks and its pieces land.
        var stand = BlockTemplate.CellCentre(1, 0) + new Vector3(0, 0, -1.2f);
        WalkTo(new Vector3(BlockTemplate.CellCentre(2, 0).X - 4, 0, stand.Z));
        WalkTo(stand);
        var group = yardA.ScrapGroups[0]!;
        var scrapPlays = _game.Audio.PlayCount("GetScrap");
        RunUntil(() => group.Current is null, 30, "yard A's last break");
        RunUntil(() => DropItemPool.Scrap!.Items.All(p => !p.Used), 5, "the pieces' landing");
        Assert.Equal(104, data.Scrap);
        // 12 + 24 + 48 pieces of the hits and the large pile's extra piece, each seen landing.
        Assert.Equal(85, _game.Audio.PlayCount("GetScrap") - scrapPlays);
        WalkTo(new Vector3(BlockTemplate.CellCentre(2, 0).X - 4, 0, stand.Z - 2));
        Run(1);
        Assert.Equal(ToolKind.None, _player.Tools.CurrentTool);
        Assert.Null(group.Current);

        // 3. One sale at the buyer.
        var writes = _game.Save.WriteCount;
        WalkTo(BlockTemplate.CellCentre(3, 0) + new Vector3(0, 0, -2.5f), near: 1f);
        RunUntil(() => data.Coin == 30, 5, "the sale");
        Run(0.5);
        Assert.Equal((30, 4), (data.Coin, data.Scrap));
        Assert.Null(buyer.PopTask);

        // 4. Yard B's lock, from the open cell east of it, keeping off yard A's ground and its respawned piles.
        WalkTo(BlockTemplate.CellCentre(2, 0) + new Vector3(-3, 0, -3), near: 0.5f);
        WalkTo(BlockTemplate.CellCentre(2, 1) + new Vector3(-3, 0, 0), near: 0.5f);
        // Toward the lock's edge only: once open, the yard's floor is hammer ground.
        Push(BlockTemplate.CellCentre(1, 1) + new Vector3(BlockTemplate.CellSize / 2 - 0.1f, 0, 0), 4);
        Assert.Equal(4, data.Scrap);
        RunUntil(() => data.Lv == 3, 6, "yard B's lock");
        Assert.Equal(0, data.Coin);
        // The map's placeholder box for the cell never grows back in over the yard.
        RunUntil(() => yardB.Transform.Find("Placeholder") is not null || yardB.Ground.Ground!.ActiveSelf, 8, "yard B's reveal");
        Assert.Null(yardB.Transform.Find("Placeholder"));
        RunUntil(() => yardB.TryGetScrap(out _), 2, "yard B's piles");

        Assert.True(Time.Elapsed - start < 300, $"the loop took {Time.Elapsed - start:0} s");
        Assert.Empty(_problems);
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));

        // A restart on the same folder: everything in play at once.
        _game.Restart();
        _game.Host.InputSource = _pointer;
        Boot();
        data = DataStore.PlayerData;
        Assert.Equal((0, 4, 3), (data.Coin, data.Scrap, data.Lv));
        Assert.True(Buyer().IsPlayMode);
        Assert.True(Yard(1, 0).TryGetScrap(out _));
        Assert.True(Yard(1, 1).TryGetScrap(out _));
        Assert.True(Yard(1, 1).Ground.Ground!.ActiveSelf);
        Assert.Equal(0, Effects("BuyerSmoke") + Effects("SpawnDust"));
        Assert.Empty(_game.Errors);
    }
}
