namespace Pelloran.Core;

/// <summary>
/// The static state of the game's types that must start clean each time the app loads: run by the boot
/// before the first scene, and by every test boot.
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

    public static void ResetStatics()
    {
        SoundController.Reload();
        DialogController.ResetStatics();
        GameHaptics.ResetStatics();
        NotificationManager.ResetStatics();
        LocalNotificationManager.ResetStatics();
        Services.AdManager.ResetStatics();
        Services.AnalyticsManager.ResetStatics();
        Services.Kit.FirebaseAnalytics.ResetStatics();
        Services.Kit.GameAnalytics.ResetStatics();
        RemoteConfigManager.OnRuntimeInitialize();
        Meta.DailySpinController.OnRuntimeInitialize();
        Meta.ChestBoxController.OnRuntimeInitialize();
        Meta.TutorialController.OnRuntimeInitialize();
        Meta.TutorialForceClickController.Init();
        foreach (var reset in s_extra.ToArray()) reset();
    }
}
