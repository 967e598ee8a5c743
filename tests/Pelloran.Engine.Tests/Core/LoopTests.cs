/*
 * Checks the host's frame loop: how frame time turns into fixed steps, how posted work reaches the
 * loop thread, and in which order application events and flushes arrive. Tests queue or set
 * something on the host, call Step and read counters or lists filled by small behaviours and
 * handlers.
 */
using Pelloran.Engine;

namespace Pelloran.Engine.Tests.Core;

public class LoopTests
{
    private sealed class StepCounter : Behaviour
    {
        public int Fixed, Updates;
        public float DeltaInFixed;
        /// <summary>
        /// DeltaTime is captured here because the test can only read it after the frame, while the
        /// expected 0.02 holds inside a fixed step.
        /// </summary>
        protected override void FixedUpdate() { Fixed++; DeltaInFixed = Time.DeltaTime; }
        protected override void Update() => Updates++;
    }

    [Theory]
    [InlineData(1f, 60, 50)]
    [InlineData(2f, 60, 100)]
    [InlineData(0f, 60, 0)]
    [InlineData(0.5f, 60, 25)]
    public void One_second_of_frames_runs_the_expected_fixed_steps(float scale, int updates, int steps)
    {
        using var h = new TestHost();
        var c = new GameObject("c").AddComponent<StepCounter>();
        Time.TimeScale = scale;
        // At scale 2, sixty frames give 2 s of scaled time, and 2 / 0.02 makes 100 steps. At scale
        // 0 no step runs, yet Update still runs 60 times.
        h.Step(60);
        Assert.Equal(updates, c.Updates);
        Assert.Equal(steps, c.Fixed);
        if (steps > 0) Assert.Equal(0.02f, c.DeltaInFixed);
        Assert.Equal(1.0, Time.UnscaledElapsed, 6);
        Assert.Equal(scale, (float)Time.Elapsed, 4);
    }

    [Fact]
    public void Delta_is_clamped_to_a_tenth_of_a_second()
    {
        using var h = new TestHost(dt: 0.5);
        h.Step();
        Assert.Equal(0.1f, Time.UnscaledDeltaTime);
    }

    [Fact]
    public void A_worker_thread_post_runs_on_the_loop_thread()
    {
        using var h = new TestHost();
        var loopThread = Environment.CurrentManagedThreadId;
        var ranOn = -1;
        var t = new Thread(() => h.Host.SyncContext.Post(_ => ranOn = Environment.CurrentManagedThreadId, null));
        t.Start();
        // Joining first ensures the post is queued before Step drains the queue.
        t.Join();
        h.Step();
        Assert.Equal(loopThread, ranOn);
    }

    private sealed class AppListener : Behaviour
    {
        public readonly List<string> Seen = new();
        protected override void OnApplicationFocus(bool f) => Seen.Add($"focus:{f}");
        protected override void OnApplicationPause(bool p) => Seen.Add($"pause:{p}");
        protected override void OnApplicationQuit() => Seen.Add("quit");
    }

    [Fact]
    public void Quit_runs_focus_loss_then_pause_then_quit_then_one_flush()
    {
        using var h = new TestHost();
        var l = new GameObject("l").AddComponent<AppListener>();
        var flushes = 0;
        // Flushes go into the listener's own list, so one sequence shows their order among the
        // callbacks.
        h.Host.FlushRequested += () => { flushes++; l.Seen.Add("flush"); };
        h.Host.RequestQuit();
        h.Step();
        Assert.True(h.Host.HasQuit);
        // Focus loss and pause each bring their own flush, hence three in all, with a single one
        // after quit.
        Assert.Equal(new[] { "focus:False", "flush", "pause:True", "flush", "quit", "flush" }, l.Seen);
        Assert.Equal(3, flushes);
    }

    [Fact]
    public void Focus_loss_and_pause_flush_at_once_but_regaining_does_not()
    {
        using var h = new TestHost();
        var flushes = 0;
        h.Host.FlushRequested += () => flushes++;
        h.Host.SendFocus(false); h.Step(); Assert.Equal(1, flushes);
        h.Host.SendFocus(true); h.Step(); Assert.Equal(1, flushes);
        h.Host.SendPause(true); h.Step(); Assert.Equal(2, flushes);
        h.Host.SendPause(false); h.Step(); Assert.Equal(2, flushes);
    }
}
