using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.App;

/// <summary>
/// Lists the game's debug option set in the debug console of a debug build, and tells interested components
/// when it is enabled. In a release build it does nothing.
/// </summary>
public sealed partial class AppDebugOptions : Behaviour
{
    /// <summary>Raised when the component is enabled in a debug build; the same event as <see cref="DebugReload.ReloadListenner"/>.</summary>
    public static event Action? ReloadListenner
    {
        add => DebugReload.ReloadListenner += value;
        remove => DebugReload.ReloadListenner -= value;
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
        DebugReload.Raise();
    }
}
