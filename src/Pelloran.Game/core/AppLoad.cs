using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// Resets of the game's static state that have no load hook of their own, run with the other hooks each time
/// the app loads (tests too). Most types mark their own reset with <see cref="OnAppLoadAttribute"/>.
/// </summary>
public static class AppLoad
{
    private static readonly List<Action> s_extra = new();

    /// <summary>Adds a reset of another folder's type; it runs with the others at every app load.</summary>
    public static void Register(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        if (!s_extra.Contains(reset)) s_extra.Add(reset);
    }

    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics()
    {
        RemoteConfigManager.OnRuntimeInitialize();
        Meta.DailySpinController.OnRuntimeInitialize();
        Meta.ChestBoxController.OnRuntimeInitialize();
        Meta.TutorialController.OnRuntimeInitialize();
        Meta.TutorialForceClickController.Init();
        foreach (var reset in s_extra.ToArray()) reset();
    }
}
