/*
 * Runs the game host frame by frame with a fixed test delta and reports what a loaded frame costs.
 * Run boots the app on a temporary folder, fills the scene with Bobber components, TweenLoad
 * tweens, AsyncLoop tasks and Pacer routines, and drives them all through host.Frame. Uncounted
 * warm-up frames come first, then the measured ones, then timed saves during which no frames run.
 * The async loops are cancelled only after the results are printed, and the exit code tells
 * whether one of them faulted.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Bench;

/// <summary>
/// The frame loop under a game-sized load on the test clock: 2,000 Update components, 500 restarting tweens,
/// 200 async loops and 200 routines. Prints frame cost, allocation per frame, collections, the headless speed-up
/// and what one save costs the frame (encoding the snapshot) and the writer off the frame.
/// </summary>
public static class LoopBench
{
    const int Updaters = 2000;
    const int Tweens = 500;
    const int AsyncLoops = 200;
    const int Routines = 200;
    const int WarmUp = 600;
    const int Frames = 6000;
    const int SaveWrites = 50;

    private sealed class Bobber : Behaviour
    {
        private float _phase;
        protected override void Update()
        {
            _phase += Time.DeltaTime;
            // Dropping a full turn leaves the sine unchanged and keeps the phase small, so float
            // steps stay fine over a long run; 6.29 becomes about 0.007. One subtraction is enough
            // while a frame's delta stays below a turn.
            if (_phase > 6.2831855f) _phase -= 6.2831855f;
            Transform.LocalPosition = new Vector3(Transform.LocalPosition.X, MathF.Sin(_phase) * 0.1f, Transform.LocalPosition.Z);
        }
    }

    private sealed class Pacer : Behaviour
    {
        /// <summary>
        /// Shared by all the routines, so a pass does not create a new wait object and add to the
        /// allocation figure.
        /// </summary>
        private static readonly WaitForSeconds Pause = new(0.1f);
        /// <summary>
        /// Run starts all its routines on one Pacer, so this is their combined total, warm-up
        /// passes included.
        /// </summary>
        public int Passes;

        public IEnumerator Pace()
        {
            while (true)
            {
                Passes++;
                yield return null;
                yield return Pause;
            }
        }
    }

    private static async Task AsyncLoop(int index, CancellationToken ct)
    {
        // Made once outside the loop so that passes do not allocate a delegate. The remainder
        // splits the loops into four groups that wake on different frames: index 6 waits for a
        // frame count with remainder 2.
        Func<bool> turn = () => Time.FrameCount % 4 == index % 4;
        while (!ct.IsCancellationRequested)
        {
            await GameTask.NextFrame(ct);
            await GameTask.Delay(0.05, DelayType.Scaled, ct);
            await GameTask.DelayFrames(2, ct);
            await GameTask.WaitUntil(turn, ct);
        }
    }

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var folder = Directory.CreateTempSubdirectory("pelloran-bench-").FullName;
        try
        {
            // Declared inside the try, so the app is disposed before the finally block deletes its
            // data folder.
            using var app = GameBoot.Start(new BootOptions
            {
                DataFolder = folder,
                Seed = 1,
                FixedDelta = EngineDefaults.TestFrameDelta,
                LogToFile = false,
            });
            var host = app.Host;
            host.Scenes.Register("Bench", _ => { });
            host.Scenes.LoadSceneNow("Bench");

            var root = new GameObject("updaters");
            for (var i = 0; i < Updaters; i++)
                new GameObject("u" + i.ToString(inv), root.Transform).AddComponent<Bobber>();
            var tweens = TweenLoad.Start(Tweens);
            using var stop = new CancellationTokenSource();
            var loops = new Task[AsyncLoops];
            for (var i = 0; i < AsyncLoops; i++) loops[i] = AsyncLoop(i, stop.Token);
            var pacers = new GameObject("pacers").AddComponent<Pacer>();
            for (var i = 0; i < Routines; i++) pacers.StartRoutine(pacers.Pace());

            // Lets JIT compilation and first-use costs fall outside the measured frames.
            for (var i = 0; i < WarmUp; i++) host.Frame();

            var micros = new double[Frames];
            var total = new Stopwatch();   // made before the count starts: it is the only allocation here
            var gcBefore = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
            var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
            total.Start();
            for (var i = 0; i < Frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Frame();
                micros[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            }
            total.Stop();
            var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
            var gcs = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2) - gcBefore;
            var mean = micros.Average();
            Array.Sort(micros);
            // Picks the nearest rank from the sorted times; the added 0.5 makes the cast round:
            // 0.99 * 5999 + 0.5 is 5939.51, giving index 5939.
            var p99 = micros[Math.Min(Frames - 1, (int)(0.99 * (Frames - 1) + 0.5))];
            var gameSeconds = Frames * EngineDefaults.TestFrameDelta;
            // Counted before stop.Cancel, so only loops that failed while the frames ran show up.
            var faulted = loops.Count(t => t.IsFaulted);

            // One save: a record of moderate size, serialised and handed over at the end of the frame (the
            // frame's share), then written and renamed into place by the writer (waited for apart).
            var record = Enumerable.Range(0, 64).ToDictionary(i => "k" + i.ToString(inv), i => i * 1.5);
            var frameMicros = new double[SaveWrites];
            var writeMicros = new double[SaveWrites];
            for (var i = -5; i < SaveWrites; i++)   // five warm-up saves, not counted
            {
                // Changes the content of each save while reusing an existing key, so the record
                // keeps its 64 entries.
                record["k0"] = i;
                var t0 = Stopwatch.GetTimestamp();
                app.Save.Save("BenchRecord", record);
                app.Save.EndOfFrame();
                var onFrame = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
                var t1 = Stopwatch.GetTimestamp();
                app.Save.WaitForWrites();
                // Skips only after the wait, so a warm-up write is finished before the next save
                // is timed, and a negative i never reaches the arrays.
                if (i < 0) continue;
                frameMicros[i] = onFrame;
                writeMicros[i] = Stopwatch.GetElapsedTime(t1).TotalMicroseconds;
            }
            Array.Sort(frameMicros);
            Array.Sort(writeMicros);

            Console.WriteLine(string.Format(inv, "loop: {0} Update components, {1} tweens ({2} restarts), {3} async loops, {4} routines ({5} passes), {6} measured frames",
                Updaters, Tweens, tweens.Starts, AsyncLoops, Routines, pacers.Passes, Frames));
            Console.WriteLine(string.Format(inv, "frame us: mean {0:F1}, p99 {1:F1}, max {2:F1}", mean, p99, micros[^1]));
            Console.WriteLine(string.Format(inv, "managed bytes per frame: {0:F1} ({1} B over the run)", bytes / (double)Frames, bytes));
            Console.WriteLine(string.Format(inv, "GC collections: {0}", gcs));
            Console.WriteLine(string.Format(inv, "headless speed-up: {0:F1}x ({1:F0} s of game time in {2:F2} s)", gameSeconds / total.Elapsed.TotalSeconds, gameSeconds, total.Elapsed.TotalSeconds));
            Console.WriteLine(string.Format(inv, "save on the main thread us: median {0:F0}, max {1:F0}; write off the frame us: median {2:F0}, max {3:F0} ({4} saves of a {5}-key record)",
                frameMicros[SaveWrites / 2], frameMicros[^1], writeMicros[SaveWrites / 2], writeMicros[^1], SaveWrites, record.Count));
            if (faulted > 0) Console.WriteLine(string.Format(inv, "warning: {0} async loops faulted", faulted));
            stop.Cancel();
            return faulted > 0 ? 1 : 0;
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
