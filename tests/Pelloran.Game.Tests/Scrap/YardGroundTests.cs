/*
 * Boots the game scene with yard B unlocked and checks its floor in two ways: by sampling points
 * against the hit areas, and by riding a motorcycle in. BootWithYardBPaid must run first in a
 * test, since it fills the player data, loads the scene and sets _player. The constructor has
 * already made _pointer the host's input source, so presses and drags on it steer the player as
 * frames are stepped.
 */
using System.Numerics;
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

/// <summary>Yard B on the shipped map, paid: every bit of its floor is hammer ground.</summary>
public sealed class YardGroundTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly DragPointer _pointer = new();
    private CharacterNavigator _player = null!;

    public YardGroundTests() => _game.Host.InputSource = _pointer;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Worked out on each read, so it follows the current screen size.
    /// </summary>
    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private ScrapYardController BootWithYardBPaid()
    {
        var data = DataStore.PlayerData;
        data.LvCount = 10;
        // Both locks are recorded before the scene is loaded, so that it is built with them
        // already paid. The second id ends in 1, 1, the cell of the yard looked up below.
        data.AddLockData(CityType.City001, Block.MakeId(CityType.City001, 0, 3, 0), 0);
        data.AddLockData(CityType.City001, Block.MakeId(CityType.City001, 0, 1, 1), 0);
        _game.InLoop(() => _game.LoadScene(GameScene.Build, GameScene.Name));
        _game.StepSeconds(1);
        _player = PlayerAccsessor.Player!;
        // Inactive yards are searched too, and Single fails the test unless exactly one yard sits
        // at that cell.
        return EngineObject.FindObjectsByType<ScrapYardController>(includeInactive: true)
            .Single(y => y.BlockLinker is { X: 1, Y: 1 });
    }

    private static bool InsideAnyHitArea(ScrapYardController yard, Vector3 p)
    {
        foreach (var group in yard.ScrapGroups)
        {
            var box = (BoxCollider)group!.HammerArea!.Collider!;
            // A disabled collider covers nothing, so a group whose area is off leaves its floor
            // uncovered.
            if (!box.Enabled) continue;
            // The point is lifted to the box's own height and taken into its local space, so only
            // the footprint counts and a turned box is still measured along its own sides. Points
            // on the edge count as inside.
            var local = box.Transform.InverseTransformPoint(p with { Y = box.Transform.Position.Y }) - box.Center;
            if (MathF.Abs(local.X) <= box.Size.X / 2 && MathF.Abs(local.Z) <= box.Size.Z / 2) return true;
        }
        return false;
    }

    [Fact]
    public void Every_walkable_point_of_yard_bs_floor_lies_inside_a_hit_area()
    {
        var yard = BootWithYardBPaid();
        Assert.Equal(2, yard.ScrapGroups.Count);
        var grid = NavWorld.Get().Grid;
        var centre = BlockTemplate.CellCentre(1, 1);
        var walkable = 0;
        var dead = new List<Vector3>();
        const float half = Pelloran.Content.Scrap.ScrapYardTemplates.GroundSize / 2;
        // Samples lie 0.2 apart and start 0.05 inside the border, which keeps them off the exact
        // edge of the floor.
        for (var dx = -half + 0.05f; dx < half; dx += 0.2f)
        for (var dz = -half + 0.05f; dz < half; dz += 0.2f)
        {
            var p = centre + new Vector3(dx, 0, dz);
            var cell = grid.CellAt(p.X, p.Z);
            // Points off the grid or on blocked cells are skipped, as no character can stand there
            // to need a hit area.
            if (cell < 0 || !grid.IsWalkable(cell)) continue;
            walkable++;
            if (!InsideAnyHitArea(yard, p)) dead.Add(p);
        }
        // Guards against an empty pass: with few or no walkable points the check for uncovered
        // ones would prove nothing.
        Assert.True(walkable > 1200, $"only {walkable} walkable points in yard B");
        Assert.True(dead.Count == 0, $"{dead.Count} walkable points outside every hit area, e.g. {string.Join(", ", dead.Take(5))}");
    }

    [Theory]
    // Along the line between the two groups, and along the far edge behind the first group's piles.
    [InlineData(-1.2f)]
    [InlineData(4.3f)]
    public void A_rider_entering_yard_b_anywhere_gets_off_and_takes_the_hammer_out(float dz)
    {
        BootWithYardBPaid();
        var lane = BlockTemplate.CellCentre(1, 1).Z + dz;
        // Starts in the neighbouring cell to the east, outside the yard, so that the rider has to
        // cross its border.
        Assert.True(_player.Agent.Warp(new Vector3(BlockTemplate.CellCentre(2, 1).X, 0, lane)));
        _player.SetVehicle(new CarData { CarType = CarType.MortorCycle });
        _player.GetInVehicle();
        _game.Step(2);
        // Confirms that the player is mounted at the start; without this, the later check that he
        // is off the vehicle could pass with no ride at all.
        Assert.True(_player.IsInVehicle());

        // Ride west into the yard along the lane, then stop.
        _pointer.Press(Centre);
        _game.Step();
        _pointer.MoveTo(Centre + new Vector2(-120, 0));
        // Rides until 2 units east of the yard's centre, or for 3 seconds if something blocks the
        // way.
        var end = Time.Elapsed + 3;
        while (Time.Elapsed < end && _player.Transform.Position.X > BlockTemplate.CellCentre(1, 1).X + 2f) _game.Step();
        _pointer.Release();
        _game.StepSeconds(0.5);

        // Shows that the ride ended within the yard, so that getting off and taking out the hammer
        // are judged in the right place.
        Assert.InRange(_player.Transform.Position.X, BlockTemplate.CellCentre(1, 1).X - 5, BlockTemplate.CellCentre(1, 1).X + 4);
        Assert.False(_player.IsInVehicle(), $"still riding at {_player.Transform.Position}");
        Assert.True(_player.Tools.HasEquipTool, $"no hammer at {_player.Transform.Position}");
    }
}
