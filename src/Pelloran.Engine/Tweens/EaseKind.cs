namespace Pelloran.Engine.Tweens;

/// <summary>The built-in easing functions; <see cref="Custom"/> reads an authored <see cref="Curve"/>.</summary>
public enum EaseKind
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InBack, OutBack, InOutBack,
    Custom,
}
