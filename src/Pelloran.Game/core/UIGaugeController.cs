using System.Numerics;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Core;

/// <summary>The mini-games' progress gauge: a bar, a label and a goal marker that pops at the full fill.</summary>
public sealed class UIGaugeController : Behaviour
{
    private CanvasGroup? _gaugeGroup;
    private UIGauge? _gauge;
    private RectTransform? _goalBackground;
    private Text? _text;
    private Tween _normalizedTween;

    /// <summary>Connects the parts, as the template does when it builds the gauge.</summary>
    public void Setup(CanvasGroup gaugeGroup, UIGauge gauge, RectTransform goalBackground, Text text)
    {
        _gaugeGroup = gaugeGroup;
        _gauge = gauge;
        _goalBackground = goalBackground;
        _text = text;
    }

    public CanvasGroup GaugeGroup => _gaugeGroup ?? throw NotSetUp();

    public Text Text => _text ?? throw NotSetUp();

    public RectTransform GoalBackground => _goalBackground ?? throw NotSetUp();

    private UIGauge Gauge => _gauge ?? throw NotSetUp();

    /// <summary>The shown value; setting it takes effect at once and leaves a running value tween going.</summary>
    public float NormalizedValue
    {
        get => Gauge.NormalizedValue;
        set => Gauge.NormalizedValue = value;
    }

    public void Show() => GameObject.SetActive(true);

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Moves the value to <paramref name="value"/> over <paramref name="lerpTime"/> seconds, linearly, from where it stands.</summary>
    public void SetNormalizedValue(float value, float lerpTime)
    {
        StopValueTween();
        _normalizedTween = ValueTween(value, lerpTime).SetLink(GameObject);
    }

    /// <summary>Fills the gauge in 0.1 s, then scales the goal marker up in 0.2 s; the caller awaits the 0.3 s sequence.</summary>
    public Sequence FullFillTween()
    {
        StopValueTween();
        var fill = Tween.Sequence()
            .Insert(0f, ValueTween(1f, 0.1f))
            .Append(GoalBackground.Transform.TweenLocalScale(Vector3.One, 0.2f))
            .SetLink(GameObject);
        // A tween inside a sequence is stopped through its sequence, so the sequence is what a later value tween stops.
        _normalizedTween = fill;
        return fill;
    }

    /// <summary>Fades the whole gauge out in 0.5 s.</summary>
    public Tween FadeOutTween() => GaugeGroup.TweenFade(0f, 0.5f).SetLink(GameObject);

    protected override void Start()
    {
        if (_goalBackground is not null) _goalBackground.Transform.LocalScale = Vector3.Zero;
    }

    private Tween ValueTween(float value, float seconds) =>
        Tween.To(Gauge, static g => g.NormalizedValue, static (g, v) => g.NormalizedValue = v, value, seconds)
            .SetEase(Ease.Linear);

    private void StopValueTween()
    {
        if (_normalizedTween.IsActive) _normalizedTween.Kill();
    }

    private InvalidOperationException NotSetUp() => new($"{Transform.Path}: the gauge's parts are not set up");
}
