using System.Globalization;

namespace Pelloran.Desktop;

/// <summary>Options of a window run.</summary>
public sealed class WindowOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int DefaultScreenshotFrames = 120;
    /// <summary>Seconds of play after the measured scene loads before a benchmark starts counting.</summary>
    public const double DefaultBenchWarmupSeconds = 2;
    /// <summary>Exit code when no window can open.</summary>
    public const int NoWindowExitCode = ExitCodes.NoWindow;

    public int Width { get; set; } = DefaultWidth;
    public int Height { get; set; } = DefaultHeight;
    /// <summary>Frames to run before quitting; null runs until the window closes.</summary>
    public int? Frames { get; set; }
    public string? ScreenshotPath { get; set; }
    /// <summary>Measured frames after the warm-up; null when not benchmarking.</summary>
    public int? BenchFrames { get; set; }
    public double BenchWarmupSeconds { get; set; } = DefaultBenchWarmupSeconds;
    /// <summary>Multisampling asked for; null lets the window choose by what the GL can afford.</summary>
    public bool? Msaa { get; set; }
    /// <summary>Scene to open instead of the content's start scene.</summary>
    public string? Scene { get; set; }
    public string? DataDir { get; set; }

    public const string Help = """
          --window WxH        window size in pixels (default 540x960)
          --frames N          run N frames, then quit
          --screenshot PATH   write a PNG of the last frame (after --frames, default 120), then quit
          --bench N           measure N frames of steady play, print frame times, allocation and collections, then quit
          --bench-warmup S    seconds of play before measuring, counted from the load of the --scene given,
                              else of the Game scene (default 2)
          --msaa on|off       4x multisampling (default: on, except on a software rasteriser)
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
            case "--bench-warmup":
                BenchWarmupSeconds = double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && double.IsFinite(s)
                    ? s : throw new ArgumentException($"--bench-warmup wants seconds, not '{Value()}'");
                return 2;
            case "--msaa":
                Msaa = Value() switch { "on" => true, "off" => false, var v => throw new ArgumentException($"--msaa wants on or off, not '{v}'") };
                return 2;
            case "--scene": Scene = Value(); return 2;
            default: return 0;
        }
    }

    /// <summary>Frames the run lasts, or null for an open-ended run (a benchmark ends once it has measured its frames).</summary>
    public int? TotalFrames => BenchFrames is not null ? null : Frames ?? (ScreenshotPath is null ? null : DefaultScreenshotFrames);

    /// <summary>Whether to ask for 4x multisampling on a GL that reports <paramref name="glRenderer"/>.</summary>
    public bool WantsMsaa(string glRenderer) => Msaa ?? !IsSoftwareRasteriser(glRenderer);

    /// <summary>Mesa's software rasterisers, where 4x multisampling costs most of the frame.</summary>
    public static bool IsSoftwareRasteriser(string glRenderer) =>
        glRenderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase) || glRenderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase);

    private static int PositiveInt(string option, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n : throw new ArgumentException($"{option} wants a positive whole number, not '{text}'");
}
