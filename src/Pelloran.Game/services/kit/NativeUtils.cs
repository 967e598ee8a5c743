using Ostrelle.TambrelKitIntegration;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Ostrelle.Native;

/// <summary>The kit's device functions, each forwarded to the platform's plug-in.</summary>
public static class NativeUtils
{
    public enum FeedbackType
    {
        ImpactLight = 0,
        ImpactMedium = 1,
        ImpactHeavy = 2,
        NotificationSuccess = 3,
        NotificationWarning = 4,
        NotificationError = 5,
        Selection = 6,
    }

    public const string StorePath = "/store/apps/details";

    private static readonly RunLocal<NativeUtilsPlugin?> s_plugin = new("NativeUtils.plugin");

    /// <summary>The plug-in in use: the Android one over the platform bridge, else the engine-only stub.</summary>
    public static NativeUtilsPlugin plugin
    {
        get => s_plugin.Value ??= CreatePlugin();
        set => s_plugin.Value = value;
    }

    private static NativeUtilsPlugin CreatePlugin() =>
        KitServices.Hub is { NativePlugin: NativePlugin.AndroidSim } hub
            ? new NativeUtilsPlugin_Android(hub.Native)
            : new NativeUtilsPlugin_Stub();

    /// <summary>The store's app-details page of <paramref name="appId"/>.</summary>
    public static string StorePageUrl(string appId)
    {
        var store = KitServices.Hub?.StoreBase ?? ServiceDefaults.StoreBase;
        return store.TrimEnd('/') + StorePath + "?id=" + Uri.EscapeDataString(appId);
    }

    /// <summary>Opens an address with the engine's URL opener.</summary>
    internal static void OpenUrl(string url)
    {
        if (KitServices.Hub is { } hub) hub.Urls.Open(url);
        else Log.Warning($"native: no URL opener to open {url}");
    }

    public static string GetDataDirectory() => plugin.GetDataDirectory();
    public static string GetCacheDirectory() => plugin.GetCacheDirectory();
    public static string GetVersion() => plugin.GetVersion();
    public static string GetBuildNumber() => plugin.GetBuildNumber();
    public static float GetWidth() => plugin.GetWidth();
    public static float GetHeight() => plugin.GetHeight();
    public static float GetScale() => plugin.GetScale();
    public static float GetSafeAreaTop() => plugin.GetSafeAreaTop();
    public static float GetSafeAreaBottom() => plugin.GetSafeAreaBottom();
    public static void ShowWebView(string url) => plugin.ShowWebView(url);
    public static string GetLanguage() => plugin.GetLanguage();

    /// <summary>Opens the store page of this app; the iOS id is not used on the platforms the game ships for.</summary>
    public static void OpenReview(string iosAppID) => plugin.OpenReview(KitServices.AppIdentifier);

    public static void OpenReviewDialog(string iosAppID, string title, string message, string okButton, string cancelButton, Action<bool>? callback) =>
        plugin.OpenReviewDialog(KitServices.AppIdentifier, title, message, okButton, cancelButton, callback);

    public static void Alert(string title, string message) => plugin.Alert(title, message);
    public static bool IsHapticFeedbackSupported() => plugin.IsHapticFeedbackSupported();
    public static void HapticFeedback(FeedbackType type) => plugin.HapticFeedback(type);
}
