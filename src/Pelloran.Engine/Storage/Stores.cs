namespace Pelloran.Engine.Storage;

/// <summary>
/// The save file and preferences of the current host, set by whoever boots it (the program, or a test).
/// Game code reaches the stores only through here; each host holds its own.
/// </summary>
public static class Stores
{
    /// <summary>The open save file, or null before the boot opened it.</summary>
    public static SaveFile? Save
    {
        get => EngineHost.Of("Stores." + nameof(Save)).Save;
        set => EngineHost.Of("Stores." + nameof(Save)).Save = value;
    }

    /// <summary>The open preference store, or null before the boot opened it.</summary>
    public static Preferences? Prefs
    {
        get => EngineHost.Of("Stores." + nameof(Prefs)).Prefs;
        set => EngineHost.Of("Stores." + nameof(Prefs)).Prefs = value;
    }

    /// <summary>The save file; throws when nothing opened one, which only a wiring mistake causes.</summary>
    public static SaveFile RequireSave() =>
        Save ?? throw new InvalidOperationException("No save file is open: the boot sets Stores.Save before the game runs.");

    /// <summary>The preference store; throws when nothing opened one.</summary>
    public static Preferences RequirePrefs() =>
        Prefs ?? throw new InvalidOperationException("No preference store is open: the boot sets Stores.Prefs before the game runs.");
}
