/*
 * Measures path finding and grid patching on a generated field, using a fixed random seed so that
 * layout and queries repeat between runs. Run lays a square ground and adds obstacles until
 * Blocked reports the wanted share. It then times NavMesh.CalculatePath over points drawn
 * beforehand, and world.Refresh after single obstacle changes. Both phases have an uncounted
 * warm-up, and Percentile reads their sorted times.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Bench;

/// <summary>Path queries on a 200 x 200-cell grid with about a fifth of it blocked, and the cost of one obstacle toggle.</summary>
public static class NavBench
{
    const int Cells = 200;
    const float BlockedShare = 0.2f;
    const float Radius = 0.25f;
    const int WarmUp = 20000;
    const int Queries = 5000;
    const int Toggles = 200;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        using var host = new EngineHost(new EngineHostOptions { Clock = new TestFrameClock() });
        var rng = new Random(12345);
        float size = Cells * NavDefaults.CellSize;
        var ground = new GameObject("ground").AddComponent<NavSurface>();
        ground.Transform.Position = new Vector3(size / 2, 0, size / 2);
        // The box is one unit high, so a centre at -0.5 puts its top at y = 0, the height at which
        // query points are drawn.
        ground.Center = new Vector3(0, -0.5f, 0);
        ground.Size = new Vector3(size, 1, size);
        var world = NavWorld.Get();
        var grid = world.Grid;
        var obstacles = new List<NavObstacle>();
        // Scatter boxes until the share of blocked ground is reached.
        while (true)
        {
            world.Refresh();
            // Tested only between batches of 50 obstacles, so the final share can land above 0.2.
            if (Blocked(grid) >= BlockedShare) break;
            for (int i = 0; i < 50; i++)
            {
                var o = new GameObject("obstacle").AddComponent<NavObstacle>();
                o.Transform.Position = new Vector3(rng.NextSingle() * size, 0.5f, rng.NextSingle() * size);
                o.Size = new Vector3(0.25f + rng.NextSingle() * 1.5f, 1, 0.25f + rng.NextSingle() * 1.5f);
                obstacles.Add(o);
            }
        }
        var path = new NavPath();
        Vector3 Point() => new(rng.NextSingle() * size, 0, rng.NextSingle() * size);

        for (int i = 0; i < WarmUp; i++) NavMesh.CalculatePath(Point(), Point(), Radius, path);

        var micros = new double[Queries];
        var from = new Vector3[Queries];
        var to = new Vector3[Queries];
        // Drawn ahead of the timed loop so that random number generation stays out of the query
        // times.
        for (int i = 0; i < Queries; i++) { from[i] = Point(); to[i] = Point(); }
        int complete = 0, partial = 0, invalid = 0;
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Queries; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            var status = NavMesh.CalculatePath(from[i], to[i], Radius, path);
            micros[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            if (status == NavPathStatus.Complete) complete++;
            else if (status == NavPathStatus.Partial) partial++;
            else invalid++;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(micros);

        // Toggle one obstacle and time the patch that the next query or agent step runs.
        var patchMicros = new double[Toggles];
        // Off then on again, so the layout the queries saw stays the same.
        NavObstacle toggled = obstacles[0];
        // Negative steps are warm-up. i & 1 gives 0 or 1 for negative i too, so an even step
        // switches a randomly picked obstacle off and the odd step after it switches the same one
        // back on. The last step, 199, is odd, so no obstacle is left disabled.
        for (int i = -Toggles; i < Toggles; i++)
        {
            bool off = (i & 1) == 0;
            if (off) toggled = obstacles[rng.Next(obstacles.Count)];
            toggled.Enabled = !off;
            long t0 = Stopwatch.GetTimestamp();
            world.Refresh();
            if (i >= 0) patchMicros[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }
        Array.Sort(patchMicros);

        Console.WriteLine(string.Format(inv, "nav: {0}x{1} cells, {2:P1} blocked by {3} obstacles, radius {4}", grid.Width - 2, grid.Depth - 2, Blocked(grid), obstacles.Count, Radius));
        Console.WriteLine(string.Format(inv, "queries: {0} ({1} complete, {2} partial, {3} invalid)", Queries, complete, partial, invalid));
        Console.WriteLine(string.Format(inv, "query us: median {0:F1}, p99 {1:F1}, max {2:F1}", Percentile(micros, 0.5), Percentile(micros, 0.99), micros[^1]));
        Console.WriteLine(string.Format(inv, "bytes per query: {0:F1}", bytes / (double)Queries));
        Console.WriteLine(string.Format(inv, "patch after one obstacle toggle us: median {0:F1}, max {1:F1}", Percentile(patchMicros, 0.5), patchMicros[^1]));
        return 0;
    }

    /// <summary>
    /// Needs a non-empty array in ascending order. Adding 0.5 rounds to the nearest index: for 200
    /// patches the median is at 0.5 * 199 + 0.5 = 100, the upper of the two middle values.
    /// </summary>
    static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * (sorted.Length - 1) + 0.5))];

    /// <summary>
    /// Share of blocked cells, from 0 to 1, leaving out the one-cell rim of the grid; the printed
    /// width and depth subtract 2 for the same rim. Cells are indexed row by row as z * Width + x.
    /// </summary>
    static float Blocked(NavGrid grid)
    {
        int blocked = 0, inside = 0;
        for (int z = 1; z < grid.Depth - 1; z++)
        {
            for (int x = 1; x < grid.Width - 1; x++)
            {
                inside++;
                if (grid.IsBlocked(z * grid.Width + x)) blocked++;
            }
        }
        return inside == 0 ? 0 : blocked / (float)inside;
    }
}
