/*
 * Checks how the navigation grid turns boxes into walkable cells, heights and clearances, how it
 * patches itself, and how it finds the nearest walkable point. The tests make a small grid through
 * Build and then ask about its cells, often found with CellAt. Clearance is compared with a
 * brute-force search, and patching with a grid built afresh from the same boxes. No host or scene
 * is needed, as the grid is built from plain boxes.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Navigation;

public class NavGridTests
{
    /// <summary>
    /// The slab is 1 u thick and centred half a unit below top, so its upper face lies exactly at
    /// top; its corner is at x = z = 0.
    /// </summary>
    static NavBox Ground(float size = 10f, float top = 0f) =>
        NavBox.At(new Vector3(size / 2, top - 0.5f, size / 2), new Vector3(size, 1f, size));

    static NavGrid Build(NavBox[] surfaces, params NavBox[] obstacles)
    {
        var grid = new NavGrid();
        grid.Build(surfaces, obstacles);
        return grid;
    }

    /// <summary>
    /// Finds the nearest unwalkable cell by scanning them all, measured in cells from centre to
    /// centre, then takes off half a cell to stop at its near edge. With 0.25 u cells, a blocked
    /// neighbour 1 cell away gives (1 - 0.5) * 0.25 = 0.125. If no cell is unwalkable, the distance
    /// stays infinite and the cap decides.
    /// </summary>
    static float BruteClearance(NavGrid g, int cell)
    {
        if (!g.IsWalkable(cell)) return 0f;
        // Cells are numbered along x first, so the remainder is the column and the quotient the z
        // row.
        int w = g.Width, cx = cell % w, cz = cell / w;
        float best = float.PositiveInfinity;
        for (int c = 0; c < g.CellCount; c++)
        {
            if (g.IsWalkable(c)) continue;
            float dx = c % w - cx, dz = c / w - cz;
            best = MathF.Min(best, MathF.Sqrt(dx * dx + dz * dz));
        }
        return MathF.Min(NavDefaults.MaxClearance, (best - 0.5f) * g.CellSize);
    }

    [Fact]
    public void Clearance_is_the_exact_distance_to_the_nearest_unwalkable_cell()
    {
        var grid = Build([Ground(14f)],
            NavBox.At(new Vector3(3, 0.5f, 3), new Vector3(1, 1, 0.5f)),
            NavBox.Cylinder(new Vector3(6, 0, 5.5f), 0.6f, 1f));
        for (int c = 0; c < grid.CellCount; c++)
            Assert.Equal(BruteClearance(grid, c), grid.Clearance(c), 3);
        // A cell beside the edge keeps half a cell; open ground far from everything is capped.
        Assert.Equal(0.125f, grid.Clearance(grid.CellAt(0.1f, 4f)), 3);
        Assert.Equal(NavDefaults.MaxClearance, grid.Clearance(grid.CellAt(9f, 9.5f)), 3);
    }

    [Fact]
    public void Patching_after_obstacle_changes_matches_a_full_rebuild()
    {
        // The fixed seed repeats the same layout and moves on each run, so a mismatch can be
        // reproduced.
        var rng = new Random(7);
        // The second surface spans x 20..28 and z 8..12, so obstacles, placed up to x = 24, may
        // land on the field, on the strip or beside both.
        var surfaces = new[] { Ground(20f), NavBox.At(new Vector3(24, -0.5f, 10), new Vector3(8, 1, 4)) };
        var obstacles = new List<NavBox>();
        for (int i = 0; i < 12; i++)
            obstacles.Add(NavBox.At(new Vector3(rng.NextSingle() * 24, 0.5f, rng.NextSingle() * 20), new Vector3(0.3f + rng.NextSingle() * 2, 1, 0.3f + rng.NextSingle() * 2)));
        var patched = Build(surfaces, obstacles.ToArray());

        for (int step = 0; step < 10; step++)
        {
            // Move one obstacle: patch its old and new footprints, as the world does.
            int i = rng.Next(obstacles.Count);
            // Read before the entry is overwritten: afterwards the old footprint is lost, and its
            // cells could not be patched open again.
            var (oldLo, oldHi) = obstacles[i].WorldBounds();
            obstacles[i] = NavBox.At(new Vector3(rng.NextSingle() * 24, 0.5f, rng.NextSingle() * 20), obstacles[i].Size);
            var (newLo, newHi) = obstacles[i].WorldBounds();
            // The list already holds the obstacle's new place, so this call frees the old cells
            // except where another box still covers them.
            patched.Patch(oldLo.X, oldLo.Z, oldHi.X, oldHi.Z, surfaces, obstacles.ToArray());
            patched.Patch(newLo.X, newLo.Z, newHi.X, newHi.Z, surfaces, obstacles.ToArray());

            var fresh = Build(surfaces, obstacles.ToArray());
            for (int c = 0; c < fresh.CellCount; c++)
            {
                Assert.Equal(fresh.IsBlocked(c), patched.IsBlocked(c));
                Assert.Equal(fresh.Clearance(c), patched.Clearance(c), 4);
            }
        }
    }

    public static TheoryData<string, Vector3, bool, Vector3> NearestCases => new()
    {
        // A point inside a 2 u box at x 4..6 lands on the box's nearer side.
        { "inside the obstacle", new Vector3(4.4f, 0, 5), true, new Vector3(4f, 0, 5) },
        { "on open ground", new Vector3(2.3f, 0.5f, 7.1f), true, new Vector3(2.3f, 0, 7.1f) },
        { "just past the edge", new Vector3(-0.6f, 0, 3), true, new Vector3(0f, 0, 3) },
        { "5 u off the grid", new Vector3(-5f, 0, 3), false, default },
        { "too far below", new Vector3(2, -2.5f, 2), false, default },
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void Nearest_walkable_point_within_reach(string name, Vector3 p, bool found, Vector3 expected)
    {
        var grid = Build([Ground()], NavBox.At(new Vector3(5, 0.5f, 5), new Vector3(2, 1, 2)));
        bool ok = grid.TryFindNearest(p, NavDefaults.SampleHorizontal, NavDefaults.SampleVertical, 0f, out int cell, out var hit);
        Assert.True(found == ok, name);
        // The rows that expect no point end here, so their default position is not compared.
        if (!ok) return;
        Assert.Equal(expected.X, hit.X, 2);
        Assert.Equal(expected.Y, hit.Y, 3);
        Assert.Equal(expected.Z, hit.Z, 2);
        Assert.Equal(cell, grid.CellAt(hit.X, hit.Z));
        Assert.True(grid.IsWalkable(cell));
    }

    [Fact]
    public void Obstacles_carve_only_where_they_reach_into_the_walking_space()
    {
        var grid = Build([Ground()],
            NavBox.At(new Vector3(2, 3.5f, 2), new Vector3(1, 1, 1)),   // a sign hanging 3 u up
            NavBox.At(new Vector3(5, -1f, 5), new Vector3(1, 1, 1)),    // buried under the floor
            NavBox.At(new Vector3(8, 0.5f, 8), new Vector3(1, 1, 1)));  // standing on the floor
        // The sign starts at y = 3 and the buried box ends at y = -0.5, so neither cuts into the
        // space above the floor at 0; the third spans 0..1 and does.
        Assert.True(grid.IsWalkable(grid.CellAt(2, 2)));
        Assert.True(grid.IsWalkable(grid.CellAt(5, 5)));
        Assert.False(grid.IsWalkable(grid.CellAt(8, 8)));
    }

    [Fact]
    public void A_ramp_gives_heights_along_its_slope()
    {
        // 4 u long, tilted 20 degrees about x, rising toward +z.
        var rot = Matrix4x4.CreateRotationX(-20f * MathF.PI / 180f) * Matrix4x4.CreateTranslation(2, 0.7f, 2);
        // The box centre is lowered by half the 0.1 thickness, so the top face passes through the
        // transform's origin.
        var grid = Build([new NavBox(rot, new Vector3(0, -0.05f, 0), new Vector3(2, 0.1f, 4))]);
        int low = grid.CellAt(2.1f, 1.1f), high = grid.CellAt(2.1f, 2.9f);
        float slope = MathF.Tan(20f * MathF.PI / 180f);
        // Comparing the rise between two cell centres leaves out the ramp's base height and where
        // the sample points fall within their cells. Each unit along z should add tan 20°, about
        // 0.364.
        Assert.Equal(slope * (grid.CellCenter(high).Z - grid.CellCenter(low).Z), grid.Height(high) - grid.Height(low), 2);
    }

    [Fact]
    public void Rotated_and_scaled_boxes_rasterise_in_their_own_space()
    {
        // Ground is a unit box scaled to 10 x 10; the obstacle is a 2 x 2 box turned 45 degrees about y.
        var ground = new NavBox(Matrix4x4.CreateScale(10, 1, 10) * Matrix4x4.CreateTranslation(5, 0, 5),
            new Vector3(0, -0.5f, 0), Vector3.One);
        // The tips reach √2, about 1.41, from the centre, and a point is inside when |dx| + |dz|
        // is less than that. (5.1, 6.2) gives 0.1 + 1.2 = 1.3 and is inside; (5.9, 5.9) gives 1.8
        // and is outside.
        var diamond = new NavBox(Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(5, 0.5f, 5),
            Vector3.Zero, new Vector3(2, 1, 2));
        var grid = Build([ground], diamond);

        Assert.True(grid.IsWalkable(grid.CellAt(9.9f, 9.9f)));
        Assert.Equal(0f, grid.Height(grid.CellAt(9.9f, 9.9f)), 4);
        Assert.False(grid.IsWalkable(grid.CellAt(5.1f, 6.2f)));    // inside, toward a tip
        Assert.True(grid.IsWalkable(grid.CellAt(5.9f, 5.9f)));     // inside the bounds, outside the diamond
        Assert.Equal(-1, grid.CellAt(11f, 5f));
    }
}
