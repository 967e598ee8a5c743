namespace Pelloran.Engine.Tests.Storage;

/// <summary>Keeps every line it is given, for asserting what was logged.</summary>
public sealed class RecordingLog : ILogSink
{
    private readonly List<(LogLevel Level, string Text)> _lines = [];

    public IReadOnlyList<(LogLevel Level, string Text)> Lines
    {
        get { lock (_lines) return [.. _lines]; }
    }

    public void Write(LogLevel level, string text)
    {
        lock (_lines) _lines.Add((level, text));
    }

    public string[] Of(LogLevel level) => [.. Lines.Where(l => l.Level == level).Select(l => l.Text)];
}
