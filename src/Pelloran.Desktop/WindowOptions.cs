using System.Globalization;

namespace Pelloran.Desktop;

/// <summary>Options of a window run.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 120;
    public const int BenchWarmupFrames = 60;
    /// <summary>Exit code when no window can open.</summary>
    public const int NoWindowExitCode = ExitCodes.NoWindow;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Measured frames after the warm-up; null when not benchmarking.</summary>
    public int? BenchFrames { get; set; }
    /// <summary>Scene to open instead of the content's start scene.</summary>
    public string? Scene { get; set; }
    public string? DataDir { get; set; }

    public const string Help = """
          --window WxH        window size in pixels (default 540x960)
          --frames N          run N frames, then quit
          --screenshot PATH   write a PNG of the last frame (after --frames, default 120), then quit
          --bench N           run 60 warm-up frames and N measured frames, print frame times, then quit
          --scene NAME        open this scene instead of the start scene (Showcase: the renderer's showcase)
        """;

    /// <summary>Reads one window option at args[i]; returns how many arguments it used (0 when not a window option).</summary>
    public int TryRead(string[] args, int i)
    {
        string Value() => i + 1 < args.Length ? args[i + 1] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--window":
            {
                var parts = Value().Split('x', 'X');
                if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                    || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1)
                    throw new ArgumentException($"--window wants WxH, not '{Value()}'");
                Width = w; Height = h;
                return 2;
            }
            case "--frames": Frames = PositiveInt(args[i], Value()); return 2;
            case "--screenshot": ScreenshotPath = Value(); return 2;
            case "--bench": BenchFrames = PositiveInt(args[i], Value()); return 2;
            case "--scene": Scene = Value(); return 2;
            default: return 0;
        }
    }

    /// <summary>Frames the run lasts, or null for an open-ended run.</summary>
    public int? TotalFrames => BenchFrames is { } b ? BenchWarmupFrames + b : Frames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{option} wants a positive whole number, not '{text}'");
}
