using System.Globalization;
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Core;

/// <summary>Local notifications on one channel named after the app, handed to the device's notification service.</summary>
public sealed class LocalNotification_Android : ILocalNotification
{
    public const string ServiceName = "notifications";
    public const string SmallIcon = "icon_notification_small";
    public const string LargeIcon = "icon_notification_large";
    public const int ImportanceHigh = 4;
    public const int LockScreenPrivate = 0;

    private readonly string _channel;

    public LocalNotification_Android()
    {
        var app = ServiceHub.Find()?.Context.App;
        _channel = app?.Identifier ?? AppDefaults.Identifier;
        var product = app?.ProductName ?? AppDefaults.ProductName;
        ServiceHub.Find()?.Log.Write(ServiceName, "registerChannel", _channel,
            ("name", product), ("description", product), ("importance", ImportanceHigh), ("canBypassDnd", false),
            ("canShowBadge", true), ("enableLights", false), ("enableVibration", true),
            ("lockScreenVisibility", LockScreenPrivate));
    }

    public void Set(string title, string message, int elapsedTime)
    {
        var fireTime = (WallClock.Current?.UtcNow ?? DateTime.UnixEpoch).AddSeconds(elapsedTime);
        ServiceHub.Find()?.Log.Write(ServiceName, "set", title,
            ("channel", _channel), ("message", message), ("elapsed", elapsedTime),
            ("fireTime", fireTime.ToString("o", CultureInfo.InvariantCulture)),
            ("smallIcon", SmallIcon), ("largeIcon", LargeIcon));
    }

    public void RemoveAll() => ServiceHub.Find()?.Log.Write(ServiceName, "removeAll");
}
