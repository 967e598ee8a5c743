namespace Pelloran.Engine.Tests.Storage;

/// <summary>Hand-driven loop time and wall clock for the stores.</summary>
public sealed class FakeTime
{
    public double Seconds { get; set; }

    public DateTime Utc { get; set; } = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    public SaveFile OpenSave(string folder, ILogSink log) => new(folder, () => Seconds, () => Utc, log);

    public Preferences OpenPrefs(string folder, ILogSink log) => new(folder, () => Seconds, () => Utc, log);
}
