/*
 * Sets the contract that NativeUtils forwards to, so its callers need not know which platform
 * implementation answers.
 */
namespace Ostrelle.Native;

/// <summary>The device functions one platform offers the kit.</summary>
public interface NativeUtilsPlugin
{
    string GetDataDirectory();
    string GetCacheDirectory();
    string GetVersion();
    string GetBuildNumber();
    float GetWidth();
    float GetHeight();
    float GetScale();
    float GetSafeAreaTop();
    float GetSafeAreaBottom();
    void ShowWebView(string url);
    string GetLanguage();
    void OpenReview(string appId);
    /// <summary>
    /// Callers must not wait for the callback: a platform without a native dialog may leave it
    /// uncalled, and it may be null.
    /// </summary>
    void OpenReviewDialog(string appId, string title, string message, string okButton, string cancelButton, Action<bool>? callback);
    void Alert(string title, string message);
    bool IsHapticFeedbackSupported();
    void HapticFeedback(NativeUtils.FeedbackType type);
}
