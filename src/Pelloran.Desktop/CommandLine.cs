/*
 * Turns the argument list into one checked options object. Parse offers each argument first to the
 * window options, then to the service options, and only then to its own switch, so an option
 * claimed earlier never reaches a later reader. Values are read in the invariant culture, which
 * makes a command line mean the same on every machine. Rules that span several options are checked
 * after the loop, so the order of the arguments does not matter to them.
 */
using System.Globalization;

namespace Pelloran.Desktop;

/// <summary>The program's options. A wrong one throws <see cref="ArgumentException"/> with a message naming it.</summary>
public sealed class CommandLine
{
    public bool Help { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>Unscaled game seconds of an unpaced headless run; null runs paced until a signal.</summary>
    public double? Seconds { get; private set; }
    /// <summary>
    /// Holds the default folder from construction on, so it is usable even when --data-dir is not
    /// given.
    /// </summary>
    public string DataDir { get; private set; } = Engine.Platform.AppInfo.DefaultDataFolder();
    public int? Seed { get; private set; }
    /// <summary>Where the wall clock starts (UTC); the real now when null.</summary>
    public DateTime? WallClockStart { get; private set; }
    /// <summary>Seconds per frame of the headless clock.</summary>
    public double? FixedDelta { get; private set; }
    public bool DebugBuild { get; private set; }
    /// <summary>Window options, including --scene.</summary>
    public WindowOptions Window { get; } = new();
    public string? Scene => Window.Scene;
    /// <summary>The stand-ins' --services and --service options.</summary>
    public ServiceCommandLine Services { get; } = new();

    public const string Usage = """
        usage: dotnet run --project src/Pelloran.Desktop [-- options]
          --help              list the options and exit
          --headless          run without a window (paced at 60 fps until Ctrl+C or SIGTERM)
          --seconds N         with --headless: run N seconds of game time unpaced, quit and exit
          --data-dir DIR      folder of the save, preferences and log
                              (default $XDG_DATA_HOME/Pelloran, else ~/.local/share/Pelloran)
          --seed N            seed of the game's random source (default: a fresh one, logged)
          --wall-clock TIME   start the wall clock at this UTC instant (ISO 8601, e.g. 2026-03-10T10:00:00Z);
                              headless runs then follow game time from there
          --fixed-dt S        seconds per frame on a fixed clock, 0.0001 at least (headless default 1/60; a window
                              follows real time without it)
          --debug-build       act as a debug build (debug options and console)
        """;

    /// <summary>
    /// Joins the help of all three option readers and the exit codes, so an option added to one of
    /// them appears here through its own text.
    /// </summary>
    public static string FullUsage =>
        Usage + "\n" + string.Concat(ServiceCommandLine.HelpLines.Select(l => "  " + l + "\n")) + WindowOptions.Help
        + "\n" + ExitCodes.Help;

    /// <summary>The shortest frame a fixed clock takes: below it a run of a few seconds would take hours of frames.</summary>
    public const double MinFixedDelta = 0.0001;

    /// <summary>
    /// When an option of the switch is repeated, the last one wins.
    /// </summary>
    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        var argv = args.ToArray();
        for (var i = 0; i < argv.Length;)
        {
            // TryRead returns how many arguments it consumed, and 0 means the option is not one of
            // its own.
            var used = cl.Window.TryRead(argv, i);
            if (used > 0) { i += used; continue; }
            // TryTake may move i past a value itself; the extra step then leaves the last argument
            // it took.
            if (cl.Services.TryTake(argv, ref i)) { i++; continue; }
            var option = argv[i];
            // Only a double dash marks the next argument as an option, so --seed -5 reads -5,
            // while --data-dir --headless throws for a missing value.
            string Value() => i + 1 < argv.Length && !argv[i + 1].StartsWith("--", StringComparison.Ordinal)
                ? argv[i + 1] : throw new ArgumentException($"{option} needs a value");
            switch (option)
            {
                // Parsing goes on after --help, so a bad option later in the line still throws.
                case "--help" or "-h": cl.Help = true; i++; break;
                case "--headless": cl.Headless = true; i++; break;
                case "--debug-build": cl.DebugBuild = true; i++; break;
                case "--seconds": cl.Seconds = PositiveNumber(option, Value()); i += 2; break;
                case "--fixed-dt":
                    var dt = PositiveNumber(option, Value());
                    // Both limits are allowed values themselves; only a step below the minimum or
                    // above the engine's largest delta is refused.
                    if (dt < MinFixedDelta) throw new ArgumentException($"--fixed-dt wants at least {MinFixedDelta.ToString(CultureInfo.InvariantCulture)} s, not {dt.ToString(CultureInfo.InvariantCulture)}");
                    if (dt > Engine.Loop.EngineDefaults.MaxDeltaTime) throw new ArgumentException($"--fixed-dt wants at most {Engine.Loop.EngineDefaults.MaxDeltaTime.ToString(CultureInfo.InvariantCulture)} s, not {dt.ToString(CultureInfo.InvariantCulture)}");
                    cl.FixedDelta = dt; i += 2; break;
                case "--data-dir": cl.DataDir = Value(); i += 2; break;
                case "--seed":
                    // Accepts a sign and digits only: -5 passes, while 1.5, 1,000 or a number too
                    // large for an int throws.
                    cl.Seed = int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                        ? seed : throw new ArgumentException($"--seed wants a whole number, not '{Value()}'");
                    i += 2; break;
                case "--wall-clock":
                    // A time without an offset is taken as UTC, and one with an offset is
                    // converted: 10:00+02:00 becomes 08:00 UTC.
                    cl.WallClockStart = DateTimeOffset.TryParse(Value(), CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var at)
                        ? at.UtcDateTime : throw new ArgumentException($"--wall-clock wants an ISO 8601 instant, not '{Value()}'");
                    i += 2; break;
                // Also catches stray words that belong to no option.
                default: throw new ArgumentException($"unknown option '{option}'");
            }
        }
        // Waits for the end of the loop, so --seconds may come before --headless.
        if (cl.Seconds is not null && !cl.Headless) throw new ArgumentException("--seconds needs --headless");
        return cl;
    }

    /// <summary>
    /// Accepts forms such as 0.5 or 1e-3, but not 0,5. Zero, negative numbers and NaN fail the v
    /// &gt; 0 test, and infinity fails the last one.
    /// </summary>
    private static double PositiveNumber(string option, string text) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && v > 0 && double.IsFinite(v)
            ? v : throw new ArgumentException($"{option} wants a positive number, not '{text}'");
}
