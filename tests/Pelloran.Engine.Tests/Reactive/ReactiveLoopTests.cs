/*
 * Checks that reactive timers and streams run on the game loop's clock and thread instead of the
 * system's. Each test opens a loop host, subscribes, steps a number of frames and compares the
 * frame numbers or journal entries the handlers recorded. Since time moves only with the steps,
 * the expected frames are exact; the default ones fit steps of about 1/60 s.
 */
using Pelloran.Engine;
using Pelloran.Engine.Tests.Async;
using R3;

namespace Pelloran.Engine.Tests.Reactive;

public class ReactiveLoopTests
{
    private sealed class Clicker : Behaviour
    {
        public readonly Subject<Unit> Clicks = new();
        public int[] At = Array.Empty<int>();
        protected override void Update()
        {
            // Emits from inside Update on the listed frames, the way a real button press would
            // reach subscribers. Frames count from 1 for the first step.
            if (At.Contains(Time.FrameCount)) Clicks.OnNext(Unit.Default);
        }
    }

    /// <summary>
    /// The window opens at a click that passes, and blocked clicks do not extend it. With a click
    /// every frame, 2 to 4 are held back, 5 passes and opens the next window, and 9 follows.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 3 }, new[] { 1 })]            // 2 frames apart: the second is inside 50 ms
    [InlineData(new[] { 1, 3, 5 }, new[] { 1, 5 })]      // 4 frames after the first: past 50 ms
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9 }, new[] { 1, 5, 9 })]
    [InlineData(new[] { 2, 7 }, new[] { 2, 7 })]
    public void ThrottleFirst_of_50_ms_runs_on_the_test_clock(int[] clickFrames, int[] passedFrames)
    {
        using var h = new LoopTestHost();
        var clicker = new GameObject("button").AddComponent<Clicker>();
        clicker.At = clickFrames;
        var passed = new List<int>();
        clicker.Clicks.ThrottleFirst(TimeSpan.FromMilliseconds(50)).Subscribe(_ => passed.Add(Time.FrameCount));
        h.Step(12);
        Assert.Equal(passedFrames, passed);
    }

    [Fact]
    public void ThrottleFirst_ignores_the_time_scale()
    {
        using var h = new LoopTestHost();
        // Scaled time stands still, so the same result as at normal speed shows that the window is
        // measured in unscaled time.
        Time.TimeScale = 0;
        var clicker = new GameObject("button").AddComponent<Clicker>();
        clicker.At = new[] { 1, 3, 5 };
        var passed = new List<int>();
        clicker.Clicks.ThrottleFirst(TimeSpan.FromMilliseconds(50)).Subscribe(_ => passed.Add(Time.FrameCount));
        h.Step(8);
        Assert.Equal(new[] { 1, 5 }, passed);
    }

    private sealed class PhaseProbe : Behaviour
    {
        /// <summary>
        /// The stream handlers in the test write here too, which puts their entries in order with
        /// the probe's own phases.
        /// </summary>
        public readonly List<string> Journal = new();
        protected override void Update() => Journal.Add($"update@{Time.FrameCount}");
        protected override void LateUpdate() => Journal.Add($"late@{Time.FrameCount}");
    }

    [Fact]
    public void Timers_and_frame_streams_run_in_the_async_phase()
    {
        using var h = new LoopTestHost();
        var probe = new GameObject("probe").AddComponent<PhaseProbe>();
        using var timer = Observable.Timer(TimeSpan.FromSeconds(0.05)).Subscribe(_ => probe.Journal.Add($"timer@{Time.FrameCount}"));
        // Take(2) ends this stream after frame 2, so frame 3 shows the timer alone between Update
        // and LateUpdate.
        using var frames = GameObservable.EveryUpdate().Take(2).Subscribe(_ => probe.Journal.Add($"frame@{Time.FrameCount}"));
        h.Step(3);
        Assert.Equal(new[]
        {
            "update@1", "frame@1", "late@1",
            "update@2", "frame@2", "late@2",
            "update@3", "timer@3", "late@3",
        }, probe.Journal);
    }

    [Fact]
    public void A_periodic_timer_ticks_on_unscaled_time_at_most_once_a_frame()
    {
        using var h = new LoopTestHost(dt: 0.05);
        Time.TimeScale = 0;
        var ticks = new List<int>();
        using var sub = Observable.Interval(TimeSpan.FromSeconds(0.1)).Subscribe(_ => ticks.Add(Time.FrameCount));
        h.Step(8);
        // Two frames of 0.05 s make one interval of 0.1 s, so a tick lands on every second frame
        // although the time scale is 0.
        Assert.Equal(new[] { 2, 4, 6, 8 }, ticks);
    }

    private sealed class Owner : Behaviour { }

    [Fact]
    public void AddTo_and_TakeUntilDestroy_end_subscriptions_with_their_behaviour()
    {
        using var h = new LoopTestHost();
        var owner = new GameObject("owner").AddComponent<Owner>();
        var source = new Subject<int>();
        var added = new List<int>();
        var taken = new List<int>();
        var completed = false;
        // The two ways of ending differ: AddTo disposes the subscription, while TakeUntilDestroy
        // completes the stream, which is what sets the flag.
        source.Subscribe(added.Add).AddTo(owner);
        source.TakeUntilDestroy(owner).Subscribe(taken.Add, _ => completed = true);
        source.OnNext(1);
        EngineObject.Destroy(owner);
        // The step lets the destruction take effect before the next value is sent; neither list
        // may receive the 2.
        h.Step(1);
        source.OnNext(2);
        Assert.Equal(new[] { 1 }, added);
        Assert.Equal(new[] { 1 }, taken);
        Assert.True(completed);

        var late = source.Subscribe(added.Add).AddTo(owner);   // an already destroyed owner disposes at once
        source.OnNext(3);
        Assert.Equal(new[] { 1 }, added);
        _ = late;
    }

    [Fact]
    public void Pause_and_focus_streams_follow_the_app_events()
    {
        using var h = new LoopTestHost();
        var seen = new List<string>();
        using var p = GameObservable.OnPause().Subscribe(v => seen.Add($"pause:{v}"));
        using var f = GameObservable.OnFocus().Subscribe(v => seen.Add($"focus:{v}"));
        // All three streams write to one list, so their order relative to each other is checked as
        // well.
        using var q = GameObservable.OnQuit().Subscribe(_ => seen.Add("quit"));
        h.Host.SendFocus(false);
        h.Host.SendFocus(true);
        h.Host.SendPause(true);
        h.Host.SendPause(false);
        h.Step(1);
        // The quit request brings its own loss of focus and pause before the quit event, which
        // accounts for the last three entries.
        h.Host.RequestQuit();
        h.Step(1);
        Assert.Equal(new[] { "focus:False", "focus:True", "pause:True", "pause:False", "focus:False", "pause:True", "quit" }, seen);
    }

    [Fact]
    public void A_throwing_subscriber_is_logged()
    {
        using var h = new LoopTestHost();
        // The exception is thrown while the loop is stepping. It must end up in the host's error
        // list and not escape from Step.
        using var sub = Observable.Timer(TimeSpan.Zero).Subscribe(_ => throw new InvalidOperationException("subscriber broke"));
        h.Step(2);
        Assert.Contains(h.Errors, e => e.Contains("subscriber broke"));
    }
}

