/*
 * Turns a time fraction into progress, either by a closed formula or by reading a Curve. The value
 * is an immutable pair of kind and curve, built by the static properties, Custom or FromKind.
 * EasedTween calls Evaluate each time it advances; Evaluate clamps the fraction, then reads the
 * curve or goes through Apply. The power eases share In, Out and InOut, while the sine,
 * exponential and back eases carry their own formulas. Linear is the enum's zero value, so
 * default(Ease) equals Ease.Linear.
 */
namespace Pelloran.Engine.Tweens;

/// <summary>Maps a tween's time fraction in [0, 1] to its progress: a built-in function or a custom curve.</summary>
public readonly struct Ease : IEquatable<Ease>
{
    // The usual overshoot of the back eases (about 10 %).
    private const float BackOvershoot = 1.70158f;
    /// <summary>
    /// About 2.595: each half of the in-out form is squeezed into half the range, so it takes a
    /// larger constant to dip about as far, roughly 0.1 beyond each end.
    /// </summary>
    private const float BackOvershootInOut = BackOvershoot * 1.525f;

    /// <summary>
    /// Checks nothing, so the factories must keep the rule that a Custom kind comes with a curve
    /// and a built-in kind with null.
    /// </summary>
    private Ease(EaseKind kind, Curve? curve)
    {
        Kind = kind;
        Curve = curve;
    }

    /// <summary>Which function this ease applies.</summary>
    public EaseKind Kind { get; }

    /// <summary>The curve of a <see cref="EaseKind.Custom"/> ease, else null.</summary>
    public Curve? Curve { get; }

    public static Ease Linear => new(EaseKind.Linear, null);
    public static Ease InSine => new(EaseKind.InSine, null);
    public static Ease OutSine => new(EaseKind.OutSine, null);
    public static Ease InOutSine => new(EaseKind.InOutSine, null);
    public static Ease InQuad => new(EaseKind.InQuad, null);
    public static Ease OutQuad => new(EaseKind.OutQuad, null);
    public static Ease InOutQuad => new(EaseKind.InOutQuad, null);
    public static Ease InCubic => new(EaseKind.InCubic, null);
    public static Ease OutCubic => new(EaseKind.OutCubic, null);
    public static Ease InOutCubic => new(EaseKind.InOutCubic, null);
    public static Ease InQuart => new(EaseKind.InQuart, null);
    public static Ease OutQuart => new(EaseKind.OutQuart, null);
    public static Ease InOutQuart => new(EaseKind.InOutQuart, null);
    public static Ease InQuint => new(EaseKind.InQuint, null);
    public static Ease OutQuint => new(EaseKind.OutQuint, null);
    public static Ease InOutQuint => new(EaseKind.InOutQuint, null);
    public static Ease InExpo => new(EaseKind.InExpo, null);
    public static Ease OutExpo => new(EaseKind.OutExpo, null);
    public static Ease InOutExpo => new(EaseKind.InOutExpo, null);
    public static Ease InBack => new(EaseKind.InBack, null);
    public static Ease OutBack => new(EaseKind.OutBack, null);
    public static Ease InOutBack => new(EaseKind.InOutBack, null);

    /// <summary>The ease a tween gets when none is set.</summary>
    public static Ease Default => new(DefaultKind, null);

    /// <summary>Kind of <see cref="Default"/>.</summary>
    public const EaseKind DefaultKind = EngineDefaults.DefaultEase;

    /// <summary>An ease that reads progress from <paramref name="curve"/> at the time fraction.</summary>
    public static Ease Custom(Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        return new Ease(EaseKind.Custom, curve);
    }

    /// <summary>A built-in ease by kind; <see cref="EaseKind.Custom"/> needs <see cref="Custom(Curve)"/>.</summary>
    public static Ease FromKind(EaseKind kind)
    {
        if (kind == EaseKind.Custom)
            throw new ArgumentException("A custom ease needs a curve: use Ease.Custom(curve).", nameof(kind));
        // An undefined number would otherwise fall to the default branch of Apply and run as a
        // linear ease unnoticed.
        if (!Enum.IsDefined(kind))
            throw new ArgumentOutOfRangeException(nameof(kind), kind, "Unknown ease.");
        return new Ease(kind, null);
    }

    /// <summary>
    /// Lets callers pass a bare EaseKind where an Ease is wanted; it throws for Custom and for
    /// undefined kinds, just as FromKind does.
    /// </summary>
    public static implicit operator Ease(EaseKind kind) => FromKind(kind);

    /// <summary>Progress at time fraction <paramref name="t"/>, which is clamped to [0, 1]; back eases overshoot.</summary>
    public float Evaluate(float t)
    {
        // Clamping yields exactly 0 or 1 at the ends, which the equality tests of the exponential
        // eases rely on.
        if (t <= 0f) t = 0f;
        else if (t >= 1f) t = 1f;
        // A custom curve is read only between times 0 and 1, whatever range its keys span, and its
        // result is not clamped: it may end at a value other than 1, which is why FadeTween and
        // RotateTween test for e == 1f.
        return Kind == EaseKind.Custom ? Curve!.Evaluate(t) : Apply(Kind, t);
    }

    private static float Apply(EaseKind kind, float t)
    {
        // Custom does not get here, since Evaluate sends it to its curve first.
        switch (kind)
        {
            case EaseKind.Linear: return t;
            case EaseKind.InSine: return 1f - MathF.Cos(t * MathF.PI / 2f);
            case EaseKind.OutSine: return MathF.Sin(t * MathF.PI / 2f);
            case EaseKind.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1f) / 2f;
            case EaseKind.InQuad: return In(t, 2);
            case EaseKind.OutQuad: return Out(t, 2);
            case EaseKind.InOutQuad: return InOut(t, 2);
            case EaseKind.InCubic: return In(t, 3);
            case EaseKind.OutCubic: return Out(t, 3);
            case EaseKind.InOutCubic: return InOut(t, 3);
            case EaseKind.InQuart: return In(t, 4);
            case EaseKind.OutQuart: return Out(t, 4);
            case EaseKind.InOutQuart: return InOut(t, 4);
            case EaseKind.InQuint: return In(t, 5);
            case EaseKind.OutQuint: return Out(t, 5);
            case EaseKind.InOutQuint: return InOut(t, 5);
            // The exponential eases are pinned at both ends: 2^-10 is not quite 0.
            case EaseKind.InExpo: return t == 0f ? 0f : t == 1f ? 1f : MathF.Pow(2f, 10f * t - 10f);
            case EaseKind.OutExpo: return t == 0f ? 0f : t == 1f ? 1f : 1f - MathF.Pow(2f, -10f * t);
            case EaseKind.InOutExpo:
                if (t == 0f || t == 1f) return t;
                // The halves meet at 0.5 when t is 0.5. At t = 0.25 the first gives 2^-5 / 2 =
                // 0.015625, and at 0.75 the second gives its mirror, 0.984375.
                return t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f;
            // Runs below 0 until t is about 0.63 (1.70158 / 2.70158); at t = 0.5 it is about
            // -0.088.
            case EaseKind.InBack: return (BackOvershoot + 1f) * t * t * t - BackOvershoot * t * t;
            case EaseKind.OutBack:
            {
                // InBack mirrored through the centre: u runs from -1 to 0, and at t = 0.5 the
                // result is about 1.088, past the target before settling on 1.
                float u = t - 1f;
                return 1f + (BackOvershoot + 1f) * u * u * u + BackOvershoot * u * u;
            }
            case EaseKind.InOutBack:
            {
                const float s = BackOvershootInOut;
                if (t < 0.5f)
                {
                    // The in form over a in [0, 1), halved; t = 0.25 gives a = 0.5 and about -0.1.
                    float a = 2f * t;
                    return a * a * ((s + 1f) * a - s) / 2f;
                }
                // b runs from -1 to 0, so the result goes from 0.5 to 1 by way of an overshoot; t
                // = 0.75 gives about 1.1.
                float b = 2f * t - 2f;
                return (b * b * ((s + 1f) * b + s) + 2f) / 2f;
            }
            default: return t;
        }
    }

    private static float In(float t, int power) => Pow(t, power);

    /// <summary>
    /// In turned about the centre: with power 2, t = 0.25 gives 1 - 0.75² = 0.4375.
    /// </summary>
    private static float Out(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// The factor 2^(power - 1) makes the first half reach 0.5 at t = 0.5, where the second takes
    /// over. With power 2, t = 0.25 gives 2 · 0.0625 = 0.125 and t = 0.75 gives 1 - 0.25 / 2 =
    /// 0.875.
    /// </summary>
    private static float InOut(float t, int power) =>
        t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(-2f * t + 2f, power) / 2f;

    private static float Pow(float x, int n)
    {
        float r = 1f;
        for (int i = 0; i < n; i++) r *= x;
        return r;
    }

    /// <summary>
    /// Curves compare by reference, so two custom eases built from separate curves with the same
    /// keys are not equal.
    /// </summary>
    public bool Equals(Ease other) => Kind == other.Kind && ReferenceEquals(Curve, other.Curve);

    public override bool Equals(object? obj) => obj is Ease other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, Curve);

    public static bool operator ==(Ease a, Ease b) => a.Equals(b);

    public static bool operator !=(Ease a, Ease b) => !a.Equals(b);

    public override string ToString() => Kind.ToString();
}
