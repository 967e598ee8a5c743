namespace Pelloran.Engine.Routines;

/// <summary>Yielded by a routine: resume once this many seconds of game time (scaled) have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) { Seconds = seconds; }

    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume once this many real (unscaled) seconds have passed.</summary>
public sealed class WaitForSecondsRealtime
{
    public WaitForSecondsRealtime(float seconds) { Seconds = seconds; }

    public float Seconds { get; }
}
