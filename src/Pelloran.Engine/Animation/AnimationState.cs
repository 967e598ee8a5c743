namespace Pelloran.Engine.Animation;

/// <summary>A clip playing on a layer: time, speed and blend weight.</summary>
public sealed class AnimationState
{
    internal AnimationState(AnimationClip clip, AnimationLayer layer) { Clip = clip; Layer = layer; }

    public AnimationClip Clip { get; }
    public AnimationLayer Layer { get; }

    /// <summary>Playback rate; 1 plays the clip in its own length.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Seconds into the clip; runs past the length on loops.</summary>
    public float Time { get; set; }

    /// <summary>Time over length; past 1 on loops.</summary>
    public float NormalizedTime { get => Time / Clip.Length; set => Time = value * Clip.Length; }

    /// <summary>Seconds one play takes at the current speed (setting it sets the speed).</summary>
    public float Duration
    {
        get => Speed == 0 ? float.PositiveInfinity : Clip.Length / MathF.Abs(Speed);
        set => Speed = value <= 0 ? 0 : Clip.Length / value;
    }

    public float Weight { get; internal set; }
    internal float TargetWeight;
    internal float FadeSpeed;   // weight per second
    internal bool Stopped;

    /// <summary>Fading toward 0 after another clip took over.</summary>
    public bool IsFadingOut => TargetWeight == 0 && Weight > 0;

    /// <summary>Played to its end (never for loops).</summary>
    public bool IsFinished => !Clip.Loop && Time >= Clip.Length;

    internal TaskCompletionSource<bool>? EndWaiter;
}
