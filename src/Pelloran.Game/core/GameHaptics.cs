namespace Pelloran.Core;

/// <summary>The device's haptics as the game sees them: whether taps exist, and the global on/off switch.</summary>
public static class GameHaptics
{
    /// <summary>Save key of the switch: 1 (the default) on, 0 off.</summary>
    public const string SaveKey = "fenmoor_haptic";

    /// <summary>Whether the device can tap; the desktop reports none.</summary>
    public static bool IsSupported { get; set; }

    /// <summary>Whether taps are played.</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Runs at app load.</summary>
    public static void ResetStatics()
    {
        IsSupported = false;
        Enabled = true;
    }
}
