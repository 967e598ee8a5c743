namespace Pelloran.Engine.Hosting;

/// <summary>The app-wide services the boot made: app info and the one seeded random source.</summary>
public static class AppServices
{
    private static GameRandom? _random;
    private static AppInfo? _info;

    /// <summary>The game's random source (seeded by the boot).</summary>
    public static GameRandom Random
    {
        get => _random ?? throw new InvalidOperationException("AppServices.Random is set by the boot; none ran");
        set => _random = value;
    }

    /// <summary>Version, folders, platform, language and the debug flag of this run.</summary>
    public static AppInfo Info
    {
        get => _info ?? throw new InvalidOperationException("AppServices.Info is set by the boot; none ran");
        set => _info = value;
    }

    public static bool IsBooted => _random is not null && _info is not null;

    internal static void Clear()
    {
        _random = null;
        _info = null;
    }
}
