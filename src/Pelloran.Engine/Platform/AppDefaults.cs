namespace Pelloran.Engine;

/// <summary>Authored defaults of the app and of its storage, kept in one place.</summary>
public static class AppDefaults
{
    public const string Version = "1.0.0";
    public const string ProductName = "Pelloran";
    public const string Identifier = "org.pelloran.game";

    /// <summary>Folder name under the user's data home.</summary>
    public const string DataFolderName = "Pelloran";

    public const string SaveFileName = "PelloranData.json";
    public const string PreferencesFileName = "prefs.json";
    public const string LogFileName = "Pelloran.log";

    /// <summary>The log file stops growing here; lines still reach stderr.</summary>
    public const long LogCapBytes = 20L * 1024 * 1024;

    /// <summary>A failed save write is retried at most this often (unscaled seconds).</summary>
    public const double SaveRetrySeconds = 1.0;
}
