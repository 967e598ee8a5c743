namespace Pelloran.Engine.Services.Haptics;

/// <summary>Haptic taps behind a global switch.</summary>
public interface IHaptics
{
    /// <summary>Whether the device can play haptics.</summary>
    bool IsSupported { get; }

    /// <summary>The global switch; taps do nothing while it is off.</summary>
    bool HapticsEnabled { get; set; }

    void Tap(HapticType type);
}
