using System.Numerics;
using Pelloran.Content.Player;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Game.Tests.Player;

/// <summary>The shipped player scene driven through the pointer, as a player would.</summary>
public sealed class ShippedSceneTests : IDisposable
{
    private readonly PlayerWorld _world = new();

    public void Dispose() => _world.Dispose();

    private static Vector2 Centre => new(Screen.Width / 2f, Screen.Height / 2f);

    private void Drag(Vector2 offset, double seconds, Action? everyFrame = null)
    {
        _world.Pointer.Press(Centre);
        _world.Step();
        _world.Pointer.MoveTo(Centre + offset);
        var end = Time.UnscaledElapsed + seconds;
        while (Time.UnscaledElapsed < end)
        {
            _world.Step();
            everyFrame?.Invoke();
        }
        _world.Pointer.Release();
        _world.Step();
    }

    public static TheoryData<float, float, float, float, float> Drags => new()
    {
        // pointer offset, world direction, yaw
        { 0, 100, 0, 1, 0 },
        { 100, 0, 1, 0, 90 },
        { 0, -100, 0, -1, 180 },
        { -100, 0, -1, 0, 270 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void A_drag_walks_the_player_the_way_the_pointer_went_on_screen(float px, float py, float wx, float wz, float yaw)
    {
        var player = _world.Shipped();
        _world.Step(2);
        var start = player.Transform.Position;

        Drag(new Vector2(px, py), 0.5);

        var moved = player.Transform.Position - start;
        Assert.Equal(wx * 3f, moved.X, 0);
        Assert.Equal(wz * 3f, moved.Z, 0);
        Assert.Equal(yaw, player.Rotator.EulerAngles.Y, 1);
        _world.StepSeconds(1);
        // The camera follows, so compare against where the start point now shows.
        var startNow = PlayerCamera.Main!.WorldToScreenPoint(start);
        var playerNow = PlayerCamera.Main.WorldToScreenPoint(player.Transform.Position);
        var onScreen = new Vector2(playerNow.X - startNow.X, playerNow.Y - startNow.Y);
        Assert.True(Vector2.Dot(Vector2.Normalize(onScreen), Vector2.Normalize(new Vector2(px, py))) > 0.9f, $"moved {onScreen} on screen");
        Assert.True(player.AnimationPlayer.IsPlaying(player.Clips.Idle));
    }

    public static TheoryData<float, float, double, bool> EdgeDrags => new()
    {
        { 0, 100, 1 / 60.0, false },
        { 100, 0, 1 / 60.0, false },
        { 0, -100, 1 / 60.0, false },
        { -100, 0, 1 / 60.0, false },
        { 100, 100, 1 / 60.0, false },
        { 100, 0, 0.1, false },
        { 100, 8, 0.1, false },
        // Riding at 0.1 s frames a step is 1.2, the longest a step gets.
        { 100, 0, 0.1, true },
        { 100, 8, 0.1, true },
    };

    [Theory]
    [MemberData(nameof(EdgeDrags))]
    public void Long_drags_keep_the_player_on_walkable_ground_and_out_of_the_pile(float px, float py, double frame, bool ride)
    {
        var player = _world.Shipped();
        _world.Step(2);
        if (ride)
        {
            player.SetVehicle(new Pelloran.Core.CarData { CarType = Pelloran.Core.CarType.MortorCycle });
            player.GetInVehicle();
        }
        ((TestFrameClock)_world.Host.Clock).Delta = frame;
        var grid = NavWorld.Get().Grid;
        // The stand-in yard faces -x: the middle pile's 1.2 depth runs along x and its 1.6 width along z,
        // blocked on the walkability grid to its quarter-unit cells.
        var quarter = new Vector3(0.25f, 0, 0.25f);
        var pileMin = PlayerSceneContent.PilePosition - new Vector3(0.6f, 0, PlayerSceneContent.PileSize / 2) + quarter;
        var pileMax = PlayerSceneContent.PilePosition + new Vector3(0.6f, 0, PlayerSceneContent.PileSize / 2) - quarter;
        // The hammer breaks the pile while the player pushes at it: a part knocked off no longer blocks its
        // share of the way, and a respawn may put the pile back around a player standing in its place.
        var middle = EngineObject.FindFirstObjectByType<Pelloran.Scrap.ScrapYardController>()!.ScrapGroups[0]!.Scraps[1]!;
        var broken = false;

        Drag(new Vector2(px, py), 10, () =>
        {
            var p = player.Transform.Position;
            var cell = grid.CellAt(p.X, p.Z);
            Assert.True(cell >= 0 && grid.IsWalkable(cell), $"off the ground at {p}");
            var inside = p.X > pileMin.X + 1e-3f && p.X < pileMax.X - 1e-3f && p.Z > pileMin.Z + 1e-3f && p.Z < pileMax.Z - 1e-3f;
            broken |= middle.Parts.Any(part => !part!.ActiveSelf) || !middle.Root!.ActiveSelf;
            Assert.False(inside && !broken, $"inside the pile at {p}");
        });

        var end = player.Transform.Position;
        Assert.InRange(end.X, -14.6f, 14.6f);
        Assert.InRange(end.Z, -14.6f, 14.6f);
    }

    [Fact]
    public void A_diagonal_drag_at_the_edge_slides_along_it()
    {
        var player = _world.Shipped();
        _world.Step(2);
        Drag(new Vector2(0, -100), 5);
        var atEdge = player.Transform.Position;
        // The root keeps the agent's radius, to the grid's quarter-unit cells, from the edge at -15.
        Assert.InRange(atEdge.Z, -14.7f, -14.4f);

        Drag(new Vector2(-100, -100), 1);

        var slid = player.Transform.Position;
        Assert.Equal(atEdge.Z, slid.Z, 2);
        Assert.True(slid.X < atEdge.X - 2f, $"slid from {atEdge} to {slid}");
    }

    [Fact]
    public void At_the_pile_the_golden_hammer_swings_with_one_hit_per_swing_and_walking_away_puts_it_away()
    {
        var player = _world.Shipped();
        _world.Step(2);
        // Walk east into the pile's face.
        Drag(new Vector2(100, 0), 1.6);
        Assert.True(player.Tools.HasEquipTool);
        var tools = player.Tools.GetHammerTools()!;
        Assert.True(tools._goldenHammer!.ActiveSelf);

        _world.StepSeconds(4.0);
        // Each hit of the player's power 2 takes 2 hit points off the yard's piles.
        var yard = EngineObject.FindFirstObjectByType<Pelloran.Scrap.ScrapYardController>()!;
        var hits = yard.ScrapGroups.SelectMany(g => g!.Scraps).Sum(p => (int)((p!.TotalHp - p.HP) / 2m));
        Assert.InRange(hits, 4, 6);

        // The hit area covers the yard's floor, and a swing keeps the hammer out within its reach of the area.
        Drag(new Vector2(-100, 0), 1.5);
        _world.StepSeconds(1.0);
        Assert.False(player.Tools.HasEquipTool, $"hammer still out at {player.Transform.Position}");
        Assert.Equal(AreaType.None, player.StayingArea);
    }

}
