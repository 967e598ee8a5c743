/*
 * Tests starting a routine in the handle of an earlier one, which StartRoutine takes as an
 * optional second argument. The handle is reused if its run is over and it belongs to the same
 * owner; otherwise a new one is returned. The tests cover step order, completion for awaiters and
 * the absence of allocations.
 */
using System.Collections;
using Pelloran.Engine;
using Pelloran.Engine.Tests.Async;

namespace Pelloran.Engine.Tests.Routines;

// Holds an allocation count, so the class runs by itself.
[Collection(WholeProcessCollection.Name)]
public class RoutineReuseTests
{
    private sealed class Owner : Behaviour { }

    /// <summary>
    /// Logs name, pass number and frame, one pass per frame. StartRoutine runs the first pass
    /// immediately, so n passes end during the nth step after the start.
    /// </summary>
    private static IEnumerator Passes(List<string> journal, string name, int passes)
    {
        for (var i = 0; i < passes; i++)
        {
            journal.Add($"{name}{i}@{Time.FrameCount}");
            yield return null;
        }
    }

    [Theory]
    [InlineData("ended", true)]
    [InlineData("stopped this frame", true)]
    [InlineData("running", false)]
    [InlineData("other owner", false)]
    [InlineData("not started", false)]
    public void An_ended_handle_of_the_same_owner_is_reused_and_steps_once_a_frame_after_routines_started_before_it(string state, bool reused)
    {
        using var h = new LoopTestHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        var other = new GameObject("p").AddComponent<Owner>();
        var journal = new List<string>();
        var old = state switch
        {
            "other owner" => other.StartRoutine(Passes(journal, "x", 1)),
            "not started" => Routine.NotStarted(Passes(journal, "x", 1)),
            _ => owner.StartRoutine(Passes(journal, "x", state == "running" ? 100 : 1)),
        };
        // Skipping the steps makes the Stop below fall in the same frame as the start.
        if (state != "stopped this frame") h.Step(2);
        old.Stop();
        // Replaces the stopped run with a fresh one, so the handle offered for reuse is still
        // active.
        if (state == "running") old = owner.StartRoutine(Passes(journal, "x", 100));
        // Started after old but before r. Its lines must come first in each frame, showing that a
        // reused handle takes its place by the new start, not by its age.
        var before = owner.StartRoutine(Passes(journal, "b", 3));
        journal.Clear();

        var r = owner.StartRoutine(Passes(journal, "r", 3), old);
        h.Step(3);

        Assert.Equal(reused, ReferenceEquals(r, old));
        // In the running case the offered routine must carry on undisturbed; in the others both
        // sides are false.
        Assert.Equal(state == "running", old.IsRunning && !reused);
        // The first passes of b were logged before the journal was cleared, so the list opens with
        // r0 in the starting frame. The x lines of a routine still running are filtered out.
        Assert.Equal(new[] { "r0@" + (Time.FrameCount - 3), "b1@" + (Time.FrameCount - 2), "r1@" + (Time.FrameCount - 2), "b2@" + (Time.FrameCount - 1), "r2@" + (Time.FrameCount - 1) },
            journal.Where(j => j[0] != 'x'));
        Assert.False(r.IsRunning);
        Assert.False(before.IsRunning);
    }

    [Fact]
    public void A_reused_handle_completes_its_new_run_for_a_new_awaiter()
    {
        using var h = new LoopTestHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        var journal = new List<string>();
        var r = owner.StartRoutine(Passes(journal, "a", 1));
        var first = r.Completion;
        h.Step(2);
        Assert.True(first.IsCompleted);

        Assert.Same(r, owner.StartRoutine(Passes(journal, "b", 2), r));
        // Completion has to be read again after the restart: the one taken earlier belongs to the
        // finished run.
        var second = r.Completion;
        Assert.False(second.IsCompleted);
        h.Step(2);
        Assert.True(second.IsCompleted);
    }

    /// <summary>
    /// Can be rewound and used again, whereas calling an iterator method such as Passes allocates a
    /// new object each time and would spoil the count.
    /// </summary>
    private sealed class Again : IEnumerator
    {
        private int _left;
        public object? Current => null;
        public Again Restart(int passes) { _left = passes; return this; }
        /// <summary>
        /// After Restart(3) this returns true three times, then false.
        /// </summary>
        public bool MoveNext() => _left-- > 0;
        public void Reset() { }
    }

    [Fact]
    public void A_routine_started_again_and_again_in_its_ended_handle_allocates_nothing_once_warm()
    {
        using var h = new LoopTestHost();
        var owner = new GameObject("o").AddComponent<Owner>();
        var steps = new Again();
        Routine? last = null;
        void Round()
        {
            last = owner.StartRoutine(steps.Restart(3), last);
            // The start takes the first pass and the run ends in the third step; the fourth is
            // slack, so the handle has ended before the next round.
            h.Step(4);
        }
        // The first rounds may allocate, for instance the handle itself, since last is still null;
        // they stay outside the measurement.
        for (var i = 0; i < 5; i++) Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
