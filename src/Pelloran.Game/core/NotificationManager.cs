using System.Globalization;
using Pelloran.Engine;
using R3;

namespace Pelloran.Core;

/// <summary>
/// Reminders while the app is in the background: one a day for the first seven days after the first start,
/// plus the one-off notices features queue. Everything is scheduled on each trip to the background and
/// cancelled on return.
/// </summary>
public static class NotificationManager
{
    public const string Title = "Buyers are waiting!";
    public const string Message = "It's time to make some 💰💰";
    public const string InstallTimeKey = "ostrelle_install_time";
    public const int ReminderDays = 7;

    /// <summary>One queued notification.</summary>
    public sealed record NotificationItem(string Title, string Message, int Elapsed);

    private static readonly RunLocal<bool> _initialized = new("NotificationManager");

    private static readonly RunLocal<Queue<NotificationItem>> s_queue = new("NotificationManager", static () => new());

    private static Queue<NotificationItem> Queue => s_queue.Value;
    private static readonly RunLocal<string> _installTime = new("NotificationManager", static () => "");
    private static readonly RunLocal<IDisposable?> s_pauseSubscription = new("NotificationManager");

    /// <summary>Queued items not yet scheduled.</summary>
    public static int QueuedCount => Queue.Count;

    /// <summary>Records the first start's time once and starts scheduling at each pause; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_initialized.Value) return;
        _initialized.Value = true;

        var prefs = Stores.RequirePrefs();
        _installTime.Value = prefs.GetString(InstallTimeKey);
        if (string.IsNullOrEmpty(_installTime.Value))
        {
            // Round-trip text in UTC: a device's own date format would read back wrong under another culture.
            _installTime.Value = UtcNow().ToString("o", CultureInfo.InvariantCulture);
            prefs.SetString(InstallTimeKey, _installTime.Value);
            prefs.Save();
        }
        s_pauseSubscription.Value = GameObservable.OnPause().Subscribe(OnPause);
    }

    /// <summary>Queues a notification for the next trip to the background, <paramref name="elapsed"/> seconds after it.</summary>
    public static void AddNotification(string title, string message, int elapsed) =>
        Queue.Enqueue(new NotificationItem(title, message, elapsed));

    /// <summary>Schedules a notification now.</summary>
    public static void Set(string title, string message, long elapsedTime) => LocalNotificationManager.Set(title, message, elapsedTime);

    private static void OnPause(bool paused)
    {
        LocalNotificationManager.RemoveAll();
        if (!paused) return;

        if (TryReadInstallTime(out var install))
        {
            var now = UtcNow();
            for (var k = 1; k <= ReminderDays; k++)
            {
                if (!CalendarMath.TryAdd(install, TimeSpan.FromDays(k), out var t))
                {
                    Log.Warning($"Notifications: day reminders after {install:O} (under \"{InstallTimeKey}\") would fall past the calendar's end; they are not scheduled");
                    break;
                }
                if (t < now) continue;
                Set(Title, Message, (long)(t - now).TotalSeconds);
            }
        }
        else
        {
            Log.Warning($"Notifications: the install time \"{_installTime.Value}\" under \"{InstallTimeKey}\" does not read as a date; no day reminders are scheduled");
        }

        while (Queue.TryDequeue(out var item)) Set(item.Title, item.Message, item.Elapsed);
    }

    private static bool TryReadInstallTime(out DateTime utc) =>
        DateTime.TryParse(_installTime.Value, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    private static DateTime UtcNow() =>
        (WallClock.Current ?? throw new InvalidOperationException("No wall clock: the boot sets WallClock.Current.")).UtcNow;
}
