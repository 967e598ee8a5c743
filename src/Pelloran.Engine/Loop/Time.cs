namespace Pelloran.Engine.Loop;

/// <summary>Frame timing of one host; the loop moves it on each frame.</summary>
public sealed class FrameTime
{
    /// <summary>Scaled seconds of this frame, or the fixed step inside a fixed step.</summary>
    public float DeltaTime => InFixedStep ? Time.FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, even inside a fixed step.</summary>
    public float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, clamped like the scaled one.</summary>
    public float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public double Elapsed { get; internal set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public double UnscaledElapsed { get; internal set; }

    /// <summary>Scaled seconds at the start of the running fixed step.</summary>
    public double FixedElapsed { get; internal set; }

    private float _timeScale = 1f;

    /// <summary>Multiplier of game time; 0 halts scaled time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Frames run since the host started; the first frame is 1.</summary>
    public int FrameCount { get; internal set; }

    /// <summary>True while a fixed step runs.</summary>
    public bool InFixedStep { get; internal set; }
}

/// <summary>Frame timing of the current host (see <see cref="FrameTime"/>).</summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = EngineDefaults.FixedStep;

    private static FrameTime Of(string member) => EngineHost.Of(member).Time;

    public static float DeltaTime => Of("Time." + nameof(DeltaTime)).DeltaTime;
    public static float FrameDeltaTime => Of("Time." + nameof(FrameDeltaTime)).FrameDeltaTime;
    public static float UnscaledDeltaTime => Of("Time." + nameof(UnscaledDeltaTime)).UnscaledDeltaTime;
    public static double Elapsed => Of("Time." + nameof(Elapsed)).Elapsed;
    public static double UnscaledElapsed => Of("Time." + nameof(UnscaledElapsed)).UnscaledElapsed;
    public static double FixedElapsed => Of("Time." + nameof(FixedElapsed)).FixedElapsed;
    public static int FrameCount => Of("Time." + nameof(FrameCount)).FrameCount;
    public static bool InFixedStep => Of("Time." + nameof(InFixedStep)).InFixedStep;

    public static float TimeScale
    {
        get => Of("Time." + nameof(TimeScale)).TimeScale;
        set => Of("Time." + nameof(TimeScale)).TimeScale = value;
    }
}
