/*
 * Activates the app in the social kit, at once if it is already initialised, otherwise from the
 * Init callback, which tests IsInitialized again because the callback alone does not prove
 * success; without a hub nothing happens.
 */
namespace Ostrelle.TambrelKitIntegration;

/// <summary>The kit's wrapper of the social-network kit.</summary>
public static class Facebook
{
    public const string FailureMessage = "Failed to Initialize the Facebook SDK";

    public static bool Initialized => KitServices.Hub?.Social.IsInitialized ?? false;

    public static void Initialize()
    {
        if (KitServices.Hub is not { } hub) return;
        if (hub.Social.IsInitialized) hub.Social.ActivateApp();
        else hub.Social.Init(OnFacebookInitialized);
    }

    public static void OnFacebookInitialized()
    {
        if (KitServices.Hub is not { } hub) return;
        if (hub.Social.IsInitialized) hub.Social.ActivateApp();
        else hub.Publisher.DebugLog(FailureMessage);
    }
}
