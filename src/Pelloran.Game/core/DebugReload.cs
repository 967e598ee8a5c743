namespace Pelloran.Core;

/// <summary>
/// The debug options' reload signal. It sits on the ground floor so that the golden timers and the workers can
/// listen without reaching up to the debug options; <c>AppDebugOptions.ReloadListenner</c> is this same event.
/// </summary>
public static class DebugReload
{
    /// <summary>Raised when the debug options component is enabled in a debug build.</summary>
    public static event Action? ReloadListenner;

    internal static void Raise() => ReloadListenner?.Invoke();

    /// <summary>Drops the listeners of the last app.</summary>
    internal static void Clear() => ReloadListenner = null;
}
