namespace Pelloran.Engine.Services.Notifications;

/// <summary>The platform's local notifications: channels, scheduled notifications with icons, cancel all.</summary>
public interface INotificationService
{
    void RegisterChannel(NotificationChannel channel);

    /// <summary>Schedules a notification <paramref name="delaySeconds"/> from now (wall clock); returns its id.</summary>
    int Set(string title, string message, long delaySeconds, string? channelId = null, string? smallIcon = null, string? largeIcon = null);

    /// <summary>Schedules a notification at a UTC time; returns its id.</summary>
    int Send(string channelId, string title, string message, DateTime fireTimeUtc, string? smallIcon = null, string? largeIcon = null);

    /// <summary>Cancels every scheduled notification and removes the shown ones.</summary>
    void RemoveAll();

    IReadOnlyList<NotificationChannel> Channels { get; }
    IReadOnlyList<ScheduledNotification> Scheduled { get; }
}
