using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// The debug options' reload signal. It sits on the ground floor so that the golden timers and the workers can
/// listen without reaching up to the debug options; <c>AppDebugOptions.ReloadListenner</c> is this same event.
/// Each run has its own listeners.
/// </summary>
public static class DebugReload
{
    private static readonly RunLocal<Action?> s_reloadListenner = new("DebugReload.ReloadListenner");

    /// <summary>Raised when the debug options component is enabled in a debug build.</summary>
    public static event Action? ReloadListenner
    {
        add => s_reloadListenner.Value += value;
        remove => s_reloadListenner.Value -= value;
    }

    internal static void Raise() => s_reloadListenner.Value?.Invoke();
}
