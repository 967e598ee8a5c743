using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Navigation;

// With the serial tests: the allocation test reads only its own thread's counter, yet it has read some
// kilobytes too many while other tests allocated beside it.
// Holds an allocation count; like the tween allocation test, such counts now and then pick up a few hundred
// bytes when other tests run alongside, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public class NavPathfinderTests
{
    // 20 x 10 field; the wall at x = 10 runs from z = 0 to z = 7, leaving a way round at the top.
    static readonly NavBox Field = NavBox.At(new Vector3(10, -0.5f, 5), new Vector3(20, 1, 10));
    static readonly NavBox Wall = NavBox.At(new Vector3(10, 0.5f, 3.5f), new Vector3(1, 1, 7));

    static (NavGrid Grid, NavPathfinder Finder) Make(NavBox[] surfaces, NavBox[] obstacles)
    {
        var grid = new NavGrid();
        grid.Build(surfaces, obstacles);
        return (grid, new NavPathfinder(grid));
    }

    static void AssertKeepsClearance(NavGrid grid, NavPath path, float radius)
    {
        for (int i = 1; i < path.CornerCount; i++)
        {
            var a = path.Corners[i - 1];
            var b = path.Corners[i];
            int steps = (int)(Vector3.Distance(a, b) / 0.05f) + 1;
            for (int s = 0; s <= steps; s++)
            {
                var p = Vector3.Lerp(a, b, s / (float)steps);
                int cell = grid.CellAt(p.X, p.Z);
                Assert.True(grid.Clearance(cell) >= radius - 1e-3f, $"segment {i} passes {p} with clearance {grid.Clearance(cell)}");
            }
        }
    }

    [Fact]
    public void A_path_bends_around_an_obstacle_and_goes_straight_once_it_is_gone()
    {
        var (grid, finder) = Make([Field], [Wall]);
        var path = new NavPath();
        var from = new Vector3(5, 0, 2);
        var to = new Vector3(15, 0, 2);

        Assert.Equal(NavPathStatus.Complete, finder.CalculatePath(from, to, 0.5f, path));
        Assert.True(path.CornerCount >= 3);
        Assert.Equal(from, path.Corners[0]);
        Assert.Equal(to, path.End);
        Assert.True(path.Corners.Max(c => c.Z) > 7.5f, "goes round the top of the wall");
        // Smoothing leaves only the corners at the wall's end, not one per cell.
        Assert.True(path.CornerCount <= 5, $"{path.CornerCount} corners");
        AssertKeepsClearance(grid, path, 0.5f);

        var (lo, hi) = Wall.WorldBounds();
        grid.Patch(lo.X, lo.Z, hi.X, hi.Z, [Field], []);
        Assert.Equal(NavPathStatus.Complete, finder.CalculatePath(from, to, 0.5f, path));
        Assert.Equal(2, path.CornerCount);
        Assert.Equal(10f, path.Length, 3);
    }

    [Fact]
    public void An_enclosed_target_gives_a_partial_path_to_the_nearest_reachable_point()
    {
        var target = new Vector3(15, 0, 5);
        var ring = new[]
        {
            NavBox.At(new Vector3(15, 0.5f, 6.75f), new Vector3(3.5f, 1, 0.5f)),
            NavBox.At(new Vector3(15, 0.5f, 3.25f), new Vector3(3.5f, 1, 0.5f)),
            NavBox.At(new Vector3(13.25f, 0.5f, 5), new Vector3(0.5f, 1, 3.5f)),
            NavBox.At(new Vector3(16.75f, 0.5f, 5), new Vector3(0.5f, 1, 3.5f)),
        };
        var (grid, finder) = Make([Field], ring);
        var path = new NavPath();

        Assert.Equal(NavPathStatus.Partial, finder.CalculatePath(new Vector3(3, 0, 5), target, 0.5f, path));
        var end = path.End;
        Assert.True(MathF.Abs(end.X - 15) > 2f || MathF.Abs(end.Z - 5) > 2f, $"stops outside the ring, at {end}");
        // The ring's outer faces are 2 u from the target; a 0.5 radius keeps the end just beyond them.
        Assert.InRange(Vector3.Distance(end, target), 2.5f, 3.0f);
        AssertKeepsClearance(grid, path, 0.5f);

        // Opening the ring's north side lets the same query in.
        var (lo, hi) = ring[0].WorldBounds();
        grid.Patch(lo.X, lo.Z, hi.X, hi.Z, [Field], ring[1..]);
        Assert.Equal(NavPathStatus.Complete, finder.CalculatePath(new Vector3(3, 0, 5), target, 0.5f, path));
        Assert.Equal(target, path.End);
        AssertKeepsClearance(grid, path, 0.5f);
    }

    [Fact]
    public void A_start_off_the_grid_is_invalid()
    {
        var (_, finder) = Make([Field], []);
        var path = new NavPath();
        Assert.Equal(NavPathStatus.Invalid, finder.CalculatePath(new Vector3(-5, 0, 2), new Vector3(5, 0, 2), 0.5f, path));
        Assert.Equal(0, path.CornerCount);
    }

    public static TheoryData<float, NavPathStatus> GapCases => new()
    {
        { 0.1f, NavPathStatus.Complete },
        { 0.3f, NavPathStatus.Complete },
        { 0.5f, NavPathStatus.Partial },
    };

    [Theory]
    [MemberData(nameof(GapCases))]
    public void Only_agents_that_fit_pass_a_narrow_gap(float radius, NavPathStatus expected)
    {
        // A full-depth wall with a 1 u gap at z 4.5..5.5: four cells, so the middle keeps 0.375 clearance.
        var (grid, finder) = Make([Field],
        [
            NavBox.At(new Vector3(10, 0.5f, 2.25f), new Vector3(1, 1, 4.5f)),
            NavBox.At(new Vector3(10, 0.5f, 7.75f), new Vector3(1, 1, 4.5f)),
        ]);
        var path = new NavPath();
        Assert.Equal(expected, finder.CalculatePath(new Vector3(5, 0, 5), new Vector3(15, 0, 5), radius, path));
        AssertKeepsClearance(grid, path, radius);
        if (expected == NavPathStatus.Complete) Assert.Equal(10f, path.Length, 2);
    }

    [Fact]
    public void A_start_against_a_wall_steps_out_before_following_the_path()
    {
        var (grid, finder) = Make([Field], [Wall]);
        var path = new NavPath();
        var from = new Vector3(9.45f, 0, 3);   // touching the wall's west face
        Assert.Equal(NavPathStatus.Complete, finder.CalculatePath(from, new Vector3(5, 0, 3), 0.5f, path));
        Assert.Equal(from, path.Corners[0]);
        for (int i = 1; i < path.CornerCount; i++)
            Assert.True(grid.Clearance(grid.CellAt(path.Corners[i].X, path.Corners[i].Z)) >= 0.5f - 1e-3f);
    }

    [Fact]
    public void Steps_too_high_split_the_grid_and_a_ramp_joins_it()
    {
        var low = NavBox.At(new Vector3(2.5f, -0.5f, 2.5f), new Vector3(5, 1, 5));
        var high = NavBox.At(new Vector3(7.5f, 0.5f, 2.5f), new Vector3(5, 1, 5));   // top at 1.0
        var from = new Vector3(1, 0, 2.5f);
        var to = new Vector3(9, 1, 2.5f);
        var path = new NavPath();

        var (_, cliff) = Make([low, high], []);
        Assert.Equal(NavPathStatus.Partial, cliff.CalculatePath(from, to, 0.25f, path));

        // A 3 u ramp rising 1 u toward +x, bridging the two tops.
        float angle = MathF.Atan2(1f, 3f);
        var ramp = new NavBox(Matrix4x4.CreateRotationZ(angle) * Matrix4x4.CreateTranslation(5, 0.5f, 5.5f),
            new Vector3(0, -0.05f, 0), new Vector3(3f / MathF.Cos(angle), 0.1f, 1f));
        var (grid, joined) = Make([low, high, ramp], []);
        Assert.Equal(NavPathStatus.Complete, joined.CalculatePath(from, to, 0.25f, path));
        Assert.Equal(1f, path.End.Y, 2);
        Assert.True(path.Corners.Any(c => c.Z > 5f), "climbs by the ramp");
    }

    [Fact]
    public void Queries_allocate_nothing_after_warm_up()
    {
        var (_, finder) = Make([Field], [Wall, NavBox.Cylinder(new Vector3(4, 0, 7), 1f, 1f)]);
        var path = new NavPath();
        var rng = new Random(3);
        Vector3 Next() => new(rng.NextSingle() * 20, 0, rng.NextSingle() * 10);
        // Warm up on the very queries that are measured, so every buffer has already grown to its size.
        for (int i = 0; i < 200; i++) finder.CalculatePath(Next(), Next(), 0.5f, path);
        rng = new Random(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 200; i++) finder.CalculatePath(Next(), Next(), 0.5f, path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
