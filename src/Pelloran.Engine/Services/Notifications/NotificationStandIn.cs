/*
 * Keeps registered channels and scheduled notifications in memory and logs each request. Set and
 * Send work out a UTC fire time and meet in Schedule, which numbers, stores and logs the entry. No
 * timer runs here, so an entry stays listed past its fire time until RemoveAll.
 */
namespace Pelloran.Engine.Services.Notifications;

/// <summary>Desktop notifications: nothing is shown; each request is logged with its fire time.</summary>
public sealed class NotificationStandIn : INotificationService
{
    private const string Svc = "notifications";
    private readonly ServiceContext _ctx;
    private readonly List<NotificationChannel> _channels = new();
    private readonly List<ScheduledNotification> _scheduled = new();
    /// <summary>
    /// Ids start at 1 and go on rising after RemoveAll, so one instance does not reuse an id.
    /// </summary>
    private int _nextId = 1;

    public NotificationStandIn(ServiceContext ctx) { _ctx = ctx; }

    public IReadOnlyList<NotificationChannel> Channels => _channels;
    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled;

    public void RegisterChannel(NotificationChannel c)
    {
        ArgumentNullException.ThrowIfNull(c);
        _ctx.Log.Write(Svc, "registerChannel", c.Id, ("name", c.Name), ("description", c.Description), ("importance", c.Importance),
            ("canBypassDnd", c.CanBypassDnd), ("canShowBadge", c.CanShowBadge), ("enableLights", c.EnableLights),
            ("enableVibration", c.EnableVibration), ("lockScreenVisibility", c.LockScreenVisibility), ("vibrationPattern", c.VibrationPattern));
        // Registering an id again replaces the old channel and moves it to the end: A, B and then
        // A again leaves B, A, which makes B the default.
        _channels.RemoveAll(x => x.Id == c.Id);
        _channels.Add(c);
    }

    public int Set(string title, string message, long delaySeconds, string? channelId = null, string? smallIcon = null, string? largeIcon = null)
    {
        var fire = CalendarMath.AddSeconds(_ctx.Clock.UtcNow, delaySeconds);
        return Schedule("set", channelId ?? DefaultChannel, title, message, fire, smallIcon, largeIcon, delaySeconds);
    }

    /// <summary>
    /// SpecifyKind only relabels the time as UTC and shifts nothing, so 12:00 stays 12:00 whatever
    /// kind came in.
    /// </summary>
    public int Send(string channelId, string title, string message, DateTime fireTimeUtc, string? smallIcon = null, string? largeIcon = null) =>
        Schedule("send", channelId, title, message, DateTime.SpecifyKind(fireTimeUtc, DateTimeKind.Utc), smallIcon, largeIcon, null);

    private string DefaultChannel => _channels.Count > 0 ? _channels[0].Id : "default";

    private int Schedule(string op, string channel, string title, string message, DateTime fire, string? small, string? large, long? delay)
    {
        var n = new ScheduledNotification(_nextId++, channel, title, message, fire) { SmallIcon = small, LargeIcon = large };
        _scheduled.Add(n);
        _ctx.Log.Write(Svc, op, title, ("id", n.Id), ("channel", channel), ("message", message), ("delay", delay),
            ("fireTime", fire), ("smallIcon", small), ("largeIcon", large));
        return n.Id;
    }

    public void RemoveAll()
    {
        // Logged before the clear, so the count is the number of entries removed.
        _ctx.Log.Write(Svc, "removeAll", null, ("count", _scheduled.Count));
        _scheduled.Clear();
    }
}