public class ReactiveValueTests
{
    [Fact]
    public void A_timer_armed_on_a_worker_thread_fires_on_the_loop()
    {
        using var h = new LoopTestHost();
        var loopThread = Environment.CurrentManagedThreadId;
        // -1 marks a timer that never fired, so that failure looks different from firing on the
        // wrong thread.
        var firedOn = -1;
        var firedAt = -1;
        IDisposable? sub = null;
        var worker = new Thread(() => sub = Observable.Timer(TimeSpan.FromSeconds(0.1)).Subscribe(_ =>
        {
            firedOn = Environment.CurrentManagedThreadId;
            firedAt = Time.FrameCount;
        }));
        worker.Start();
        // Joining makes sure the timer is armed and the subscription assigned before any frame
        // passes; the frame count below depends on it.
        worker.Join();
        h.Step(10);
        // The host is stepped on the test's own thread, so the handler must run there and not on
        // the worker or a pool thread.
        Assert.Equal(loopThread, firedOn);
        // 0.1 s is six frames of 1/60 s, counted from before the first step.
        Assert.Equal(6, firedAt);
        sub!.Dispose();
    }

    [Fact]
    public void A_reactive_property_gives_its_value_on_subscribe_then_only_changes()
    {
        using var h = new LoopTestHost();
        var area = new ReactiveProperty<string>("Yard");
        var seen = new List<string>();
        // Subscribing delivers "Yard" at once. Of the three assignments that follow, only the
        // first "Shop" differs from the current value, so two entries result.
        using var sub = area.Subscribe(seen.Add);
        area.Value = "Yard";
        area.Value = "Shop";
        area.Value = "Shop";
        Assert.Equal(new[] { "Yard", "Shop" }, seen);
    }
}
