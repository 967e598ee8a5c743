namespace Pelloran.Engine.Platform;

/// <summary>The app's authored identity and the names of its data files.</summary>
public static class AppDefaults
{
    public const string Version = "0.1.0";
    public const string ProductName = "Pelloran";
    public const string Identifier = "com.pelloran.game";

    /// <summary>Folder name under the user's data home.</summary>
    public const string DataFolderName = "Pelloran";

    public const string SaveFileName = "PelloranData.json";
    public const string PreferencesFileName = "prefs.json";
    public const string LogFileName = "Pelloran.log";
}
