namespace Pelloran.Engine.Loop;

/// <summary>Frame timing of the running host.</summary>
public static class Time
{
    /// <summary>Length of one physics step in seconds.</summary>
    public const float FixedDeltaTime = EngineDefaults.FixedStep;

    /// <summary>Scaled seconds of this frame, or the fixed step inside a fixed step.</summary>
    public static float DeltaTime => InFixedStep ? FixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled seconds of this frame, even inside a fixed step.</summary>
    public static float FrameDeltaTime { get; internal set; }

    /// <summary>Real seconds of this frame, clamped like the scaled one.</summary>
    public static float UnscaledDeltaTime { get; internal set; }

    /// <summary>Scaled seconds since the host started.</summary>
    public static double Elapsed { get; internal set; }

    /// <summary>Unscaled seconds since the host started.</summary>
    public static double UnscaledElapsed { get; internal set; }

    /// <summary>Scaled seconds at the start of the running fixed step.</summary>
    public static double FixedElapsed { get; internal set; }

    private static float _timeScale = 1f;

    /// <summary>Multiplier of game time; 0 halts scaled time.</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (value < 0 || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "time scale must be 0 or more");
            _timeScale = value;
        }
    }

    /// <summary>Frames run since the host started; the first frame is 1.</summary>
    public static int FrameCount { get; internal set; }

    /// <summary>True while a fixed step runs.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        FrameDeltaTime = 0; UnscaledDeltaTime = 0; Elapsed = 0; UnscaledElapsed = 0; FixedElapsed = 0;
        _timeScale = 1f; FrameCount = 0; InFixedStep = false;
    }
}
