namespace Pelloran.Meta;

/// <summary>The daily spin stand's settings: the wait between free spins, the spins a game holds, a table per free game.</summary>
public sealed class DailySpinSettings
{
    /// <summary>Seconds between two free spins.</summary>
    public int RespawnTime { get; init; }

    /// <summary>Spins one game may hold; the wheel game clamps it to 1..5.</summary>
    public int MaxSpinCount { get; init; }

    /// <summary>One table per free game in order; the last one repeats.</summary>
    public SpinRewardTable[] SpinRewardTables { get; init; } = Array.Empty<SpinRewardTable>();
}
