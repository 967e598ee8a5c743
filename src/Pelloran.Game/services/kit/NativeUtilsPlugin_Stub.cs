/*
 * Answers the same device questions from the engine and the app's own facts where no native bridge
 * is in use. Dialogs and haptics do nothing, while web and store pages still open through
 * NativeUtils.
 */
using Ostrelle.TambrelKitIntegration;
using Pelloran.Engine;

namespace Ostrelle.Native;

/// <summary>The plug-in without native code: engine values, no dialogs, no haptics.</summary>
public sealed class NativeUtilsPlugin_Stub : NativeUtilsPlugin
{
    /// <summary>
    /// Looked up on each read and null while no hub runs, so each user below needs its own
    /// fallback.
    /// </summary>
    private static AppInfo? App => KitServices.Hub?.Context.App;

    public string GetDataDirectory() => App?.DataFolder ?? AppInfo.DefaultDataFolder();
    public string GetCacheDirectory() => Path.Combine(Path.GetTempPath(), App?.ProductName ?? AppDefaults.ProductName);
    public string GetVersion() => KitServices.AppVersion;
    /// <summary>
    /// There is no separate build number here, so this equals GetVersion.
    /// </summary>
    public string GetBuildNumber() => KitServices.AppVersion;
    public float GetWidth() => Screen.Width;
    public float GetHeight() => Screen.Height;
    /// <summary>
    /// A scale of 1 matches GetWidth and GetHeight, which return the screen size undivided.
    /// </summary>
    public float GetScale() => 1f;
    public float GetSafeAreaTop() => 0f;
    public float GetSafeAreaBottom() => 0f;
    public void ShowWebView(string url) => NativeUtils.OpenUrl(url);
    public string GetLanguage() => App?.SystemLanguage ?? "Unknown";
    public void OpenReview(string appId) => NativeUtils.OpenUrl(NativeUtils.StorePageUrl(appId));

    // A desktop has no native dialog to answer with, so the callback is never called.
    public void OpenReviewDialog(string appId, string title, string message, string okButton, string cancelButton, Action<bool>? callback) { }

    public void Alert(string title, string message) { }
    public bool IsHapticFeedbackSupported() => false;
    public void HapticFeedback(NativeUtils.FeedbackType type) { }
}
