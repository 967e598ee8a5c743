/*
 * Projects world labels and HUD graphics to screen rectangles and asserts that labels lie inside
 * the window and overlap no HUD element. Boot sets the window size and player data before it loads
 * the scene, then returns the player. LabelRect and HudRects measure what is on screen at that
 * moment, so they are called again after the player moves or the window changes. The tests cover a
 * fresh start, the pads around single locks and a walk along island 0's road.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Core;
using Pelloran.Player;

namespace Pelloran.Game.Tests.CityMap;

/// <summary>
/// World labels on the shipped map, seen through the player's real camera at the window shapes a player uses:
/// prices stay inside the window and out from under the HUD.
/// </summary>
public sealed class WorldLabelTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    public static TheoryData<int, int> Windows => new() { { 540, 960 }, { 1280, 720 }, { 800, 600 } };

    /// <summary>
    /// The size and the data edits come before the load, so the scene is built from them. The
    /// tutorial panel is closed before control returns to the test.
    /// </summary>
    private CharacterNavigator Boot(int w, int h, Action<PlayerData>? data = null)
    {
        Screen.SetSize(w, h);
        data?.Invoke(DataStore.PlayerData);
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        _game.Step(2);
        Meta.TutorialPanel.Close(_game);
        return PlayerAccsessor.Player!;
    }

    private readonly record struct ScreenRect(Vector2 Min, Vector2 Max)
    {
        /// <summary>
        /// Strict comparisons: rectangles that only share an edge do not overlap. One ending at X
        /// 100 and one starting at X 100 are clear of each other, while Inside accepts a rectangle
        /// that touches the window's border.
        /// </summary>
        public bool Overlaps(ScreenRect o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public bool Inside(int w, int h) => Min.X >= 0 && Min.Y >= 0 && Max.X <= w && Max.Y <= h;
        public override string ToString() => $"({Min.X:0},{Min.Y:0})-({Max.X:0},{Max.Y:0})";
    }

    /// <summary>Every HUD element drawn now, as the screen rectangle it covers.</summary>
    private static List<(string Name, ScreenRect Rect)> HudRects()
    {
        var hud = UiSystem.Get().Find("HUD")!;
        var list = new List<(string, ScreenRect)>();
        foreach (var g in hud.GetComponentsInChildren<Graphic>())
        {
            // Graphics that are not drawn, or for which LocalExtent reports no extent, cover
            // nothing and are left out.
            if (!g.IsDrawn || !WorldLabelLayout.LocalExtent(g, g.Rect, out var min, out var max)) continue;
            var a = g.Transform.TransformPoint(new Vector3(min, 0));
            var b = g.Transform.TransformPoint(new Vector3(max, 0));
            // The two transformed corners are sorted per axis, so a transform that flips the
            // graphic still gives Min below Max.
            list.Add((g.Transform.Path, new ScreenRect(Vector2.Min(new(a.X, a.Y), new(b.X, b.Y)), Vector2.Max(new(a.X, a.Y), new(b.X, b.Y)))));
        }
        Assert.NotEmpty(list);
        return list;
    }

    /// <summary>Where a world label's drawn graphics land on screen, projected here from their corners and the layout's shift.</summary>
    private static ScreenRect LabelRect(Canvas label)
    {
        var cam = PlayerCamera.Main!;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var g in label.GetComponentsInChildren<Graphic>())
        {
            if (!WorldLabelLayout.LocalExtent(g, g.Rect, out var lmin, out var lmax)) continue;
            // All four corners are projected, because a label turned or seen in perspective may
            // have its screen extremes at any of them. The placement offset is added in world
            // space, before the projection.
            foreach (var corner in new[] { lmin, lmax, new Vector2(lmin.X, lmax.Y), new Vector2(lmax.X, lmin.Y) })
            {
                var s = cam.WorldToScreenPoint(g.Transform.TransformPoint(new Vector3(corner, 0)) + label.PlacementOffset);
                min = Vector2.Min(min, new Vector2(s.X, s.Y));
                max = Vector2.Max(max, new Vector2(s.X, s.Y));
            }
        }
        return new ScreenRect(min, max);
    }

    /// <summary>
    /// A hidden label fails here at once. The HUD is measured again on each call, so the check fits
    /// the current window size and player position.
    /// </summary>
    private static void AssertReadable(Canvas label, string what)
    {
        Assert.False(label.PlacementHidden, $"{what} is hidden");
        var rect = LabelRect(label);
        Assert.True(rect.Inside(Screen.Width, Screen.Height), $"{what} at {rect} leaves the {Screen.Width}x{Screen.Height} window");
        foreach (var (name, hud) in HudRects())
            Assert.False(rect.Overlaps(hud), $"{what} at {rect} lies under {name} at {hud}");
    }

    private static Canvas CostLabelOf(Block block) => block.LockCostText!.GetComponentInParent<Canvas>()!;

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_a_fresh_start_the_buyers_lock_shows_its_padlock_and_price_below_the_hud(int w, int h)
    {
        Boot(w, h);
        _game.StepSeconds(0.5);
        // Cell (3,0) holds the lock called the buyer here; a fresh save must show it active with a
        // price of 5.
        var buyer = WorldMapAccessor.Instance!.GetBlock(3, 0)!;
        Assert.True(buyer.Locker!.ActiveInHierarchy);
        Assert.Equal("5", buyer.LockCostText!.Value);
        AssertReadable(CostLabelOf(buyer), "the buyer's price");

        var cam = PlayerCamera.Main!;
        var hud = HudRects();
        foreach (var r in buyer.Locker.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name is "LockBody" or "Shackle"))
        {
            var b = r.Bounds;
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            for (var i = 0; i < 8; i++)
            {
                // The three bits of i pick min or max for X, Y and Z, which visits the eight
                // corners of the bounds. For i = 5, binary 101, that is max X, min Y, max Z.
                var corner = new Vector3((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);
                var s = cam.WorldToScreenPoint(corner);
                lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
                hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
            }
            var rect = new ScreenRect(lo, hi);
            Assert.True(rect.Inside(w, h), $"the padlock's {r.Name} at {rect} leaves the window");
            Assert.DoesNotContain(hud, e => e.Rect.Overlaps(rect));
        }
        // The player stands in the lower half of the view.
        Assert.True(cam.WorldToScreenPoint(PlayerAccsessor.Player!.Transform.Position).Y < h / 2f);
    }

    /// <summary>Every lock of the first two islands, each with the others paid, so it is the one to pay next.</summary>
    public static IEnumerable<object[]> IslandLocks()
    {
        var layout = IslandLayoutLoader.Load(CityType.City001)!;
        // Rows that are not locks, or have no block type, are passed over; each of the others
        // becomes one theory case.
        for (var island = 0; island <= 1; island++)
            foreach (var row in layout.Islands[island].Blocks)
                if (row.LockType == BlockLockType.Lock && row.BlockType != BlockType.None)
                    yield return new object[] { island, row.BlockPlace.X, row.BlockPlace.Y };
    }

    [Theory]
    [MemberData(nameof(IslandLocks))]
    public void Standing_on_a_locks_pad_its_price_is_inside_the_window_and_clear_of_the_hud(int island, int x, int y)
    {
        var layout = IslandLayoutLoader.Load(CityType.City001)!;
        var player = Boot(540, 960, data =>
        {
            data.LvCount = 40;
            data.Coin = 0;
            data.Locks.Clear();
            // Pays the locks from island 0 up to the tested island, except the tested one. For a
            // lock on island 1 that includes the whole of island 0. Coin is 0, so the player has
            // nothing to pay with while standing on the pad.
            for (var i = 0; i <= island; i++)
                foreach (var row in layout.Islands[i].Blocks)
                    if (row.LockType == BlockLockType.Lock && (row.BlockPlace.X, row.BlockPlace.Y) != (x, y))
                        data.AddLockData(CityType.City001, Block.MakeId(CityType.City001, i, row.BlockPlace.X, row.BlockPlace.Y), 0);
        });
        var block = WorldMapAccessor.Instance!.GetBlock(x, y)!;
        Assert.True(block.Locker!.ActiveInHierarchy, $"lock {x},{y} is not shown");
        var stood = 0;
        foreach (var dir in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
        {
            // Only an existing, open neighbour gives a side to stand on; the other directions are
            // skipped, not failed.
            var n = WorldMapAccessor.Instance.GetBlock(x + (int)dir.X, y + (int)dir.Z);
            if (n is null || n.LockType != BlockLockType.Unlock || n.BlockType == BlockType.None) continue;
            // One unit into the open neighbour: inside the lock's pay area, which reaches 1.5 units out.
            var spot = BlockTemplate.CellCentre(x, y) + dir * (BlockTemplate.CellSize / 2 + 1);
            // A wash's pad by the cell's edge would start its game and take the camera: stand beside it.
            if (Physics.OverlapSphere(spot + Vector3.UnitY, 0.4f).Any(c => c.GetComponent<Pelloran.Minigames.WindowWashPopupArea>() is not null || c.GetComponent<Pelloran.Minigames.CarWashPopupArea>() is not null))
                spot += new Vector3(dir.Z, 0, dir.X) * 2.5f;
            if (!player.Agent.Warp(spot)) continue;
            // Uses the place where the warp really put the player, and drops it if it is more than
            // 6.5 from the lock's centre on either axis.
            var p = player.Transform.Position - BlockTemplate.CellCentre(x, y);
            if (MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) > 6.5f) continue;
            _game.StepSeconds(1.2);
            stood++;
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (800, 600) })
            {
                Screen.SetSize(w, h);
                _game.Step(2);
                AssertReadable(CostLabelOf(block), $"at {w}x{h}, lock {x},{y} from {dir}, player at {player.Transform.Position}");
            }
            // Back to the window size of the boot, so that the next direction starts from the same
            // view.
            Screen.SetSize(540, 960);
        }
        // Every direction can be skipped above, so the count keeps a lock that was never tested
        // from passing.
        Assert.True(stood > 0, $"no pad of lock {x},{y} to stand on");
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Walking_island_0s_road_no_world_label_lies_under_the_hud(int w, int h)
    {
        var layout = IslandLayoutLoader.Load(CityType.City001)!;
        var player = Boot(w, h, data =>
        {
            data.LvCount = 40;
            data.Coin = 0;
            data.Locks.Clear();
            // The road's blocks paid, so the locks beside it all show their prices.
            foreach (var row in layout.Islands[0].Blocks)
                if (row.LockType == BlockLockType.Lock && (row.BlockPlace.X == 2 || (row.BlockPlace.X, row.BlockPlace.Y) == (3, 0)))
                    data.AddLockData(CityType.City001, Block.MakeId(CityType.City001, 0, row.BlockPlace.X, row.BlockPlace.Y), 0);
        });
        var checkedLabels = 0;
        // Stops at z 0, 2.5 and so on up to 60, which makes 25 places. A warp that fails here
        // fails the test, whereas the pad test skips such a place.
        for (var z = 0f; z <= 60f; z += 2.5f)
        {
            Assert.True(player.Agent.Warp(new Vector3(20, 0, z)), $"road at z {z}");
            _game.StepSeconds(0.6);
            var hud = HudRects();
            foreach (var canvas in UiSystem.Get().CanvasesTopFirst().Where(c => c.RenderMode == CanvasRenderMode.WorldSpace && c.FaceCamera).ToList())
            {
                // A label the layout has hidden is accepted here, since it covers nothing; in
                // AssertReadable it is a failure.
                if (canvas.PlacementHidden) continue;
                var rect = LabelRect(canvas);
                checkedLabels++;
                Assert.True(rect.Inside(w, h), $"{canvas.Transform.Path} at {rect} leaves the window at z {z}");
                foreach (var (name, r) in hud)
                    Assert.False(rect.Overlaps(r), $"{canvas.Transform.Path} at {rect} lies under {name} at {r}, player at z {z}");
            }
        }
        // Counts label sightings over the whole walk, not different labels: one label seen from
        // three places adds three. The bound keeps the test from passing when nearly all labels
        // are hidden or missing.
        Assert.True(checkedLabels > 20, $"only {checkedLabels} labels seen");
    }
}
