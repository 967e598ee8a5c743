/*
 * Checks the easing curves by calling Ease.Evaluate directly, with no tween or frame loop
 * involved. An EaseKind converts implicitly to an Ease, so the theories pass plain enum values.
 * Shared endpoints are tested over the whole enum, then come known midpoints, the symmetry between
 * In, Out and InOut, and finally the curve-backed custom ease.
 */
namespace Pelloran.Engine.Tests.Tweens;

public class EaseTests
{
    /// <summary>
    /// Built from the enum itself, so a newly declared kind is tested without editing a list.
    /// Custom is skipped because converting it without a curve throws.
    /// </summary>
    public static TheoryData<EaseKind> BuiltIn()
    {
        var data = new TheoryData<EaseKind>();
        foreach (var kind in Enum.GetValues<EaseKind>())
        {
            if (kind != EaseKind.Custom) data.Add(kind);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(BuiltIn))]
    public void Every_ease_starts_at_0_and_ends_at_1(EaseKind kind)
    {
        Ease ease = kind;
        // Compared without tolerance: a tween that ends on 0.9999 would miss its target value.
        Assert.Equal(0f, ease.Evaluate(0f));
        Assert.Equal(1f, ease.Evaluate(1f));
        // Time outside [0, 1] is clamped.
        Assert.Equal(0f, ease.Evaluate(-2f));
        Assert.Equal(1f, ease.Evaluate(3f));
    }

    /// <summary>
    /// Worked values: InOutQuad at 0.25 is 2 · 0.25² = 0.125, and InExpo at 0.5 is 2^(10 · (0.5 −
    /// 1)) = 0.03125.
    /// </summary>
    [Theory]
    [InlineData(EaseKind.Linear, 0.5f, 0.5f)]
    [InlineData(EaseKind.InQuad, 0.5f, 0.25f)]
    [InlineData(EaseKind.OutQuad, 0.5f, 0.75f)]
    [InlineData(EaseKind.InOutQuad, 0.25f, 0.125f)]
    [InlineData(EaseKind.InCubic, 0.5f, 0.125f)]
    [InlineData(EaseKind.OutCubic, 0.5f, 0.875f)]
    [InlineData(EaseKind.InQuart, 0.5f, 0.0625f)]
    [InlineData(EaseKind.OutQuart, 0.5f, 0.9375f)]
    [InlineData(EaseKind.InQuint, 0.5f, 0.03125f)]
    [InlineData(EaseKind.OutQuint, 0.5f, 0.96875f)]
    [InlineData(EaseKind.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(EaseKind.InSine, 0.5f, 0.29289322f)]
    [InlineData(EaseKind.OutSine, 0.5f, 0.70710677f)]
    [InlineData(EaseKind.InOutSine, 0.5f, 0.5f)]
    [InlineData(EaseKind.InExpo, 0.5f, 0.03125f)]
    [InlineData(EaseKind.OutExpo, 0.5f, 0.96875f)]
    [InlineData(EaseKind.InBack, 0.5f, -0.0876975f)]
    [InlineData(EaseKind.OutBack, 0.5f, 1.0876975f)]
    public void Ease_values(EaseKind kind, float t, float expected)
    {
        Assert.Equal(expected, ((Ease)kind).Evaluate(t), 5);
    }

    [Theory]
    [InlineData(EaseKind.InSine, EaseKind.OutSine)]
    [InlineData(EaseKind.InQuad, EaseKind.OutQuad)]
    [InlineData(EaseKind.InCubic, EaseKind.OutCubic)]
    [InlineData(EaseKind.InQuart, EaseKind.OutQuart)]
    [InlineData(EaseKind.InQuint, EaseKind.OutQuint)]
    [InlineData(EaseKind.InExpo, EaseKind.OutExpo)]
    [InlineData(EaseKind.InBack, EaseKind.OutBack)]
    public void Out_mirrors_in_and_in_out_is_point_symmetric(EaseKind inKind, EaseKind outKind)
    {
        Ease ease = inKind;
        Ease mirror = outKind;
        Ease inOut = inKind + 2; // InX, OutX, InOutX are declared in that order
        // A step of 1/16 is exact in binary, so t reaches 1 without drift and both ends are
        // sampled.
        for (float t = 0f; t <= 1f; t += 0.0625f)
        {
            // For InQuad at t = 0.25: 1 − 0.75² = 0.4375, which is what OutQuad gives there.
            Assert.Equal(1f - ease.Evaluate(1f - t), mirror.Evaluate(t), 5);
            Assert.Equal(1f - inOut.Evaluate(1f - t), inOut.Evaluate(t), 5);
            // The first half of InOut is In squeezed into half the time (InOutBack overshoots further on purpose).
            if (t <= 0.5f && inKind != EaseKind.InBack) Assert.Equal(ease.Evaluate(2f * t) / 2f, inOut.Evaluate(t), 5);
        }
    }

    [Fact]
    public void Back_eases_overshoot_and_the_default_is_out_quad()
    {
        Assert.True(((Ease)EaseKind.OutBack).Evaluate(0.7f) > 1f);
        Assert.True(((Ease)EaseKind.InOutBack).Evaluate(0.1f) < 0f);
        Assert.Equal(EaseKind.OutQuad, Ease.Default.Kind);
    }

    [Fact]
    public void Custom_reads_its_curve_and_needs_one()
    {
        // Slope 2 at the start and 0 at the end make this curve 2t − t², so 0.3 maps to 0.51 and a
        // linear fallback would be caught.
        var curve = new Curve(new CurveKey(0f, 0f, 2f, 2f), new CurveKey(1f, 1f, 0f, 0f));
        var ease = Ease.Custom(curve);
        Assert.Equal(curve.Evaluate(0.3f), ease.Evaluate(0.3f));
        Assert.Throws<ArgumentException>(() => Ease.FromKind(EaseKind.Custom));
    }
}
