/*
 * Checks tweens of floats, vectors and colours frame by frame against values worked out by hand. A
 * test builds a tween with FloatTo or Tween.To, steps the runner that the base class installed,
 * and reads back the box or panel its setter wrote to. Steps last 1/60 s unless a test passes
 * another length, so the frame count gives the elapsed time: 30 frames are half of a one-second
 * tween. Options such as ease and delay are chained on before the first step, because a started
 * tween refuses SetEase.
 */
using System.Numerics;

namespace Pelloran.Engine.Tests.Tweens;

public class TweenTests : TweenTestBase
{
    /// <summary>
    /// Expected values are 10 × ease(frames / 60). InOutQuad at 45 frames has t = 0.75, so 1 - 2 ×
    /// 0.25² = 0.875 and the value is 8.75.
    /// </summary>
    public static TheoryData<EaseKind, int, float> LinearFloatCases => new()
    {
        // ease, frames at 60 fps, value of a 0 -> 10 tween over 1 s
        { EaseKind.Linear, 30, 5f },
        { EaseKind.OutQuad, 30, 7.5f },
        { EaseKind.InQuad, 30, 2.5f },
        { EaseKind.Linear, 15, 2.5f },
        { EaseKind.InOutQuad, 45, 8.75f },
        { EaseKind.OutQuad, 60, 10f },
    };

