/*
 * Isolates the cost of tweening by running a bare EngineHost whose only load is a TweenLoad. Run
 * starts the tweens, passes the warm-up frames uncounted, then times each host.Frame. The counters
 * are read just before and after that loop, so the result arrays and the printing stay out of the
 * figures.
 */
using System.Diagnostics;
using System.Globalization;
using Pelloran.Engine;

namespace Pelloran.Bench;

/// <summary>Frames of a host on the test clock that runs nothing but restarting tweens (500, or the count given).</summary>
public static class TweenBench
{
    const int DefaultTweens = 500;
    const int WarmUp = 600;
    const int Frames = 6000;

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        // NumberStyles.None accepts digits only, so "-5", "1,000" or a number too large for an int
        // falls back to 500, while "0" is taken as given.
        int tweens = args.Length > 0 && int.TryParse(args[0], NumberStyles.None, inv, out var n) ? n : DefaultTweens;
        using var host = new EngineHost(new EngineHostOptions { Clock = new TestFrameClock() });
        var load = TweenLoad.Start(tweens);
        for (int i = 0; i < WarmUp; i++) host.Frame();

        var micros = new double[Frames];
        // Starts also counts the first launch of each tween and the warm-up restarts, so the
        // measured restarts are the difference from this value.
        long startsBefore = load.Starts;
        int gcBefore = GC.CollectionCount(0);
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frame();
            micros[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        long restarts = load.Starts - startsBefore;
        double mean = micros.Average();
        Array.Sort(micros);

        Console.WriteLine(string.Format(inv, "tweens: {0} running, {1} restarted from the pool over {2} frames", tweens, restarts, Frames));
        Console.WriteLine(string.Format(inv, "frame us: mean {0:F1}, p99 {1:F1}, max {2:F1}", mean, micros[Math.Min(Frames - 1, (int)(0.99 * (Frames - 1) + 0.5))], micros[^1]));
        Console.WriteLine(string.Format(inv, "bytes per frame: {0:F1}; gen-0 collections: {1}", bytes / (double)Frames, gcs));
        return 0;
    }
}
