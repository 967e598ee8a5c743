/*
 * Checks when routines run, wait and end, both those owned by a behaviour and those started
 * globally through RoutineRunner. Each test builds a LoopTestHost, starts iterators and compares
 * recorded frame numbers, journals or running states, moving the loop on by hand with Step.
 * Time.FrameCount is 0 until the first Step, so work done inside the start call is recorded as
 * frame 0. The expected frames rest on 60 steps per second: half a second is 30 frames.
 */
using System.Collections;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Async;

namespace Pelloran.Engine.Tests.Routines;

// Holds an allocation count; like the tween allocation test, such counts now and then pick up a few hundred
// bytes when other tests run alongside, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public class RoutineTests
{
    private sealed class Host : Behaviour
    {
        public readonly List<string> Journal = new();
        protected override void Update() => Journal.Add($"update@{Time.FrameCount}");
    }

    private sealed class Quiet : Behaviour { }

    private static Host NewOwner(string name = "owner") => new GameObject(name).AddComponent<Host>();

    /// <summary>
    /// Calls the yield delegate anew on each pass, so a caller can hand out a fresh instruction
    /// every time. With null yields and 3 passes started in frame 0, the passes fall in frames 0, 1
    /// and 2 and the end entry in frame 3.
    /// </summary>
    private static IEnumerator Counting(List<string> journal, int passes, Func<object?> yield)
    {
        for (var i = 0; i < passes; i++)
        {
            journal.Add($"pass{i}@{Time.FrameCount}");
            yield return yield();
        }
        journal.Add($"end@{Time.FrameCount}");
    }

    [Fact]
    public void The_first_segment_runs_inside_the_call_and_later_ones_after_Update_once_per_frame()
    {
        using var h = new LoopTestHost();
        var owner = NewOwner();
        var journal = owner.Journal;
        var r = owner.StartRoutine(Counting(journal, 3, () => null));
        // Written only once StartRoutine has come back, so pass0 ahead of it proves that the first
        // segment ran within the call.
        journal.Add("returned");
        Assert.True(r.IsRunning);
        h.Step(4);
        Assert.Equal(new[] { "pass0@0", "returned", "update@1", "pass1@1", "update@2", "pass2@2", "update@3", "end@3", "update@4" }, journal);
        Assert.False(r.IsRunning);
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_segment_is_not_running_on_return()
    {
        using var h = new LoopTestHost();
        var owner = NewOwner();
        static IEnumerator Nothing() { yield break; }
        Assert.False(owner.StartRoutine(Nothing()).IsRunning);
        Assert.False(RoutineRunner.Start(Nothing()).IsRunning);
    }

    /// <summary>
    /// An expected frame of -1 means never: at time scale 0 the scaled wait makes no progress,
    /// while the realtime wait still ends in frame 30. At scale 2, half a second takes 15 frames.
    /// </summary>
    public static TheoryData<string, float, int> Yields => new()
    {
        // what the routine yields once, time scale, frame in which the code after the yield runs
        { "null", 1f, 1 },
        { "WaitForSeconds(0.5)", 1f, 30 },
        { "WaitForSeconds(0.5)", 2f, 15 },
        { "WaitForSeconds(0.5)", 0f, -1 },
        { "WaitForSeconds(0)", 1f, 1 },
        { "WaitForSecondsRealtime(0.5)", 0f, 30 },
        { "nested(2 frames)", 1f, 2 },
        { "task(DelayFrames 5)", 1f, 5 },
        { "valuetask(Delay 0.5)", 1f, 30 },
        { "routine(3 frames)", 1f, 3 },
    };

    /// <summary>
    /// Ends n frames after its start: with n at 3 it yields in frames 0, 1 and 2 and finishes in
    /// frame 3. With n at 0 it ends inside the start call.
    /// </summary>
    private static IEnumerator Frames(int n) { for (var i = 0; i < n; i++) yield return null; }

    private static object? MakeYield(string what) => what switch
    {
        "null" => null,
        "WaitForSeconds(0.5)" => new WaitForSeconds(0.5f),
        "WaitForSeconds(0)" => new WaitForSeconds(0),
        "WaitForSecondsRealtime(0.5)" => new WaitForSecondsRealtime(0.5f),
        "nested(2 frames)" => Frames(2),
        "task(DelayFrames 5)" => GameTask.DelayFrames(5).AsTask(),
        "valuetask(Delay 0.5)" => GameTask.Delay(0.5),
        "routine(3 frames)" => RoutineRunner.Start(Frames(3)),
        _ => throw new ArgumentException(what),
    };

    [Theory]
    [MemberData(nameof(Yields))]
    public void Each_kind_of_yield_resumes_in_the_expected_frame(string what, float timeScale, int resumesIn)
    {
        using var h = new LoopTestHost();
        Time.TimeScale = timeScale;
        var resumed = -1;
        IEnumerator Body()
        {
            // MakeYield runs here, in the first segment, so tasks and inner routines also start in
            // frame 0 and their frame counts need no offset.
            yield return MakeYield(what);
            resumed = Time.FrameCount;
        }
        NewOwner().StartRoutine(Body());
        h.Step(90);
        Assert.Equal(resumesIn, resumed);
    }

    [Fact]
    public void A_nested_enumerator_runs_in_place_and_its_caller_goes_on_when_it_ends()
    {
        using var h = new LoopTestHost();
        var journal = new List<string>();
        IEnumerator Inner() { journal.Add($"inner@{Time.FrameCount}"); yield return null; journal.Add($"inner-end@{Time.FrameCount}"); }
        IEnumerator Outer() { journal.Add("outer"); yield return Inner(); journal.Add($"outer-after@{Time.FrameCount}"); }
        RoutineRunner.Start(Outer());
        journal.Add("returned");
        h.Step(2);
        // Outer goes on in the very frame in which Inner ends; nesting adds no frame, either on
        // the way in or on the way out.
        Assert.Equal(new[] { "outer", "inner@0", "returned", "inner-end@1", "outer-after@1" }, journal);
    }

    public static TheoryData<string> Enders => new() { "disable", "deactivate", "deactivate parent", "destroy", "destroy object", "StopRoutine", "StopAllRoutines", "Stop" };

    [Theory]
    [MemberData(nameof(Enders))]
    public void A_behaviour_routine_ends_and_runs_its_finally_when(string how)
    {
        using var h = new LoopTestHost();
        var parent = new GameObject("parent");
        var owner = new GameObject("owner", parent.Transform).AddComponent<Host>();
        var passes = 0;
        var cleaned = false;
        IEnumerator Forever()
        {
            try { while (true) { passes++; yield return null; } }
            finally { cleaned = true; }
        }
        // Kept in a variable because StopRoutine is given the same enumerator instance that was
        // started.
        var root = Forever();
        var r = owner.StartRoutine(root);
        h.Step(2);
        switch (how)
        {
            case "disable": owner.Enabled = false; break;
            case "deactivate": owner.GameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": EngineObject.Destroy(owner); break;
            case "destroy object": EngineObject.Destroy(owner.GameObject); break;
            case "StopRoutine": owner.StopRoutine(root); break;
            case "StopAllRoutines": owner.StopAllRoutines(); break;
            case "Stop": r.Stop(); break;
        }
        // Read after the ending action and before the next frame, so even a single further pass
        // fails the test, also for the destroy cases. The finally block is checked only after
        // these frames, so it may run during one of them.
        var before = passes;
        h.Step(3);
        Assert.Equal(before, passes);
        Assert.False(r.IsRunning);
        Assert.True(cleaned);
        if (how is "disable" or "deactivate" or "deactivate parent")
        {
            owner.Enabled = true;
            owner.GameObject.SetActive(true);
            parent.SetActive(true);
            h.Step(2);
            Assert.Equal(before, passes);   // a routine does not come back with its behaviour
        }
    }

    [Fact]
    public void Global_routines_survive_a_scene_load_and_behaviour_routines_do_not()
    {
        using var h = new LoopTestHost();
        Host? owner = null;
        h.Host.Scenes.Register("A", _ => owner = NewOwner());
        h.Host.Scenes.Register("B", _ => { });
        h.Host.Scenes.LoadSceneNow("A");
        // 1000 frames far outlast the 3 stepped, so a routine found not running was ended by the
        // scene change and did not simply run out.
        var global = RoutineRunner.Start(Frames(1000));
        var local = owner!.StartRoutine(Frames(1000));
        _ = h.Host.Scenes.LoadSceneAsync("B");
        h.Step(3);
        Assert.Equal("B", h.Host.Scenes.ActiveScene.Name);
        Assert.True(global.IsRunning);
        Assert.False(local.IsRunning);
    }

    [Fact]
    public void A_routine_stopped_from_inside_ends_at_that_yield()
    {
        using var h = new LoopTestHost();
        Routine? self = null;
        var after = false;
        IEnumerator Body()
        {
            // Start runs the first segment before it returns, while self is still null; this yield
            // moves the Stop call into frame 1, after the assignment.
            yield return null;
            self!.Stop();
            Assert.True(self.IsRunning);   // still running until it yields
            yield return null;
            after = true;
        }
        self = RoutineRunner.Start(Body());
        h.Step(4);
        Assert.False(self.IsRunning);
        Assert.False(after);
    }

    [Fact]
    public void Awaiting_a_routine_resumes_after_it_ends()
    {
        using var h = new LoopTestHost();
        var r = RoutineRunner.Start(Frames(3));
        async Task<int> Wait() { await r; return Time.FrameCount; }
        var t = Wait();
        h.Step(5);
        Assert.Equal(4, Completed.Result(t));   // ended in the routines phase of frame 3, resumed at the next drain
        Assert.True(RoutineRunner.Start(Frames(0)).Completion.IsCompleted);
    }

    [Fact]
    public void A_throwing_routine_is_logged_with_its_object_and_ends()
    {
        using var h = new LoopTestHost();
        var owner = NewOwner("thrower");
        // The throw comes in frame 1, under Step and not under StartRoutine, and Step must log it
        // without passing it on to the test.
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("bad step"); }
        var r = owner.StartRoutine(Bad());
        h.Step(2);
        Assert.False(r.IsRunning);
        Assert.Contains(h.Errors, e => e.Contains("thrower") && e.Contains("bad step"));
    }

    [Fact]
    public void An_inactive_behaviour_cannot_start_a_routine()
    {
        using var h = new LoopTestHost();
        var owner = NewOwner();
        owner.GameObject.SetActive(false);
        var ran = false;
        IEnumerator Body() { ran = true; yield break; }
        var r = owner.StartRoutine(Body());
        Assert.False(r.IsRunning);
        Assert.False(ran);
        // The refusal shows as one logged error and a routine that is not running; StartRoutine
        // does not throw.
        Assert.Single(h.Errors);
    }

    [Fact]
    public void Steady_frames_of_running_routines_allocate_nothing()
    {
        using var h = new LoopTestHost();
        // One wait object is yielded again and again by all five Mixed routines, since creating
        // one per yield would itself allocate.
        var wait = new WaitForSeconds(0.05f);
        IEnumerator Idle() { while (true) yield return null; }
        // Quiet has no Update; Host would build a journal string in each frame and spoil the
        // count.
        var owner = new GameObject("quiet").AddComponent<Quiet>();
        IEnumerator Mixed() { while (true) { yield return null; yield return wait; } }
        for (var i = 0; i < 50; i++) owner.StartRoutine(Idle());
        for (var i = 0; i < 5; i++) owner.StartRoutine(Mixed());
        for (var i = 0; i < 5; i++) RoutineRunner.Start(Idle());
        // The warm-up lets buffers grow and first-use costs pass before the count starts. A wait
        // of 0.05 seconds is about 3 frames, so the Mixed routines go through several waits in it.
        h.Step(30);
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
