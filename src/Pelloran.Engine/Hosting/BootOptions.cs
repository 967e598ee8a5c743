using System.Reflection;

namespace Pelloran.Engine.Hosting;

/// <summary>What one app boot needs: where its data lives, its clocks and seed, and what the content adds.</summary>
public sealed class BootOptions
{
    /// <summary>Folder of the save, preferences and log; created when missing.</summary>
    public required string DataFolder { get; init; }

    /// <summary>Seed of the game's random source; a fresh one (logged) when null.</summary>
    public int? Seed { get; init; }

    /// <summary>Where a following wall clock starts; the real now when null.</summary>
    public DateTime? WallStartUtc { get; init; }

    /// <summary>Time zone of the wall clock's local time; the machine's when null.</summary>
    public TimeZoneInfo? WallZone { get; init; }

    /// <summary>True for a wall clock on the system time (the window); headless runs and tests follow unscaled game time.</summary>
    public bool RealWallClock { get; init; }

    /// <summary>Seconds per frame of a stepped clock; the real clock when null.</summary>
    public double? FixedDelta { get; init; }

    /// <summary>Asks for debug behaviour in a Release build.</summary>
    public bool DebugBuild { get; init; }

    /// <summary>Takes <see cref="DebugBuild"/> as the whole answer, so test hosts behave alike in Debug and Release builds.</summary>
    public bool DebugFlagExact { get; init; }

    /// <summary>Scene to open instead of <see cref="StartScene"/>.</summary>
    public string? Scene { get; init; }

    /// <summary>Scenes whose runs keep the save and preferences in memory, as for a new player, leaving the data folder's files alone.</summary>
    public IReadOnlyCollection<string> MemoryStoreScenes { get; init; } = Array.Empty<string>();

    /// <summary>The content's start scene; no scene is loaded when both this and <see cref="Scene"/> are null.</summary>
    public string? StartScene { get; init; }

    public IInputSource? Input { get; init; }

    /// <summary>A sink that gets the run's log from its first line (a test's in-memory log).</summary>
    public ILogSink? LogSink { get; init; }

    /// <summary>The sound output; the silent backend (which still tracks plays) when null.</summary>
    public IAudioBackend? Audio { get; init; }
    public int ScreenWidth { get; init; } = EngineDefaults.HeadlessScreenWidth;
    public int ScreenHeight { get; init; } = EngineDefaults.HeadlessScreenHeight;

    /// <summary>Assemblies whose load hooks run, after the engine's own: the game's, then the content's.</summary>
    public IReadOnlyList<Assembly> HookAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>Registers the content's scenes, templates and resources; runs after the resets, before the first-scene hooks.</summary>
    public Action<EngineHost>? InstallContent { get; init; }

    /// <summary>Settings of the outside-service stand-ins; none are installed when null.</summary>
    public ServiceOptions? Services { get; init; }

    /// <summary>True without a window: stand-ins that would show an overlay act at once.</summary>
    public bool Headless { get; init; } = true;

    /// <summary>Whether the log goes to the data folder's log file.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>Where the save file and preferences write; the real file system when null.</summary>
    public StoreDisk? StoreDisk { get; init; }

    /// <summary>Where the log file's warnings are echoed; standard error when null.</summary>
    public TextWriter? WarningEcho { get; init; }
}
