using System.Reflection;

namespace Pelloran.Engine.Testing;

/// <summary>How a test boots the app.</summary>
public sealed class GameTestOptions
{
    /// <summary>The fixed instant test wall clocks start at unless a test gives its own.</summary>
    public static readonly DateTime DefaultWallStart = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);

    public const int DefaultSeed = 12345;

    public int Seed { get; init; } = DefaultSeed;
    public DateTime WallStartUtc { get; init; } = DefaultWallStart;
    public TimeZoneInfo WallZone { get; init; } = TimeZoneInfo.Utc;
    public double FrameDelta { get; init; } = EngineDefaults.TestFrameDelta;
    public bool DebugBuild { get; init; }

    /// <summary>Scene to load; <see cref="StartScene"/> when null.</summary>
    public string? Scene { get; init; }
    public string? StartScene { get; init; }

    /// <summary>Scenes whose runs keep the save and preferences in memory.</summary>
    public IReadOnlyCollection<string> MemoryStoreScenes { get; init; } = Array.Empty<string>();

    /// <summary>A data folder to reuse (a restart); a fresh temporary one when null.</summary>
    public string? DataFolder { get; init; }

    public IReadOnlyList<Assembly> HookAssemblies { get; init; } = Array.Empty<Assembly>();

    /// <summary>The input the app reads; the host's scripted pointer and keys when null.</summary>
    public IInputSource? Input { get; init; }

    /// <summary>The audio backend; a silent one when null.</summary>
    public IAudioBackend? Audio { get; init; }
    public Action<EngineHost>? InstallContent { get; init; }

    /// <summary>When on, a logged error of the run fails the test unless allowed.</summary>
    public bool Strict { get; init; } = true;

    /// <summary>
    /// When on, a task fault nobody observed fails the test at <see cref="GameTestHost.Dispose"/>. The collector that
    /// finds such faults serves the whole process and cannot tell whose they are, so a test that turns this on must
    /// run alone (in a collection with parallelisation off).
    /// </summary>
    public bool UnobservedFaults { get; init; }

    /// <summary>Writes the log file into the data folder as a real run does.</summary>
    public bool LogToFile { get; init; } = true;

    /// <summary>A copy with some values changed.</summary>
    public GameTestOptions With(string? scene = null, DateTime? wallStartUtc = null, int? seed = null, string? dataFolder = null, bool? strict = null,
        bool? unobservedFaults = null) => new()
    {
        Seed = seed ?? Seed,
        WallStartUtc = wallStartUtc ?? WallStartUtc,
        WallZone = WallZone,
        FrameDelta = FrameDelta,
        DebugBuild = DebugBuild,
        Scene = scene ?? Scene,
        StartScene = StartScene,
        MemoryStoreScenes = MemoryStoreScenes,
        DataFolder = dataFolder ?? DataFolder,
        HookAssemblies = HookAssemblies,
        Input = Input,
        Audio = Audio,
        InstallContent = InstallContent,
        Strict = strict ?? Strict,
        UnobservedFaults = unobservedFaults ?? UnobservedFaults,
        LogToFile = LogToFile,
    };
}
