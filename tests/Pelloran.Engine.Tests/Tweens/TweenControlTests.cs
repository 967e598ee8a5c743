/*
 * Checks how a tween ends early and what its awaiters are told, with frames of 1/60 s driven by
 * Step. Kill acts at once on the value and on OnComplete, but awaiters resume in the next tween
 * phase; after a natural end they resume in the same phase. A cancelled token is noticed by the
 * phase, which adds one more frame of delay. The last tests cover pooled state: old handles and
 * late-read tasks must not be confused with a newer tween.
 */
namespace Pelloran.Engine.Tests.Tweens;

public class TweenControlTests : TweenTestBase
{
    /// <summary>
    /// Turns the end of a wait into a word in the log, so its order against other events can be
    /// compared. The wait is passed as a delegate so that it starts inside the try. It runs
    /// synchronously up to the first real suspension, so the awaiter is in place before the
    /// caller's next Step.
    /// </summary>
    private static async Task<string> Outcome(Func<ValueTask> wait, List<string> log)
    {
        try
        {
            await wait();
            log.Add("resumed");
            return "resumed";
        }
        catch (OperationCanceledException)
        {
            log.Add("cancelled");
            return "cancelled";
        }
    }

    [Fact]
    public void Await_resumes_in_the_completing_tween_phase_after_on_complete()
    {
        var log = new List<string>();
        var box = new Box<float>();
        var tween = FloatTo(box, 1f, 0.5f).OnComplete(() => log.Add("complete"));
        var task = Outcome(async () => await tween, log);
        // 29 of the 30 frames that make up 0.5 s, so nothing may have ended yet.
        Step(29);
        Assert.Empty(log);
        Step();
        Assert.Equal(["complete", "resumed"], log);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(false, "cancelled", 0.25f, 0)]
    [InlineData(true, "resumed", 1f, 1)]
    public void Kill_stops_in_place_or_completes_and_awaiters_hear_in_the_next_tween_phase(
        bool complete, string outcome, float value, int completions)
    {
        var log = new List<string>();
        var box = new Box<float>();
        int completed = 0;
        var tween = FloatTo(box, 1f, 1f).SetEase(Ease.Linear).OnComplete(() => completed++);
        var task = Outcome(async () => await tween, log);
        Step(15);

        tween.Kill(complete);
        // Checked before any further frame: the handle is dead, the value is 0.25 or 1, and
        // OnComplete has already run if the kill was a completing one.
        Assert.False(tween.IsActive);
        Assert.Equal(value, box.Value, 4);
        Assert.Equal(completions, completed);
        Assert.Empty(log); // never inside Kill()

        Step();
        Assert.Equal([outcome], log);
        Assert.Equal(value, box.Value, 4);
        Assert.Equal(completions, completed);
        // The opposite flag is used so that a second kill with any effect would show up in the
        // value.
        tween.Kill(!complete); // a repeat does nothing
        Assert.Equal(value, box.Value, 4);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void Completing_a_tween_still_in_its_delay_reads_its_start_and_lands_on_its_end()
    {
        var box = new Box<float> { Value = 2f };
        string seen = "";
        var tween = FloatTo(box, 8f, 1f).SetDelay(5f).OnComplete(() => seen = $"{box.Value}");
        // Ten frames are far short of the 5 s delay, so the tween has not begun to move. The
        // callback must already see 8, which means the end is written before it runs.
        Step(10);
        tween.Kill(complete: true);
        Assert.Equal("8", seen);
        Assert.Equal(8f, box.Value);
    }

    [Theory]
    [InlineData(TweenCancelBehaviour.KillInPlace, "cancelled", 0.25f)]
    [InlineData(TweenCancelBehaviour.Complete, "resumed", 1f)]
    public void A_cancelled_token_is_seen_by_the_tween_phase(TweenCancelBehaviour behaviour, string outcome, float value)
    {
        var log = new List<string>();
        var box = new Box<float>();
        using var cts = new CancellationTokenSource();
        var tween = FloatTo(box, 1f, 1f).SetEase(Ease.Linear);
        var task = Outcome(() => tween.ToTask(cts.Token, behaviour), log);
        Step(15);
        cts.Cancel();
        Assert.True(tween.IsActive); // nothing happens inside Cancel()
        Step();                       // seen and acted on, before the tween moves
        Assert.False(tween.IsActive);
        // The in-place case still reads 0.25, from 15 frames; moving first and checking the token
        // afterwards would give 16/60, about 0.267.
        Assert.Equal(value, box.Value, 4);
        Assert.Empty(log);
        Step();                       // the awaiter ends in the next frame
        Assert.Equal([outcome], log);
        Assert.True(task.IsCompletedSuccessfully);
    }

    [Fact]
    public void An_already_cancelled_token_acts_at_once()
    {
        var box = new Box<float>();
        var tween = FloatTo(box, 1f, 1f);
        // No step is needed: the task is cancelled and the tween dead as soon as ToTask returns.
        var task = tween.ToTask(new CancellationToken(true));
        Assert.True(task.IsCanceled);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_kill_in_place_cancels_every_awaiter_of_a_sequence_and_its_items()
    {
        var log = new List<string>();
        var box = new Box<float>();
        var first = FloatTo(box, 1f, 0.25f);
        var second = FloatTo(box, 2f, 0.25f);
        var seq = Tween.Sequence().Append(first).Append(second);
        _ = Outcome(async () => await first, log);
        _ = Outcome(async () => await second, log);
        _ = Outcome(() => seq.ToTask(), log);
        // 20 frames are 0.33 s: the first item ended at frame 15 and the second is under way. The
        // kill therefore cancels the second item and the sequence, while the first keeps its
        // result.
        Step(20);
        Assert.Equal(["resumed"], log); // first ended at 0.25 s inside the sequence
        seq.Kill();
        Step();
        Assert.Equal(["resumed", "cancelled", "cancelled"], log);
    }

    [Fact]
    public void A_stale_handle_reads_inactive_and_kills_nothing_after_its_core_is_reused()
    {
        var box = new Box<float>();
        var old = FloatTo(box, 1f, 0.1f);
        Step(10); // completes, and its pooled state goes back next frame
        var fresh = FloatTo(box, 5f, 1f);
        // A precondition for the rest: the new tween really sits in the reused core, so the old
        // handle points at live state that is not its own.
        Assert.Same(old.Core, fresh.Core);
        Assert.False(old.IsActive);
        old.Kill();
        old.Kill(complete: true);
        Assert.True(fresh.IsActive);
        // Awaiting a stale handle finishes at once instead of waiting for the tween that now uses
        // the core.
        Assert.True(old.GetAwaiter().IsCompleted);
        Assert.NotEqual(old, fresh);
        Assert.False(default(Tween).IsActive);
    }

    [Fact]
    public void A_task_result_read_late_still_sees_its_own_outcome()
    {
        var box = new Box<float>();
        var tween = FloatTo(box, 1f, 0.1f);
        var task = tween.ToTask();
        tween.Kill();
        // Enough frames for a killed tween's state to go back to the pool if nothing held it. The
        // unread task does, so the next tween gets another core and the cancellation can still be
        // read.
        Step(5);
        var next = FloatTo(box, 1f, 1f); // must not take the state the task still reads
        Assert.NotSame(tween.Core, next.Core);
        Assert.True(task.IsCanceled);
    }
}
