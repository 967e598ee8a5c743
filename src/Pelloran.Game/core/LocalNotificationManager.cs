using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>The facade over the platform's notifications, made on first use.</summary>
public static class LocalNotificationManager
{
    private static readonly RunLocal<ILocalNotification?> s_platform = new("LocalNotificationManager.Platform");

    /// <summary>The platform implementation; a test may put a recording one in its place.</summary>
    public static ILocalNotification Platform
    {
        get => s_platform.Value ??= new LocalNotification_Android();
        set => s_platform.Value = value;
    }

    public static void Set(string title, string message, long elapsedTime) => Platform.Set(title, message, elapsedTime);

    public static void RemoveAll() => Platform.RemoveAll();
}
