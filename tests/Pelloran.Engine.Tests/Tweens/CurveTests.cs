namespace Pelloran.Engine.Tests.Tweens;

public class CurveTests
{
    [Theory]
    // Flat ends make the Hermite segment a smoothstep: 3s² − 2s³.
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    // Outside the keys the curve holds its end values.
    [InlineData(-1f, 0f)]
    [InlineData(2f, 1f)]
    public void Flat_tangents_give_a_smoothstep(float t, float expected)
    {
        Assert.Equal(expected, Curve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);
    }

    [Fact]
    public void Tangents_scale_with_the_segment_length()
    {
        // A slope of 2 per unit time over a segment 3 long is a straight line from 0 to 6.
        var line = Curve.Line(1f, 0f, 4f, 6f);
        Assert.Equal(2f, line.Evaluate(2f), 5);
        Assert.Equal(5f, line.Evaluate(3.5f), 5);
    }

    [Fact]
    public void Keys_are_sorted_and_hit_exactly()
    {
        var curve = new Curve(new CurveKey(1f, 3f), new CurveKey(0f, 1f), new CurveKey(0.5f, -2f));
        Assert.Equal(0f, curve.Keys[0].Time);
        Assert.Equal(1f, curve.Evaluate(0f));
        Assert.Equal(-2f, curve.Evaluate(0.5f));
        Assert.Equal(3f, curve.Evaluate(1f));
        // Between keys the middle segment is used, not a chord of the whole curve.
        Assert.True(curve.Evaluate(0.25f) < 1f && curve.Evaluate(0.25f) > -2f);
    }

    [Fact]
    public void Bad_keys_are_refused()
    {
        Assert.Throws<ArgumentException>(() => new Curve());
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(0.5f, 0f), new CurveKey(0.5f, 1f)));
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(float.NaN, 0f)));
    }
}
