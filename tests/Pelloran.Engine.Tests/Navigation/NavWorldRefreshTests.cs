/*
 * Checks how a step brings the navigation grid up to date after obstacles move, are carried by a
 * parent or grow. Each test steps once or more so the grid exists, makes its change, steps again
 * and takes a snapshot of the clearances, which must equal those read after Bake. The snapshot has
 * to come before Bake, since both readings go through the same grid reference.
 */
using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Navigation;

public class NavWorldRefreshTests
{
    // A 40 x 40 field with 60 crates on a grid of spots 5 u apart.
    static List<NavObstacle> FieldWithCrates()
    {
        var ground = new GameObject("field");
        ground.Transform.Position = new Vector3(20, 0, 20);
        var s = ground.AddComponent<NavSurface>();
        s.Center = new Vector3(0, -0.5f, 0);
        s.Size = new Vector3(40, 1, 40);
        var crates = new List<NavObstacle>();
        for (int i = 0; i < 60; i++)
        {
            var go = new GameObject($"crate {i}");
            // Eight crates to a row, with whole-number division picking the row: crate 13 stands
            // at x = 2.5 + 5 * 5 = 27.5 and z = 2.5 + 1 * 5 = 7.5.
            go.Transform.Position = new Vector3(2.5f + i % 8 * 5f, 0.5f, 2.5f + i / 8 * 5f);
            var o = go.AddComponent<NavObstacle>();
            o.Size = new Vector3(0.8f, 1, 0.8f);
            crates.Add(o);
        }
        return crates;
    }

    static float[] Clearances(NavGrid g)
    {
        var all = new float[g.CellCount];
        // -1 lies outside the range of clearances, so a blocked cell cannot compare equal to an
        // open one.
        for (int c = 0; c < all.Length; c++) all[c] = g.IsBlocked(c) ? -1f : g.Clearance(c);
        return all;
    }

    public static TheoryData<string, int, bool> Moves => new()
    {
        { "a few crates move: each change is patched", 3, false },
        { "most crates move at once: one pass over the grid", 50, true },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Changes_cost_no_more_than_one_pass_and_match_a_rebuild(string name, int moved, bool wholePass)
    {
        using var h = new TestHost();
        var crates = FieldWithCrates();
        h.Step();
        var grid = NavWorld.Get().Grid;

        for (int i = 0; i < moved; i++) crates[i].Transform.Position += new Vector3(1.5f, 0, 1f);
        // The counter runs on from step to step, so one step's work is the difference taken around
        // it.
        var before = grid.ClearanceCellsWorked;
        h.Step();
        var worked = grid.ClearanceCellsWorked - before;

        Assert.True(worked <= grid.RefillCost, $"{name}: {worked} cells worked, one pass is {grid.RefillCost}");
        // Working exactly RefillCost cells counts as the full pass: 50 moved crates must reach it,
        // while 3 must stay below.
        Assert.Equal(wholePass, worked == grid.RefillCost);
        var refreshed = Clearances(grid);
        NavWorld.Get().Bake();
        Assert.Equal(Clearances(grid), refreshed);
    }

    public static TheoryData<string> Moves2 => new()
    {
        "its parent moves",
        "its grandparent turns",
        "it grows",
    };

    // The grid looks only at volumes it was told changed: a move above a crate, or its own size, must tell it.
    [Theory]
    [MemberData(nameof(Moves2))]
    public void A_crate_moved_by_its_parents_or_resized_is_patched_in_the_next_step(string change)
    {
        using var h = new TestHost();
        FieldWithCrates();
        var grand = new GameObject("grand");
        grand.Transform.Position = new Vector3(15, 0, 15);
        var parent = new GameObject("parent", grand.Transform);
        var crate = new GameObject("crate", parent.Transform);
        crate.Transform.LocalPosition = new Vector3(3, 0.5f, 4);
        var o = crate.AddComponent<NavObstacle>();
        o.Size = new Vector3(2, 1, 2);
        h.Step(3);
        var grid = NavWorld.Get().Grid;
        var version = NavWorld.Get().GridVersion;

        // No case writes to the crate's own transform, so the news has to come from above it or
        // from its size.
        switch (change)
        {
            case "its parent moves": parent.Transform.LocalPosition = new Vector3(4, 0, 4); break;
            // A quarter turn about y swings the crate's offset (3, 4) in x and z to (4, -3),
            // taking it from (18, 19) to (19, 12) in the world.
            case "its grandparent turns": grand.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2); break;
            case "it grows": o.Size = new Vector3(5, 1, 5); break;
        }
        h.Step();
        Assert.True(NavWorld.Get().GridVersion > version, change);
        var refreshed = Clearances(grid);
        NavWorld.Get().Bake();
        Assert.Equal(Clearances(grid), refreshed);
    }
}
