/*
 * Checks how a gauge's value, its drawn fill and its tweens act on each other. Gauges builds the
 * requested number of gauges on one canvas in a fresh scene, and Fill reaches the image that shows
 * the value. The tests then set values directly or by tween and step the host, since tweens move
 * only as frames are stepped.
 */
using System.Numerics;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Game.Tests.Core;

public class UIGaugeControllerTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    private UIGaugeController[] Gauges(int count)
    {
        var made = new List<UIGaugeController>();
        _game.LoadScene(_ =>
        {
            var canvas = Ui.OverlayCanvas("HUD");
            for (var i = 0; i < count; i++)
                made.Add(EngineObject.Instantiate(GaugeTemplate.Template, canvas.Transform).GetComponent<UIGaugeController>()!);
        });
        _game.Step();
        return made.ToArray();
    }

    private static Image Fill(UIGaugeController g) => g.GetComponentInChildren<UIGauge>()!.Image;

    [Theory]
    [InlineData(1.4f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.35f, 0.35f)]
    public void A_direct_value_is_clamped_into_the_bar(float set, float shown)
    {
        var gauge = Gauges(1)[0];
        gauge.NormalizedValue = set;
        Assert.Equal(shown, gauge.NormalizedValue);
        Assert.Equal(shown, Fill(gauge).FillAmount);
    }

    [Fact]
    public void A_value_equal_to_the_shown_fill_changes_nothing()
    {
        var gauge = Gauges(1)[0];
        gauge.NormalizedValue = 0.2f;
        // Moves the drawn fill behind the controller's back. The setter compares with that fill,
        // not with its own stored 0.2, so assigning 0.7 next counts as no change and the value
        // stays 0.2.
        Fill(gauge).FillAmount = 0.7f;
        gauge.NormalizedValue = 0.7f;
        Assert.Equal(0.2f, gauge.NormalizedValue);
    }

    [Fact]
    public void A_second_value_tween_stops_the_first_where_it_stands_and_runs_on_from_there()
    {
        var gauge = Gauges(1)[0];
        gauge.SetNormalizedValue(0.5f, 0.25f);
        _game.StepSeconds(0.1);
        var reached = gauge.NormalizedValue;
        // A linear run to 0.5 over 0.25 s would stand at 0.2 after 0.1 s; the wide range leaves
        // room for easing and frame rounding.
        Assert.InRange(reached, 0.1f, 0.4f);

        gauge.SetNormalizedValue(0.75f, 0.25f);
        _game.Step();
        // The lower bound catches a second tween that starts again from zero instead of from the
        // value reached.
        Assert.InRange(gauge.NormalizedValue, reached, 0.75f);
        _game.StepSeconds(0.3);
        Assert.Equal(0.75f, gauge.NormalizedValue, 5);
    }

    [Fact]
    public void Gauges_tween_on_their_own()
    {
        var gauges = Gauges(2);
        gauges[0].SetNormalizedValue(1f, 0.5f);
        _game.StepSeconds(0.1);
        gauges[1].SetNormalizedValue(0.5f, 0.1f);
        // Gauge 1 replaces its own tween while gauge 0 is still running. If stopping a tween
        // reached across gauges, gauge 0 would halt short of 1.
        gauges[1].FullFillTween();
        _game.StepSeconds(0.5);
        Assert.Equal(1f, gauges[0].NormalizedValue, 5);
    }

    [Fact]
    public void A_running_tween_overwrites_a_direct_value_at_its_next_step()
    {
        var gauge = Gauges(1)[0];
        gauge.SetNormalizedValue(1f, 0.5f);
        _game.StepSeconds(0.1);
        gauge.NormalizedValue = 0f;
        _game.Step();
        // The tween is past 0.1 s of its 0.5 s, so its own value is above 0.2; a tween continuing
        // from the direct 0 would be far below.
        Assert.True(gauge.NormalizedValue > 0.2f);
    }

    [Fact]
    public void The_full_fill_lasts_three_tenths_and_pops_the_hidden_marker()
    {
        var gauge = Gauges(1)[0];
        Assert.Equal(Vector3.Zero, gauge.GoalBackground.Transform.LocalScale);
        gauge.NormalizedValue = 0.4f;
        var fill = gauge.FullFillTween();
        Assert.Equal(0.3f, fill.Duration, 5);

        // 0.25 s falls inside the 0.3 s tween and 0.35 s in total falls past it, so the two checks
        // bracket its end.
        _game.StepSeconds(0.25);
        Assert.True(fill.IsActive);
        _game.StepSeconds(0.1);
        Assert.False(fill.IsActive);
        Assert.Equal(1f, gauge.NormalizedValue);
        Assert.Equal(Vector3.One, gauge.GoalBackground.Transform.LocalScale);

        // Hiding and showing must keep both the popped marker and the full value.
        gauge.Hide();
        gauge.Show();
        Assert.Equal(Vector3.One, gauge.GoalBackground.Transform.LocalScale);
        Assert.Equal(1f, gauge.NormalizedValue);
    }
}
