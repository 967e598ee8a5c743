using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>The facade over the platform's notifications, made on first use.</summary>
public static class LocalNotificationManager
{
    private static ILocalNotification? s_platform;

    /// <summary>The platform implementation; a test may put a recording one in its place.</summary>
    public static ILocalNotification Platform
    {
        get => s_platform ??= new LocalNotification_Android();
        set => s_platform = value;
    }

    public static void Set(string title, string message, long elapsedTime) => Platform.Set(title, message, elapsedTime);

    public static void RemoveAll() => Platform.RemoveAll();

    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics() => s_platform = null;
}
