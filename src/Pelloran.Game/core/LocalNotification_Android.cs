/*
 * Registers one notification channel on construction, then sends through it by the same id,
 * turning each delay into an absolute UTC time. With no service hub or notification service,
 * registering, sending and removing do nothing.
 */
using Pelloran.Engine;
using Pelloran.Engine.Services;

namespace Pelloran.Core;

/// <summary>Local notifications on one channel named after the app, through the device's notification service.</summary>
public sealed class LocalNotification_Android : ILocalNotification
{
    public const string SmallIcon = "icon_notification_small";
    public const string LargeIcon = "icon_notification_large";

    private readonly INotificationService? _service;
    private readonly string _channel;

    public LocalNotification_Android()
    {
        var hub = ServiceHub.Find();
        _service = hub?.Notifications;
        var app = hub?.Context.App;
        // Falls back to the default identifier when there is no hub, no app or no identifier, so
        // the channel id still gets a value.
        _channel = app?.Identifier ?? AppDefaults.Identifier;
        var product = app?.ProductName ?? AppDefaults.ProductName;
        _service?.RegisterChannel(new NotificationChannel(_channel, product, product)
        {
            Importance = 4,
            CanBypassDnd = false,
            CanShowBadge = true,
            EnableLights = false,
            EnableVibration = true,
            LockScreenVisibility = 0,
            VibrationPattern = null,
        });
    }

    public void Set(string title, string message, long elapsedTime)
    {
        // Evaluated before the null-conditional send, so a missing wall clock throws even when
        // there is no service to send through.
        var now = (WallClock.Current ?? throw new InvalidOperationException("No wall clock: the boot sets WallClock.Current.")).UtcNow;
        _service?.Send(_channel, title, message, CalendarMath.AddSeconds(now, elapsedTime), SmallIcon, LargeIcon);
    }

    public void RemoveAll() => _service?.RemoveAll();
}
