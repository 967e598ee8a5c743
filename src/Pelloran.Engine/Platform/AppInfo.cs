using System.Globalization;

namespace Pelloran.Engine.Platform;

/// <summary>What the app knows about itself and the device it runs on.</summary>
public sealed class AppInfo
{
    public string Version { get; init; } = AppDefaults.Version;
    public string Identifier { get; init; } = AppDefaults.Identifier;
    public string ProductName { get; init; } = AppDefaults.ProductName;

    /// <summary>Where the save file, preferences and log live.</summary>
    public required string DataFolder { get; init; }

    /// <summary>The read-only data files shipped beside the program.</summary>
    public string ContentFolder { get; init; } = Path.Combine(AppContext.BaseDirectory, "content");

    public PlatformKind Platform { get; init; } = PlatformKind.Desktop;

    /// <summary>English name of the OS user's language ("English", "German"), "Unknown" when it has none.</summary>
    public string SystemLanguage { get; init; } = "Unknown";

    /// <summary>True in Debug builds and when the run asked for debug behaviour.</summary>
    public bool IsDebugBuild { get; init; }

    /// <summary>True when this engine assembly was compiled in the Debug configuration.</summary>
    public static bool CompiledAsDebug
    {
        get
        {
#if DEBUG
            return true;
#else
            return false;
#endif
        }
    }

    /// <summary>
    /// Reads the device's language before the culture is made invariant; call
    /// <see cref="UseInvariantCulture"/> after this.
    /// </summary>
    public static AppInfo FromSystem(string dataFolder, bool debugFlag = false, PlatformKind platform = PlatformKind.Desktop) => new()
    {
        DataFolder = dataFolder,
        Platform = platform,
        SystemLanguage = LanguageName(CultureInfo.CurrentUICulture),
        IsDebugBuild = CompiledAsDebug || debugFlag,
    };

    /// <summary>English name of a culture's language, without region or script.</summary>
    public static string LanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture)) return "Unknown";
        var language = culture;
        while (!language.Parent.Equals(CultureInfo.InvariantCulture)) language = language.Parent;
        return language.EnglishName;
    }

    /// <summary>
    /// Texts and numbers are written and parsed the same way on every device: a comma culture would
    /// otherwise read "1.5" as fifteen.
    /// </summary>
    public static void UseInvariantCulture()
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
    }

    /// <summary><c>$XDG_DATA_HOME/Pelloran</c>, else <c>~/.local/share/Pelloran</c>.</summary>
    public static string DefaultDataFolder()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppDefaults.DataFolderName);
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", AppDefaults.DataFolderName);
    }
}
