namespace Pelloran.Engine.Loop;

/// <summary>Engine-wide authored defaults, kept in one place.</summary>
public static class EngineDefaults
{
    public const float FixedStep = 0.02f;
    public const int TargetFrameRate = 60;
    public const int VSyncCount = 1;
    public const float MaxDeltaTime = 0.1f;
    public const double TestFrameDelta = 1.0 / 60.0;
    public const int HeadlessScreenWidth = 540;
    public const int HeadlessScreenHeight = 960;
    /// <summary>Fixed-step accumulator tolerance, so 50 steps of 0.02 fit one second of 1/60 frames.</summary>
    public const double FixedStepTolerance = 1e-6;
    /// <summary>The log file stops growing here; warnings and errors still reach stderr.</summary>
    public const long LogCapBytes = 20L * 1024 * 1024;
    /// <summary>A failed save write is retried at most this often (unscaled seconds).</summary>
    public const double SaveRetrySeconds = 1.0;
    /// <summary>The ease a tween gets when none is set.</summary>
    public const EaseKind DefaultEase = EaseKind.OutQuad;
    /// <summary>The built-in layers, in index order; the default query mask leaves out "IgnoreRaycast" (index 1).</summary>
    public static readonly IReadOnlyList<string> Layers = new[] { "Default", "IgnoreRaycast", "UI", "PlayerController" };
}
