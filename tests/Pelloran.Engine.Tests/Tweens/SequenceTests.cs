/*
 * Checks how a sequence places its items in time and runs them, using the base class's Step to
 * advance frames of 1/60 s and FloatTo to animate a Box. Expected values come from converting
 * frames to seconds, so 15 frames are 0.25 s. The tests cover placement, delays, nesting, long
 * frames and early completion. The last ones cover the rules on when a sequence or its items may
 * still be changed.
 */
namespace Pelloran.Engine.Tests.Tweens;

public class SequenceTests : TweenTestBase
{
    [Fact]
    public void Append_join_insert_interval_and_callback_timings()
    {
        var a = new Box<float>();
        var b = new Box<float>();
        var log = new List<(string What, int Frame)>();
        int frame = 0;
        var seq = Tween.Sequence()
            .Append(FloatTo(a, 1f, 0.5f).SetEase(Ease.Linear))           // 0 .. 0.5
            .Append(FloatTo(a, 3f, 0.5f).SetEase(Ease.Linear))           // 0.5 .. 1, from a's first end
            .Join(FloatTo(b, 1f, 0.25f).SetEase(Ease.Linear))            // 0.5 .. 0.75
            .Insert(0.25f, Tween.Wait(0.1f).OnComplete(() => log.Add(("wait", frame)))) // 0.25 .. 0.35
            .AppendInterval(0.5f)                                        // 1 .. 1.5
            .AppendCallback(() => log.Add(("callback", frame)))          // at 1.5
            .OnComplete(() => log.Add(("sequence", frame)));
        // Only the appended spans add up here, 0.5 + 0.5 + 0.5; the joined and inserted items end
        // inside them.
        Assert.Equal(1.5f, seq.Duration, 5);

        void Run(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // Counted before the step, so a callback logs the number of the frame it runs in,
                // starting at 1.
                frame++;
                Step();
            }
        }

        Run(15);
        Assert.Equal(0.5f, a.Value, 4);
        Assert.Equal(0f, b.Value);
        Run(15);
        Assert.Equal(1f, a.Value, 4);
        // Frame 45 is 0.75 s, halfway through the second tween. It reads 2 because that tween took
        // its start from 1, where the first one ended, and not from 0 when the sequence was built.
        Run(15);
        Assert.Equal(2f, a.Value, 4);
        Assert.Equal(1f, b.Value);
        Run(15);
        Assert.Equal(3f, a.Value);
        Assert.True(seq.IsActive);
        Run(30);
        // 0.35 s is frame 21 and 1.5 s is frame 90. The final callback and the sequence's own
        // completion share a frame, and the item must come first.
        Assert.Equal([("wait", 21), ("callback", 90), ("sequence", 90)], log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Prepend_interval_moves_everything_later()
    {
        var a = new Box<float>();
        var seq = Tween.Sequence()
            .Append(FloatTo(a, 1f, 0.5f).SetEase(Ease.Linear))
            .PrependInterval(0.25f);
        Assert.Equal(0.75f, seq.Duration, 5);
        // The interval lasts 15 frames, so after 14 nothing has moved; after 30 the tween is 0.25
        // s into its 0.5 s.
        Step(14);
        Assert.Equal(0f, a.Value);
        Step(16);
        Assert.Equal(0.5f, a.Value, 4);
    }

    [Fact]
    public void Nested_sequences_keep_their_own_delays()
    {
        var a = new Box<float>();
        var b = new Box<float>();
        var inner = Tween.Sequence()
            .Append(FloatTo(b, 1f, 0.5f).SetEase(Ease.Linear))
            .SetDelay(0.25f);
        var outer = Tween.Sequence()
            .Append(FloatTo(a, 1f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f)) // 0.25 .. 0.75
            .Append(inner)                                                      // 1 .. 1.5 after its delay
            .SetDelay(0.5f);
        // Item delays count towards the span, 0.25 + 0.5 for each item, while the sequence's own
        // 0.5 s delay does not.
        Assert.Equal(1.5f, outer.Duration, 5);

        Step(44);
        Assert.Equal(0f, a.Value);
        Step(1); // 0.75: the outer delay and the first tween's delay have passed
        Assert.Equal(0f, a.Value, 4);
        Step(15); // 1.0
        Assert.Equal(0.5f, a.Value, 4);
        // The inner sequence is placed at 0.75, which is 1.25 s with the outer delay. Its own
        // delay holds b until 1.5 s, so at 1.75 s b is halfway.
        Step(45); // 1.75
        Assert.Equal(1f, a.Value);
        Assert.Equal(0.5f, b.Value, 4);
        Step(15); // 2.0
        Assert.Equal(1f, b.Value);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void A_sequence_jumping_past_short_items_still_runs_them_in_order()
    {
        var log = new List<string>();
        var box = new Box<float>();
        Tween.Sequence()
            .Append(FloatTo(box, 1f, 0.01f).OnComplete(() => log.Add($"first {box.Value}")))
            .AppendCallback(() => log.Add("call"))
            .Append(FloatTo(box, 2f, 0.01f).OnComplete(() => log.Add($"second {box.Value}")));
        // One 0.1 s frame covers all 0.02 s of items. The logged values show that the first
        // tween's end is written before the callback and before the second tween runs.
        Step(1, dt: 0.1f);
        Assert.Equal(["first 1", "call", "second 2"], log);
    }

    [Fact]
    public void Killing_a_sequence_to_the_end_finishes_every_item()
    {
        var a = new Box<float>();
        var b = new Box<float>();
        var calls = 0;
        var seq = Tween.Sequence()
            .Append(FloatTo(a, 1f, 1f))
            .Append(FloatTo(b, 2f, 1f))
            .AppendCallback(() => calls++);
        // Only 1/6 s has passed, so the second tween and the callback have not begun when the kill
        // completes them.
        Step(10);
        seq.Kill(complete: true);
        Assert.Equal(1f, a.Value);
        Assert.Equal(2f, b.Value);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_started_sequence_or_a_nested_tween_cannot_be_changed()
    {
        var box = new Box<float>();
        var child = FloatTo(box, 1f, 1f);
        // No frame has run yet, so the child is still unstarted and can be nested. From here on
        // its parent controls it, and direct changes throw.
        var seq = Tween.Sequence().Append(child);
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(child)); // already nested
        Assert.Throws<ArgumentException>(() => seq.Append(seq));
        Assert.Throws<InvalidOperationException>(() => child.Kill());
        Assert.Throws<InvalidOperationException>(() => child.SetDelay(1f));
        var inner = Tween.Sequence();
        Tween.Sequence().Append(inner);
        Assert.Throws<InvalidOperationException>(() => inner.AppendInterval(1f)); // its span is fixed once nested
        // One frame starts the sequence, which closes it to further items.
        Step();
        Assert.Throws<InvalidOperationException>(() => seq.Append(FloatTo(box, 2f, 1f)));
        var started = FloatTo(box, 1f, 1f);
        Step();
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(started));
    }

    [Fact]
    public void A_rejected_callback_never_runs()
    {
        var seq = Tween.Sequence();
        int calls = 0;
        Assert.Throws<ArgumentOutOfRangeException>(() => seq.InsertCallback(-1f, () => calls++));
        // The refused callback must not be left behind as a tween that runs on its own in later
        // frames.
        Step(5);
        Assert.Equal(0, calls);
    }
}
