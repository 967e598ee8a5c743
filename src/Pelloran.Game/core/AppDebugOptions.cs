using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Core;

/// <summary>
/// Lists the game's debug option set in the debug console of a debug build, and tells interested components
/// when it is enabled. In a release build it does nothing.
/// </summary>
public sealed partial class AppDebugOptions : Behaviour
{
    private static readonly RunLocal<Action?> s_reloadListenner = new("AppDebugOptions.ReloadListenner");

    /// <summary>Raised when the component is enabled in a debug build; each run has its own listeners.</summary>
    public static event Action? ReloadListenner
    {
        add => s_reloadListenner.Value += value;
        remove => s_reloadListenner.Value -= value;
    }

    /// <summary>The debug console when this is a debug build, else null.</summary>
    internal static IDebugConsole? Console => ServiceHub.Find()?.DebugConsole is { IsAvailable: true } c ? c : null;

    protected override void Awake()
    {
        if (Console is not { } console) return;
        // Listed once, also when the scene is loaded again.
        console.RemoveOptionContainer(DebugOptions.Instance);
        console.AddOptionContainer(DebugOptions.Instance);
    }

    protected override void OnEnable()
    {
        if (Console is null) return;
        s_reloadListenner.Value?.Invoke();
    }
}
