namespace Pelloran.Meta;

/// <summary>Saved state of the daily spin, under "daily_spin_data".</summary>
public sealed class DailySpinData
{
    /// <summary>Always written as 0.</summary>
    public int SpinCount;

    /// <summary>Unix second (UTC) at which the next free spin is ready.</summary>
    public long TimerEndTime;

    /// <summary>Index of the reward table of the next free game.</summary>
    public int SpawnCount;
}