    [Theory]
    [MemberData(nameof(LinearFloatCases))]
    public void A_float_tween_follows_its_ease(EaseKind ease, int frames, float expected)
    {
        var box = new Box<float>();
        FloatTo(box, 10f, 1f).SetEase(ease);
        Step(frames);
        Assert.Equal(expected, box.Value, 3);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_the_end_is_exact()
    {
        var box = new Box<float> { Value = 0.1f };
        var tween = FloatTo(box, 0.3f, 1f);
        Step(30);
        // No ease was set, and half time gives 0.75 of the way: 0.1 + 0.2 × 0.75 = 0.25. A linear
        // default would give 0.2.
        Assert.Equal(0.1f + 0.2f * 0.75f, box.Value, 5);
        Step(30);
        // Compared without a tolerance: start + (end - start) can round away from 0.3, so the last
        // frame has to deliver the end value itself.
        Assert.Equal(0.3f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void Vectors_and_colours_tween_per_component()
    {
        var v2 = new Box<Vector2>();
        var v3 = new Box<Vector3> { Value = new Vector3(1, 1, 1) };
        var colour = new Box<Vector4> { Value = new Vector4(1, 0, 0, 1) };
        Tween.To(() => v2.Value, v => v2.Value = v, new Vector2(2, -4), 1f).SetEase(Ease.Linear);
        Tween.To(() => v3.Value, v => v3.Value = v, new Vector3(3, 1, -1), 1f).SetEase(Ease.Linear);
        Tween.To(() => colour.Value, v => colour.Value = v, new Vector4(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        // Half time under a linear ease puts components midway: 0 to -4 gives -2, and a Y that
        // starts and ends at 1 stays at 1.
        Step(30);
        Assert.True(Vector2.Distance(new Vector2(1, -2), v2.Value) < 1e-4f);
        Assert.True(Vector3.Distance(new Vector3(2, 1, 0), v3.Value) < 1e-4f);
        Assert.True(Vector4.Distance(new Vector4(0.5f, 0, 0.5f, 0.5f), colour.Value) < 1e-4f);
    }

    private sealed class Panel
    {
        public Vector2 Anchor;
        public Color Tint = Color.White;
    }

    [Fact]
    public void Target_forms_pass_the_target_to_their_accessors()
    {
        var panel = new Panel();
        // Static lambdas cannot capture panel, so the accessors reach it only through the target
        // argument.
        Tween.To(panel, static p => p.Anchor, static (p, v) => p.Anchor = v, new Vector2(0, 100), 1f).SetEase(Ease.Linear);
        Tween.To(panel, static p => p.Tint, static (p, c) => p.Tint = c, Color.Clear, 1f).SetEase(Ease.Linear);
        Step(15);
        Assert.Equal(25f, panel.Anchor.Y, 3);
        // 15 of 60 frames take the four channels a quarter of the way from 1 to 0, alpha included.
        Assert.Equal(new Color(0.75f, 0.75f, 0.75f, 0.75f), panel.Tint);
        Step(45);
        Assert.Equal(new Vector2(0, 100), panel.Anchor);
        Assert.Equal(Color.Clear, panel.Tint);
    }

    [Fact]
    public void A_custom_curve_gives_the_value_even_past_the_ends()
    {
        // Up to 2 at half time and back to 0: the tween ends where it started.
        var pulse = new Curve(new CurveKey(0f, 0f, 4f, 4f), new CurveKey(0.5f, 2f), new CurveKey(1f, 0f, -4f, -4f));
        var box = new Box<float> { Value = 1f };
        FloatTo(box, 3f, 1f).SetEase(Ease.Custom(pulse));
        Step(30);
        // The curve's 2 is not clamped to 1: 1 + (3 - 1) × 2 = 5, beyond the end value of 3.
        Assert.Equal(5f, box.Value, 3);
        Step(30);
        // The curve finishes at 0, so completion has to use that last value, 1 + 2 × 0 = 1, and
        // not snap to 3.
        Assert.Equal(1f, box.Value, 5);
    }

    [Fact]
    public void A_tween_made_in_a_frame_first_moves_in_the_next()
    {
        long frame = 1;
        // This runner reads its frame number through the delegate, so the test moves to a new
        // frame by changing the local. It must become the override before FloatTo, which takes no
        // runner argument.
        var runner = new TweenRunner(() => frame);
        TweenRunner.Override = runner;
        var box = new Box<float>();
        FloatTo(box, 1f, 1f).SetEase(Ease.Linear);
        runner.Tick(Dt, Dt); // the tween phase of the frame it was made in
        Assert.Equal(0f, box.Value);
        frame++;
        runner.Tick(Dt, Dt);
        Assert.Equal(Dt, box.Value, 5);
    }

    [Fact]
    public void It_completes_in_the_frame_its_time_is_reached_and_fires_on_complete_once()
    {
        var box = new Box<float>();
        int completions = 0;
        var tween = FloatTo(box, 1f, 1f).OnComplete(() => completions++);
        // 59/60 s is just short of the duration, so one more step decides the completion.
        Step(59);
        Assert.True(tween.IsActive);
        Assert.Equal(0, completions);
        Step();
        Assert.False(tween.IsActive);
        Assert.Equal(1, completions);
        Step(10);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_ends_and_spare_time_carries_over()
    {
        var box = new Box<float>();
        var tween = FloatTo(box, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f);
        Step(15);
        box.Value = 4f; // changed during the delay: the tween starts from here
        Step(15);
        // 30 frames use up the 0.5 s delay exactly: the tween is playing, but no time is left over
        // to move it from 4.
        Assert.Equal(4f, box.Value, 4);
        Assert.True(tween.IsPlaying);
        // A 0.1 s frame crosses the end of the delay: the other 0.1 s moves the tween.
        var late = new Box<float>();
        FloatTo(late, 1f, 1f).SetEase(Ease.Linear).SetDelay(0.1f);
        // This long step also advances the first tween by 0.2 s, which is why 0.2 enters the last
        // expected value.
        Step(1, 0.2f);
        Assert.Equal(0.1f, late.Value, 4);
        Step(13);
        // 0.2 + 13/60 is about 0.417 s, five sixths of 0.5 s, so the value is 4 + 6 × 5/6 = 9.
        Assert.Equal(4f + 6f * (0.2f + 13f / 60f) / 0.5f, box.Value, 3);
    }

    [Fact]
    public void Scaled_time_drives_tweens_unless_they_ask_for_unscaled()
    {
        var scaled = new Box<float>();
        var unscaled = new Box<float>();
        FloatTo(scaled, 1f, 1f).SetEase(Ease.Linear);
        FloatTo(unscaled, 1f, 1f).SetEase(Ease.Linear).SetUnscaled();
        Step(30, dt: 0f, unscaledDt: Dt); // time scale 0
        Assert.Equal(0f, scaled.Value);
        Assert.Equal(0.5f, unscaled.Value, 4);
    }

    [Fact]
    public void A_paused_tween_holds_and_resumes_where_it_was()
    {
        var box = new Box<float>();
        var tween = FloatTo(box, 1f, 1f).SetEase(Ease.Linear);
        Step(15);
        tween.Pause();
        Step(30);
        Assert.Equal(0.25f, box.Value, 4);
        Assert.True(tween.IsActive);
        Assert.False(tween.IsPlaying);
        tween.Play();
        Step(15);
        // Only the 15 + 15 frames outside the pause count, which makes 0.5 s of 1 s.
        Assert.Equal(0.5f, box.Value, 4);
    }

    [Fact]
    public void A_zero_length_tween_lands_on_its_end_in_its_first_frame()
    {
        var box = new Box<float>();
        var tween = FloatTo(box, 3f, 0f);
        Assert.Equal(0f, box.Value);
        Step();
        Assert.Equal(3f, box.Value);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_throwing_setter_is_logged_and_kills_only_its_tween()
    {
        var box = new Box<float>();
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        var good = FloatTo(box, 1f, 1f);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            Step();
        }
        finally
        {
            // Sinks are added to the static Log, so this one is taken off even when Step throws;
            // otherwise it would go on collecting lines from later tests.
            Log.RemoveSink(sink);
        }

        Assert.False(bad.IsActive);
        Assert.True(good.IsActive);
        Assert.True(box.Value > 0f);
        var line = Assert.Single(sink.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("boom", line.Text);
    }

    [Fact]
    public void Bad_arguments_are_refused()
    {
        var box = new Box<float>();
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(box, 1f, -1f));
        // NaN needs its own case: NaN < 0 is false, so a plain check for negatives would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(box, 1f, float.NaN));
        Assert.Throws<ArgumentOutOfRangeException>(() => FloatTo(box, 1f, 1f).SetDelay(-0.5f));
        var started = FloatTo(box, 1f, 1f);
        Step();
        Assert.Throws<InvalidOperationException>(() => started.SetEase(Ease.InQuad));
    }
}
