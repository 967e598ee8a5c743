/*
 * Checks in which frame each GameTask wait resumes, how it ends on a cancellation or a fault, and
 * what a steady loop of waits allocates. A typical test opens a LoopTestHost, which makes the
 * loop's context current, and starts an async helper such as ResumeFrame or Outcome, which runs up
 * to its first unfinished await. It then moves frames on with Step and reads the ended task
 * through Completed.Result. The host has to come before the wait, and the test thread is the loop
 * thread because it calls Step. Work that must happen inside a frame goes through InUpdate or an
 * AtFrame behaviour.
 */
using System.Runtime.CompilerServices;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Core;

namespace Pelloran.Engine.Tests.Async;

// Holds an allocation count; like the tween allocation test, such counts now and then pick up a few hundred
// bytes when other tests run alongside, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public class FrameWaitTests
{
    /// <summary>Runs an action in Update of one chosen frame.</summary>
    private sealed class AtFrame : Behaviour
    {
        /// <summary>
        /// Stays 0 in tests that need nothing but a behaviour with a DestroyToken; both actions are
        /// null there, so Update has no effect.
        /// </summary>
        public int Frame;
        public Action? Action;
        /// <summary>
        /// Runs in the same Update call once Action has returned, which shows that control came
        /// back to the caller.
        /// </summary>
        public Action? AfterAction;
        protected override void Update()
        {
            // Compared for equality, so the actions run in one frame although Update is called in
            // each.
            if (Time.FrameCount != Frame) return;
            Action?.Invoke();
            AfterAction?.Invoke();
        }
    }

    /// <summary>
    /// Call it before the chosen frame is stepped: a frame that has already passed does not match
    /// again, and the action would be skipped.
    /// </summary>
    private static void InUpdate(int frame, Action action)
    {
        var a = new GameObject($"at{frame}").AddComponent<AtFrame>(); a.Frame = frame; a.Action = action;
    }

    /// <summary>
    /// Takes a factory so that the wait is made inside the async method, where an exception from
    /// making it ends up in the returned task. The factory runs at once, in the caller's frame, and
    /// the count read after the await is the frame of resumption.
    /// </summary>
    private static async Task<int> ResumeFrame(Func<ValueTask> wait)
    {
        await wait();
        return Time.FrameCount;
    }

    /// <summary>
    /// A test frame lasts 1/60 s, so Delay(0.5) takes 30 frames: made in frame 10, it resumes in
    /// 40. At time scale 2 a scaled second also takes 30 frames, and at scale 0 it makes no
    /// progress, which the row marks with -1. Zero and negative lengths still cost one frame.
    /// </summary>
    public static TheoryData<string, int, float, int> Waits => new()
    {
        // wait, frame it is made in (0 = before the first frame), time scale, frame it resumes in
        { "NextFrame", 0, 1f, 1 },
        { "NextFrame", 5, 1f, 6 },
        { "DelayFrames(3)", 2, 1f, 5 },
        { "DelayFrames(0)", 2, 1f, 3 },
        { "Delay(0.5)", 0, 1f, 30 },
        { "Delay(0.5)", 10, 1f, 40 },
        { "Delay(0)", 4, 1f, 5 },
        { "Delay(-1)", 4, 1f, 5 },
        { "DelayMilliseconds(500)", 0, 1f, 30 },
        { "Delay(TimeSpan 1s)", 0, 2f, 30 },
        { "Delay(0.5, unscaled)", 0, 0f, 30 },
        { "Delay(0.5, unscaled)", 0, 4f, 30 },
        { "Delay(0.5)", 0, 0f, -1 },
    };

    /// <summary>
    /// Rows carry a name because the wait itself has to be made while the test's host runs, in the
    /// frame the row gives. A name with no arm throws, so a mistyped row fails.
    /// </summary>
    private static ValueTask Make(string wait) => wait switch
    {
        "NextFrame" => GameTask.NextFrame(),
        "DelayFrames(3)" => GameTask.DelayFrames(3),
        "DelayFrames(0)" => GameTask.DelayFrames(0),
        "Delay(0.5)" => GameTask.Delay(0.5),
        "Delay(0)" => GameTask.Delay(0),
        "Delay(-1)" => GameTask.Delay(-1),
        "DelayMilliseconds(500)" => GameTask.DelayMilliseconds(500),
        "Delay(TimeSpan 1s)" => GameTask.Delay(TimeSpan.FromSeconds(1)),
        "Delay(0.5, unscaled)" => GameTask.Delay(0.5, DelayType.Unscaled),
        _ => throw new ArgumentException(wait),
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_in_the_expected_frame(string wait, int madeIn, float timeScale, int resumesIn)
    {
        using var h = new LoopTestHost();
        // Set before the wait is made, so the whole delay runs at this scale.
        Time.TimeScale = timeScale;
        Task<int>? task = null;
        // Before the first Step there is no Update to run in, so a row with 0 makes its wait in
        // the test body. For other rows the task stays null until Step reaches the frame, and the
        // null check below proves that it did.
        if (madeIn == 0) task = ResumeFrame(() => Make(wait));
        else InUpdate(madeIn, () => task = ResumeFrame(() => Make(wait)));
        // Two seconds of frames, well past the latest expected frame of 40, so the -1 row has
        // ample time to resume wrongly.
        h.Step(120);
        Assert.NotNull(task);
        if (resumesIn < 0) Assert.False(task.IsCompleted);
        else Assert.Equal(resumesIn, Completed.Result(task));
    }

    [Fact]
    public void Awaiting_the_next_frame_in_a_loop_resumes_once_every_frame()
    {
        using var h = new LoopTestHost();
        var frames = new List<int>();
        async Task Loop()
        {
            // Each new wait is made by code that was itself just resumed in a frame. If that frame
            // could also complete it, several entries would carry the same number.
            for (var i = 0; i < 4; i++) { await GameTask.NextFrame(); frames.Add(Time.FrameCount); }
        }
        // Runs up to the first await before any frame, which is why the list starts at 1.
        var t = Loop();
        h.Step(6);
        Assert.True(t.IsCompletedSuccessfully);
        Assert.Equal(new[] { 1, 2, 3, 4 }, frames);
    }

    [Fact]
    public void A_wait_made_in_a_posted_continuation_still_waits_for_a_later_frame()
    {
        using var h = new LoopTestHost();
        var resumed = -1;
        InUpdate(3, () => h.Host.SyncContext.Post(async _ =>
        {
            // Made while the context is running its posted work; a wait that took this same frame
            // for the next one would record 3.
            await GameTask.NextFrame();
            resumed = Time.FrameCount;
        }, null));
        h.Step(6);
        Assert.Equal(4, resumed);   // posted in Update of frame 3, run in that frame's drain, resumed in frame 4
    }

    [Theory]
    [InlineData(false, 1, 5)]   // condition true from frame 5 on: tested at the call and in frames 1..5
    [InlineData(true, 1, 5)]
    public void WaitUntil_and_WaitWhile_test_at_the_call_then_once_per_frame(bool useWhile, int _, int trueFrom)
    {
        using var h = new LoopTestHost();
        var tests = 0;
        // Counts its calls, so the test can tell how often the wait looked at the condition as
        // well as when it ended.
        bool Ready() { tests++; return Time.FrameCount >= trueFrom; }
        // WaitWhile gets the negated condition, so both variants end on the same frame with the
        // same number of tests.
        var t = ResumeFrame(() => useWhile ? GameTask.WaitWhile(() => !Ready()) : GameTask.WaitUntil(Ready));
        Assert.Equal(1, tests);
        h.Step(10);
        Assert.Equal(trueFrom, Completed.Result(t));
        // One test at the call plus one in each of frames 1 to 5 makes 6. Ten frames were stepped,
        // so the count also shows that testing stops once the condition holds.
        Assert.Equal(1 + trueFrom, tests);
    }

    [Fact]
    public void WaitUntil_that_already_holds_completes_synchronously()
    {
        using var h = new LoopTestHost();
        var wait = GameTask.WaitUntil(() => true);
        // No frame is stepped, so the completion can come from nothing but the test made within
        // the call.
        Assert.True(wait.IsCompletedSuccessfully);
    }

    [Fact]
    public void A_throwing_condition_faults_the_awaiting_task()
    {
        using var h = new LoopTestHost();
        var n = 0;
        // The first test, made at the call, returns false; the second, made in frame 1, throws.
        // The exception therefore arises inside the loop and has to reach the awaiting task
        // instead of escaping from Step.
        var t = ResumeFrame(() => GameTask.WaitUntil(() => ++n > 1 ? throw new InvalidOperationException("boom") : false));
        h.Step(2);
        Assert.Throws<InvalidOperationException>(() => Completed.Result(t));
    }

    /// <summary>
    /// Turns the end of a wait into text with its frame, such as "cancelled@4". Exceptions other
    /// than a cancellation are not caught and fault the returned task.
    /// </summary>
    private static async Task<string> Outcome(ValueTask wait)
    {
        try { await wait; return $"done@{Time.FrameCount}"; }
        catch (OperationCanceledException) { return $"cancelled@{Time.FrameCount}"; }
    }

    /// <summary>
    /// For the waits that report a cancellation as true instead of throwing. There is no catch
    /// here, so a thrown cancellation would end this task without a text and fail the caller's
    /// comparison.
    /// </summary>
    private static async Task<string> Outcome(ValueTask<bool> wait)
    {
        var cancelled = await wait;
        return $"{(cancelled ? "cancelled" : "done")}@{Time.FrameCount}";
    }

    public static TheoryData<string> CancellableWaits => new() { "Delay", "DelayFrames", "NextFrame+", "WaitUntil", "WaitWhile" };

    /// <summary>
    /// None of these can end by itself in the few frames a test steps: 10 s is 600 frames, and the
    /// conditions do not change. Their end must therefore come from the token.
    /// </summary>
    private static ValueTask MakeCancellable(string kind, CancellationToken ct) => kind switch
    {
        "Delay" => GameTask.Delay(10, DelayType.Scaled, ct),
        "DelayFrames" => GameTask.DelayFrames(600, ct),
        "WaitUntil" => GameTask.WaitUntil(() => false, ct),
        "WaitWhile" => GameTask.WaitWhile(() => true, ct),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Same lengths and conditions as MakeCancellable, so both forms can be held to one expected
    /// outcome.
    /// </summary>
    private static ValueTask<bool> MakeSuppressed(string kind, CancellationToken ct) => kind switch
    {
        "Delay" => GameTask.DelaySuppressCancellation(10, DelayType.Scaled, ct),
        "DelayFrames" => GameTask.DelayFramesSuppressCancellation(600, ct),
        "WaitUntil" => GameTask.WaitUntilSuppressCancellation(() => false, ct),
        "WaitWhile" => GameTask.WaitWhileSuppressCancellation(() => true, ct),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("Delay", false)]
    [InlineData("DelayFrames", false)]
    [InlineData("WaitUntil", false)]
    [InlineData("WaitWhile", false)]
    [InlineData("Delay", true)]
    [InlineData("DelayFrames", true)]
    [InlineData("WaitUntil", true)]
    [InlineData("WaitWhile", true)]
    public void A_token_cancelled_in_Update_lets_the_canceller_finish_and_ends_the_wait_next_frame(string kind, bool suppress)
    {
        using var h = new LoopTestHost();
        var cts = new CancellationTokenSource();
        var journal = new List<string>();
        // One of the two waits is made, according to suppress; the other stays a default value and
        // is not awaited.
        var wait = suppress ? MakeSuppressed(kind, cts.Token) : default;
        var plain = suppress ? default : MakeCancellable(kind, cts.Token);
        var t = suppress ? Outcome(wait) : Outcome(plain);
        var at = new GameObject("c").AddComponent<AtFrame>();
        at.Frame = 3;
        // Cancel runs the token's callbacks before it returns. A wait that resumed its awaiter
        // from such a callback would be journalled as "ended" here.
        at.Action = () => { cts.Cancel(); journal.Add($"cancelled, task {(t.IsCompleted ? "ended" : "waiting")}"); };
        at.AfterAction = () => journal.Add("after cancel");
        h.Step(3);
        Assert.Equal(new[] { "cancelled, task waiting", "after cancel" }, journal);
        Assert.False(t.IsCompleted);
        // The cancellation came in Update of frame 3, so the awaiter resumes in frame 4 and not in
        // what was left of frame 3.
        h.Step();
        Assert.Equal("cancelled@4", Completed.Result(t));
    }

    [Fact]
    public void A_token_cancelled_between_frames_ends_the_wait_in_the_next_frame()
    {
        using var h = new LoopTestHost();
        var cts = new CancellationTokenSource();
        // Finishes in frame 1, before the cancellation, and so keeps the outcome "done@1".
        var t = Outcome(GameTask.NextFrame(cts.Token));
        var u = Outcome(GameTask.Delay(5, DelayType.Unscaled, cts.Token));
        h.Step(1);
        // No frame is running here, yet the awaiter still does not resume inside Cancel; it takes
        // the next Step.
        cts.Cancel();
        Assert.False(u.IsCompleted);
        h.Step(1);
        Assert.Equal("done@1", Completed.Result(t));
        Assert.Equal("cancelled@2", Completed.Result(u));
    }

    [Fact]
    public void An_already_cancelled_token_ends_every_wait_at_once()
    {
        using var h = new LoopTestHost();
        var ct = new CancellationToken(true);
        // The conditions given to WaitUntil and WaitWhile would end those waits at once, so these
        // entries also show that a cancelled token comes before a condition that is already met.
        foreach (var w in new[] { GameTask.NextFrame(ct), GameTask.DelayFrames(2, ct), GameTask.Delay(1, DelayType.Unscaled, ct), GameTask.WaitUntil(() => true, ct), GameTask.WaitWhile(() => false, ct) })
        {
            Assert.True(w.IsCanceled);
            // The continuation turns the plain task into one with a result, as Completed.Result
            // needs, and GetResult rethrows the cancellation unwrapped. ExecuteSynchronously lets
            // it run inline, without a frame.
            Assert.ThrowsAny<OperationCanceledException>(() => Completed.Result(w.AsTask().ContinueWith(x => { x.GetAwaiter().GetResult(); return 0; }, TaskContinuationOptions.ExecuteSynchronously)));
        }
        Assert.True(Completed.Result(GameTask.DelaySuppressCancellation(1, DelayType.Scaled, ct)));
        Assert.True(Completed.Result(GameTask.WaitUntilSuppressCancellation(() => true, ct)));
    }

    [Fact]
    public void Destroying_a_behaviour_cancels_its_waits_in_the_frame_after_the_teardown()
    {
        using var h = new LoopTestHost();
        var owner = new GameObject("owner").AddComponent<AtFrame>();
        var t = Outcome(GameTask.Delay(10, DelayType.Scaled, owner.DestroyToken));
        h.Step(2);
        EngineObject.Destroy(owner);
        // Destroy merely marks the behaviour: the token is cancelled at the teardown, not in this
        // call.
        Assert.False(owner.DestroyToken.IsCancellationRequested);
        h.Step(1);   // torn down at the end of frame 3
        Assert.False(t.IsCompleted);
        h.Step(1);
        Assert.Equal("cancelled@4", Completed.Result(t));
    }

    [Fact]
    public void Tasks_on_an_inactive_object_go_on()
    {
        using var h = new LoopTestHost();
        var owner = new GameObject("owner").AddComponent<AtFrame>();
        var t = Outcome(GameTask.DelayFrames(3, owner.DestroyToken));
        // Deactivating is not destroying: the token stays uncancelled, and the three frames count
        // on to "done@3".
        owner.GameObject.SetActive(false);
        h.Step(3);
        Assert.Equal("done@3", Completed.Result(t));
    }

    [Fact]
    public void WhenAny_prefers_the_lowest_index_among_finished_tasks()
    {
        using var h = new LoopTestHost();
        var pending = new CompletionSource<int>();
        // Index 0 is still pending while 1 and 2 have both finished, so the lower of these two is
        // returned.
        Assert.Equal(1, Completed.Result(GameTask.WhenAny(new Task[] { pending.Task, Task.FromResult(2), Task.FromResult(3) })));
        Assert.Equal(0, Completed.Result(GameTask.WhenAny(Task.CompletedTask, Task.FromCanceled(new CancellationToken(true)))));
    }

    [Fact]
    public void WhenAny_resumes_with_the_first_wait_to_finish_and_WhenAll_with_the_last()
    {
        using var h = new LoopTestHost();
        async Task<string> Any()
        {
            // The waits end in frames 60, 10 and 20, so the second one, index 1, wins in frame 10.
            var i = await GameTask.WhenAny(GameTask.Delay(1), GameTask.DelayFrames(10), GameTask.WaitUntil(() => Time.FrameCount >= 20));
            return $"{i}@{Time.FrameCount}";
        }
        async Task<int> All()
        {
            await GameTask.WhenAll(GameTask.Delay(1), GameTask.DelayFrames(10));
            return Time.FrameCount;
        }
        var any = Any();
        var all = All();
        // Goes past frame 60, so the waits that lost also finish, and WhenAll sees its longer one
        // end.
        h.Step(90);
        Assert.Equal("1@10", Completed.Result(any));
        Assert.Equal(60, Completed.Result(all));
    }

    [Fact]
    public async Task WhenAny_of_results_gives_index_and_value()
    {
        using var h = new LoopTestHost();
        var a = new CompletionSource<string>();
        var b = new CompletionSource<string>();
        var t = GameTask.WhenAny(a.Task, b.Task);
        Assert.True(b.TrySetResult("b"));
        // The first result stands; a second attempt returns false instead of throwing.
        Assert.False(b.TrySetResult("again"));
        // The loop's context is current and no frame is stepped, so a continuation posted there
        // would have no Step to run it.
        Assert.Equal((1, "b"), await t);
    }

    [Fact]
    public void A_completion_source_resumes_its_awaiter_on_the_loop_when_set_from_a_worker()
    {
        using var h = new LoopTestHost();
        var source = new CompletionSource<int>();
        var loopThread = Environment.CurrentManagedThreadId;
        var resumedOn = -1;
        var frame = -1;
        // Posted so that the await itself happens on the loop, in frame 1, with the loop's context
        // to return to.
        h.Host.SyncContext.Post(async _ =>
        {
            await source;
            resumedOn = Environment.CurrentManagedThreadId;
            frame = Time.FrameCount;
        }, null);
        h.Step(1);
        var worker = new Thread(() => source.TrySetResult(7));
        worker.Start();
        // After Join the result is set. Had the awaiter run inline on the worker, resumedOn would
        // already hold the worker's id.
        worker.Join();
        Assert.Equal(-1, resumedOn);
        h.Step(1);
        Assert.Equal(loopThread, resumedOn);
        Assert.Equal(2, frame);
    }

    [Fact]
    public void Forget_ends_cancelled_tasks_silently_and_logs_other_faults()
    {
        using var h = new LoopTestHost();
        var cts = new CancellationTokenSource();
        // The wait lasts 5 s, far beyond the three frames stepped, so it is the token that ends
        // it.
        async Task Cancelled() { await GameTask.Delay(5, DelayType.Scaled, cts.Token); }
        async Task Failing() { await GameTask.NextFrame(); throw new InvalidOperationException("kaboom"); }
        Cancelled().Forget();
        Failing().Forget();
        // Already faulted when Forget receives it, unlike Failing, which faults later in a frame;
        // both paths have to log.
        Task.FromException(new ArgumentException("early")).Forget();
        Task.FromCanceled(new CancellationToken(true)).Forget();
        cts.Cancel();
        h.Step(3);
        var errors = h.Errors.ToList();
        // Four tasks were forgotten and two faulted, so an exact count of two shows that the
        // cancelled ones logged nothing.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("early"));
        Assert.Contains(errors, e => e.Contains("kaboom"));
    }

    /// <summary>
    /// The runtime calls OperationStarted on the current context when an async void method starts,
    /// so the count reveals whether Forget uses one.
    /// </summary>
    private sealed class CountingContext : SynchronizationContext
    {
        public int Started;
        public override void OperationStarted() => Started++;
    }

    [Fact]
    public void A_forgotten_task_is_no_operation_of_the_current_context()
    {
        // A test runner waits for its context's operations after a test; a dialog that never closes must not hold it.
        var counting = new CountingContext();
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(counting);
        try
        {
            // These sources are not completed, so each Forget has to deal with a pending task: a
            // Task, a ValueTask and a ValueTask with a result.
            new TaskCompletionSource().Task.Forget();
            new ValueTask(new TaskCompletionSource().Task).Forget();
            new ValueTask<int>(new TaskCompletionSource<int>().Task).Forget();
        }
        finally { SynchronizationContext.SetSynchronizationContext(previous); }
        Assert.Equal(0, counting.Started);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void DropAFaultedTask() =>
        _ = Task.Run(() => throw new InvalidOperationException("nobody looked")).ContinueWith(_ => { }).Status;

    /// <summary>
    /// Kept out of line so that no local of the calling test still refers to the task when the
    /// collector runs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LeaveAFaultUnobserved()
    {
        var t = Task.FromException(new InvalidOperationException("nobody looked"));
        // Reading Status does not count as observing the exception; awaiting the task or reading
        // Exception would.
        _ = t.Status;
    }

    [Fact]
    public void A_fault_nobody_observed_is_logged()
    {
        using var h = new LoopTestHost();
        // The collector's thread belongs to no run, so the fault goes to the process's sinks.
        var faults = new MemoryLogSink();
        Log.AddProcessSink(faults);
        try
        {
            AsyncDiagnostics.Install();
            LeaveAFaultUnobserved();
            // The process sink can also receive lines from elsewhere, so both the report's wording
            // and this fault's own message must match.
            bool Logged() => faults.Lines.Any(l => l.Level == LogLevel.Error && l.Text.Contains("unobserved") && l.Text.Contains("nobody looked"));
            // The runtime reports an unobserved fault from a finalizer, so each round collects and
            // then waits for finalizers. One collection may not reach the task, hence up to three
            // rounds, ending as soon as the line is there.
            for (var i = 0; i < 3 && !Logged(); i++)
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
            }
            Assert.True(Logged());
        }
        finally { Log.RemoveProcessSink(faults); }
    }

    [Fact]
    public void A_wait_awaited_twice_is_refused()
    {
        using var h = new LoopTestHost();
        var wait = GameTask.NextFrame();
        // The first await uses the wait up in frame 1. The second then throws inside Twice, so the
        // exception is found in its task.
        async Task Twice() { await wait; await wait; }
        var t = Twice();
        h.Step(2);
        Assert.IsType<InvalidOperationException>(t.Exception?.InnerException);
    }

    [Fact]
    public void Waits_made_off_the_loop_thread_are_refused()
    {
        using var h = new LoopTestHost();
        Exception? error = null;
        // Caught on the worker, because an unhandled exception on a thread would end the test
        // process. Join makes sure the value is written before it is read.
        var worker = new Thread(() => { try { GameTask.NextFrame(); } catch (Exception ex) { error = ex; } });
        worker.Start();
        worker.Join();
        Assert.IsType<InvalidOperationException>(error);
    }

    [Fact]
    public void Steady_frames_of_awaiting_loops_allocate_nothing()
    {
        using var h = new LoopTestHost();
        var stop = new CancellationTokenSource();
        async Task Loop(int i)
        {
            // Created once per loop, since a lambda written inside the while would allocate a
            // delegate on each pass. The remainder spreads the 50 loops over three successive
            // frames.
            Func<bool> turn = () => Time.FrameCount % 3 == i % 3;
            while (!stop.IsCancellationRequested)
            {
                await GameTask.NextFrame();
                await GameTask.Delay(0.05, DelayType.Scaled);
                await GameTask.DelayFrames(2);
                await GameTask.WaitUntil(turn);
            }
        }
        for (var i = 0; i < 50; i++) Loop(i).Forget();
        // Warm-up: a pass takes roughly six to nine frames, so each kind of wait has been used
        // several times before counting starts.
        h.Step(30);
        // Counts this thread's allocations, which include the loop's because Step runs the frames
        // here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        stop.Cancel();
        Assert.Equal(0, allocated);
    }
}
