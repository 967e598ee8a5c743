namespace Pelloran.Engine.Hosting;

/// <summary>The services the boot made for the current host: app info and the one seeded random source.</summary>
public static class AppServices
{
    /// <summary>The game's random source (seeded by the boot).</summary>
    public static GameRandom Random
    {
        get => EngineHost.Of("AppServices." + nameof(Random)).Random ?? throw new InvalidOperationException("AppServices.Random is set by the boot; none ran");
        set => EngineHost.Of("AppServices." + nameof(Random)).Random = value;
    }

    /// <summary>Version, folders, platform, language and the debug flag of this run.</summary>
    public static AppInfo Info
    {
        get => EngineHost.Of("AppServices." + nameof(Info)).Info ?? throw new InvalidOperationException("AppServices.Info is set by the boot; none ran");
        set => EngineHost.Of("AppServices." + nameof(Info)).Info = value;
    }

    /// <summary>Whether a boot set up the current host (false on a thread with none).</summary>
    public static bool IsBooted => EngineHost.Current is { Random: not null, Info: not null };
}
