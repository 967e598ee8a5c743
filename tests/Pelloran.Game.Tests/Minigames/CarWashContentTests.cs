/*
 * Measures the car wash bay as it is built, without starting a game. The constructor makes one bay
 * and one car, and small helpers place the gantry, the roller and the side washers by hand. Rays
 * from the nozzles then show where they reach the dirt, while other tests compare the van's bounds
 * with the dirt shell and the shell's faces with their atlas rectangles. Since no game runs,
 * nothing moves between a helper's call and the measurement.
 */
using System.Numerics;
using Pelloran.Content.Minigames;
using Pelloran.Content.Player;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.Core;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>The shipped car wash bay measured without play: travel, nozzle reach, the shell's fit and its atlas.</summary>
public sealed class CarWashContentTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private CarWashGameController _wash = null!;
    private CarWashCarController _car = null!;

    public CarWashContentTests()
    {
        _game.LoadScene(_ =>
        {
            // Game supplies a template; the controller on its copy is instantiated again and
            // switched on. Reset is not called here, so the car has to be made from the bay's car
            // template by hand.
            var template = EngineObject.Instantiate(CarWashTemplates.Game(CarWashTemplates.MudAtlas));
            _wash = EngineObject.Instantiate(template.GetComponent<CarWashGameController>()!);
            _wash.GameObject.SetActive(true);
            _car = EngineObject.Instantiate(_wash.CarTemplate!, _wash.Transform);
            _car.GameObject.SetActive(true);
        });
        _game.Step();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// RaycastAll is needed because another collider may lie in front of the dirt; the hits are
    /// filtered by the dirt object's name, so renaming that object would make every reach test
    /// miss.
    /// </summary>
    private static bool HitsDirt(Transform nozzle, float length = CarWashGameController.NozzleRayLength) =>
        Physics.RaycastAll(nozzle.Position, nozzle.Forward, length).Any(h => h.GameObject.Name == CarWashGameController.CarDirtName);

    private Transform Gantry => _wash.Gantry!.Transform;

    private void GantryAtZ(float z) => Gantry.LocalPosition = Gantry.LocalPosition with { Z = z };

    /// <summary>
    /// The height is local to the roller's parent, while the overhead test passes a world height,
    /// so it relies on the two agreeing.
    /// </summary>
    private void RollerAt(float y)
    {
        var m = _wash.MainWasher!.Transform;
        m.LocalPosition = m.LocalPosition with { Y = y };
    }

    private void SidesAt(float offset)
    {
        foreach (var w in new[] { _wash.LeftWasher!, _wash.RightWasher! })
        {
            // No game start has prepared the side washers in this fixture, so each is initialised
            // before it is moved.
            w.Initialize();
            w.MoveBy(offset);
        }
    }

    [Fact]
    public void The_gantry_collider_meets_the_win_trigger_after_8_9_of_travel()
    {
        var movable = Gantry.Find(CarWashGameController.MovableWasherName)!.GetComponent<BoxCollider>()!;
        var win = _wash.WinCollider!.GetComponent<BoxCollider>()!;
        // The gap runs from the moving box's front face to the trigger's near face. Adding half
        // sizes to the positions is right only while both boxes are centred on their objects and
        // unscaled. At 0.9 units a second, 8.9 takes about 9.89 seconds, the time the game tests
        // expect.
        var front = movable.Transform.Position.Z + movable.Size.Z * 0.5f;
        var near = win.Transform.Position.Z - win.Size.Z * 0.5f;
        Assert.Equal(8.9f, near - front, 0.02f);
    }

    [Fact]
    public void No_nozzle_meets_the_dirt_at_rest()
    {
        // The first and last positions lie 8.9 apart, as long as the whole travel (-4.6 + 8.9 =
        // 4.3).
        foreach (var z in new[] { -4.6f, -2f, 0f, 2f, 4.3f })
        {
            GantryAtZ(z);
            foreach (var n in _wash.MainWashers.Concat(_wash.FrontWashers).Concat(_wash.SideWashers))
                Assert.False(HitsDirt(n), $"{n.Transform.Path} reaches the dirt at rest with the gantry at z {z}");
        }
    }

    [Theory]
    [InlineData(-1.5f)]   // over the cabin's back
    [InlineData(0f)]      // over the cabin
    [InlineData(2.6f)]    // over the bonnet
    public void Every_overhead_nozzle_meets_the_dirt_at_clearance_height(float z)
    {
        GantryAtZ(z - 0.35f);
        var bottom = _wash.BottomCollider!;
        // The ray falls from y 20 through everything below and the highest dirt hit counts as the
        // surface. Max throws on an empty sequence, so a spot without dirt fails the test instead
        // of giving a false height.
        var top = Physics.RaycastAll(bottom.Position with { Y = 20 }, -Vector3.UnitY, 30).Where(h => h.GameObject.Name == CarWashGameController.CarDirtName).Max(h => h.Point.Y);
        RollerAt(top + 0.5f);
        foreach (var n in _wash.MainWashers)
        {
            // The cabin is narrower than the outer nozzles: those reach the body beside it only off the cabin.
            var cabin = CarModels.CabinBox(CarType.Car005);
            // The cabin's half length is widened by the shell's growth, because the nozzles meet
            // the dirt shell and not the bare cabin, and both are scaled to the van.
            var overCabin = MathF.Abs(z - CarWashTemplates.VanScale * cabin.Centre.Z) < CarWashTemplates.VanScale * (cabin.Size.Z * 0.5f + CarWashTemplates.ShellGrow);
            if (overCabin && MathF.Abs(n.LocalPosition.X) > 1.4f) continue;
            Assert.True(HitsDirt(n), $"{n.Transform.Path} at x {n.LocalPosition.X} misses the dirt over z {z}");
        }
    }

    [Theory]
    [InlineData(-2.8f)]
    [InlineData(-1f)]
    [InlineData(0.5f)]
    [InlineData(2.8f)]
    public void Every_side_nozzle_low_on_the_van_meets_the_dirt_at_full_offset(float z)
    {
        GantryAtZ(z);
        SidesAt(CarWashTemplates.SideMaxOffset);
        var cabinTop = CarWashTemplates.VanScale * (CarModels.CabinBox(CarType.Car005).Centre.Y + CarModels.CabinBox(CarType.Car005).Size.Y * 0.5f);
        var cabin = CarModels.CabinBox(CarType.Car005);
        // The shell's growth is left out here and in cabinTop, so a nozzle facing only that thin
        // margin is not required to hit.
        var overCabin = MathF.Abs(z - CarWashTemplates.VanScale * cabin.Centre.Z) < CarWashTemplates.VanScale * cabin.Size.Z * 0.5f;
        foreach (var n in _wash.SideWashers)
        {
            var y = n.Position.Y;
            var onBody = y < CarWashTemplates.VanScale * (CarModels.BodyBottom + CarModels.Measures[(int)CarType.Car005].Hb);
            // A nozzle above the body is still tested when it is level with the cabin and beside
            // it; elsewhere it would look over the bonnet or the back and is skipped.
            if (!onBody && !(overCabin && y < cabinTop)) continue;
            Assert.True(HitsDirt(n), $"{n.Transform.Path} at y {y} misses the dirt at z {z}");
        }
    }

    [Fact]
    public void Nothing_of_the_van_above_its_wheels_pokes_out_of_the_shell()
    {
        var shell = _car.DirtySkinnedMeshRenderer!;
        // Each box is grown on every side as the shell is. Carrying only two opposite corners into
        // world space gives a true box only while the shell is not rotated.
        var boxes = CarWashTemplates.ShellBoxes.Select(b => Bounds.FromMinMax(
            shell.Transform.TransformPoint(b.Centre - b.Size * 0.5f - new Vector3(CarWashTemplates.ShellGrow)),
            shell.Transform.TransformPoint(b.Centre + b.Size * 0.5f + new Vector3(CarWashTemplates.ShellGrow)))).ToArray();
        var wheelTop = CarWashTemplates.VanScale * CarModels.WheelRadius * 2;
        foreach (var r in _car.GetComponentsInChildren<MeshRenderer>())
        {
            if (r == shell || _car.Wheels.Any(w => r.Transform.IsChildOf(w.Transform))) continue;
            var b = r.Bounds;
            // Parts that end at or below the top of the wheels are let off, since the shell does
            // not have to cover them.
            if (b.Max.Y <= wheelTop) continue;
            // Both corners must lie in the same box, which then holds the whole part; a part that
            // spans two boxes fails even if they cover it together. The 0.001 forgives faces that
            // are flush.
            Assert.True(boxes.Any(box => box.Contains(b.Min + new Vector3(0.001f)) && box.Contains(b.Max - new Vector3(0.001f))),
                $"{r.Transform.Path} ({b.Min}..{b.Max}) pokes out of the shell");
        }
    }

    [Fact]
    public void Each_face_has_its_own_atlas_rectangle_at_one_density()
    {
        CarWashTemplates.ShellMesh(out var rects);
        Assert.Equal(10, rects.Count);
        foreach (var r in rects)
        {
            Assert.InRange(r.X, 0, CarWashTemplates.AtlasSize - r.Width);
            Assert.InRange(r.Y, 0, CarWashTemplates.AtlasSize - r.Height);
            // Texels per world unit may differ by 2 percent, which leaves room for rectangles
            // rounded to whole texels.
            Assert.Equal(CarWashTemplates.TexelsPerUnit, r.Width / r.WorldWidth, CarWashTemplates.TexelsPerUnit * 0.02f);
            Assert.Equal(CarWashTemplates.TexelsPerUnit, r.Height / r.WorldHeight, CarWashTemplates.TexelsPerUnit * 0.02f);
        }
        // Starting j after i compares each pair once, 45 pairs for ten faces.
        for (var i = 0; i < rects.Count; i++)
        for (var j = i + 1; j < rects.Count; j++)
        {
            var (a, b) = (rects[i], rects[j]);
            // Two rectangles are apart when a full gutter separates them along at least one axis.
            // If a starts at x 0 and is 100 wide, b must start at 100 plus the gutter or later,
            // unless they are apart in another direction.
            var apart = a.X + a.Width + CarWashTemplates.Gutter <= b.X || b.X + b.Width + CarWashTemplates.Gutter <= a.X
                     || a.Y + a.Height + CarWashTemplates.Gutter <= b.Y || b.Y + b.Height + CarWashTemplates.Gutter <= a.Y;
            Assert.True(apart, $"faces {a.Face} and {b.Face} share texels");
        }
    }
}
