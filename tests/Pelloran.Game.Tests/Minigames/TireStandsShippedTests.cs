/*
 * Loads the real city layout with the real area table and checks that both tire stands are placed,
 * hidden and usable as a player would find them. The constructor builds the whole map and looks up
 * the two stands, which begin locked; the tests then unlock a cell by its coordinates and step
 * until its stand is ready. The checks after that are geometric: walking paths, camera framing and
 * the pose of the car.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Content.City;
using Pelloran.Content.Minigames;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Game.Tests.CityMap;
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

/// <summary>Both tire stands on the shipped map, built by the area table: locked at first, then open and usable.</summary>
public sealed class TireStandsShippedTests : IDisposable
{
    private readonly MapFixture _map = new();
    private readonly TireTreeGroupController _tree;
    private readonly TireChangeController _change;

    public TireStandsShippedTests()
    {
        _map.Load(IslandLayoutLoader.Load(CityType.City001), CityAnchors.City001, extra: (scene, map) =>
        {
            // Cars and drop pools are registered before the area table builds the stands, so that
            // their templates are already there during the build.
            Content.Player.VehicleTemplates.RegisterCars();
            Content.Scrap.DropPoolTemplates.Build();
            AreaBuilders.Build(scene, map);
        });
        _map.Step(2);
        // The stands are still locked, so inactive objects are searched too. Single also proves
        // that the map holds exactly one stand of each kind.
        _tree = EngineObject.FindObjectsByType<TireTreeGroupController>(includeInactive: true).Single();
        _change = EngineObject.FindObjectsByType<TireChangeController>(includeInactive: true).Single();
    }

    public void Dispose() => _map.Dispose();

    [Fact]
    public void Both_cells_hold_the_real_stands_locked_and_showing_nothing_with_no_error()
    {
        Assert.Equal((3, 1), (_tree._blockLinker!.X, _tree._blockLinker.Y));
        Assert.Equal((3, 3), (_change._blockLinker!.X, _change._blockLinker.Y));
        // A cell that still had its decoration beside the stand would show both, so not even an
        // inactive one may remain.
        foreach (var cell in new[] { _tree._blockLinker.Transform, _change._blockLinker.Transform })
            Assert.Empty(cell.GameObject.GetComponentsInChildren<DecorationLinker>(includeInactive: true));
        Assert.False(_tree.IsPlayMode);
        Assert.All(_tree.Game!.TireTree!.Tires, t => Assert.False(t.GameObject.ActiveSelf));
        Assert.False(_tree.Game.TireTree.Ground!.ActiveSelf);
        Assert.False(_change.Root!.GameObject.ActiveSelf);
        Assert.Null(_change.Customer);
        Assert.Empty(_map.Game.Errors);
    }

    [Fact]
    public void Opened_the_tree_grows_its_spot_is_reachable_from_every_corner_of_its_trigger_and_its_camera_frames_both()
    {
        _map.ForceUnlock(3, 1);
        _map.RunUntil(() => _tree.Spawned);
        _map.Step(5);
        var box = (BoxCollider)_tree._trigger!;
        // Adds the box's offset along the world axes, which relies on the trigger being neither
        // rotated nor scaled.
        var centre = box.Transform.Position + box.Center;
        foreach (var (sx, sz) in new[] { (-1, -1), (-1, 1), (1, -1), (1, 1) })
        {
            // Takes each corner at the bottom of the box and pulls it in by 0.3, so a trigger 4
            // units wide is tested 1.7 from its centre.
            var corner = centre + new Vector3(sx * (box.Size.X / 2 - 0.3f), -box.Size.Y / 2, sz * (box.Size.Z / 2 - 0.3f));
            foreach (var point in _tree.Game!.PlayerMoveTo)
                Assert.Equal(NavPathStatus.Complete, NavMesh.CalculatePath(corner, point.Position, 0.5f).Status);
        }

        // An ordinary camera borrows the pose and field of view of the stand's virtual camera, so
        // the framing can be measured without starting a game.
        var view = new GameObject("Probe").AddComponent<Camera>();
        view.Transform.SetPositionAndRotation(_tree.Vcam!.Transform.Position, _tree.Vcam.Transform.Rotation);
        view.FieldOfView = _tree.Vcam.FieldOfView;
        var spot = _tree.Game!.PlayerMoveTo[^1].Position - new Vector3(0, 0, 1);
        foreach (var p in new[] { _tree.Game.TireTree!.Transform.Position, _tree.Game.TireTree.Tires[^1].Position, spot })
        {
            var v = view.WorldToViewportPoint(p);
            // Viewport coordinates run from 0 to 1 across the screen, so this keeps a margin of 5
            // percent at each edge. Z must be positive because a point behind the camera can also
            // project into that range.
            Assert.True(v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f && v.Z > 0, $"{p} at viewport {v}");
        }
    }

    [Fact]
    public void Opened_the_tire_change_shows_its_car_on_the_lift_facing_the_road_with_its_right_wheels_toward_plus_z()
    {
        _map.ForceUnlock(3, 3);
        _map.RunUntil(() => _change.Customer is not null);
        var car = _change.TargetCar!;
        // The cell's centre is at (30, 30), so the lift holds the car 1.8 units short of it along
        // z.
        Assert.True(Vector3.Distance(new Vector3(30, 1.8f, 28.2f), car.Transform.Position) < 1e-3f);
        Assert.True(car.Transform.Forward.X < -0.99f);
        // Wheels 03 and 04 are the ones whose nuts are tightened in a game, so they have to be on
        // the +z side, with 01 and 02 on the other.
        Assert.True(car.TirePosition03.Z > car.Transform.Position.Z && car.TirePosition04.Z > car.Transform.Position.Z);
        Assert.True(car.TirePosition01.Z < car.Transform.Position.Z && car.TirePosition02.Z < car.Transform.Position.Z);
        Assert.Empty(_map.Game.Errors);
    }
}
