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

    private static bool _initialized;
    private static readonly Queue<NotificationItem> _queue = new();
    private static string _installTime = "";
    private static IDisposable? s_pauseSubscription;

    /// <summary>Queued items not yet scheduled.</summary>
    public static int QueuedCount => _queue.Count;

    /// <summary>Records the first start's time once and starts scheduling at each pause; later calls do nothing.</summary>
    public static void Initialize()
    {
        if (_initialized) return;
        _initialized = true;

        var prefs = Stores.RequirePrefs();
        _installTime = prefs.GetString(InstallTimeKey);
        if (string.IsNullOrEmpty(_installTime))
        {
            // Round-trip text in UTC: a device's own date format would read back wrong under another culture.
            _installTime = UtcNow().ToString("o", CultureInfo.InvariantCulture);
            prefs.SetString(InstallTimeKey, _installTime);
            prefs.Save();
        }
        s_pauseSubscription = GameObservable.OnPause().Subscribe(OnPause);
    }

    /// <summary>Queues a notification for the next trip to the background, <paramref name="elapsed"/> seconds after it.</summary>
    public static void AddNotification(string title, string message, int elapsed) =>
        _queue.Enqueue(new NotificationItem(title, message, elapsed));

    /// <summary>Schedules a notification now.</summary>
    public static void Set(string title, string message, long elapsedTime) => LocalNotificationManager.Set(title, message, elapsedTime);

    // Two boots in one process must both start clean.
    [OnAppLoad(AppLoadPhase.Reset)]
    public static void ResetStatics()
    {
        s_pauseSubscription?.Dispose();
        s_pauseSubscription = null;
        _initialized = false;
        _queue.Clear();
        _installTime = "";
    }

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
            Log.Warning($"Notifications: the install time \"{_installTime}\" under \"{InstallTimeKey}\" does not read as a date; no day reminders are scheduled");
        }

        while (_queue.TryDequeue(out var item)) Set(item.Title, item.Message, item.Elapsed);
    }

    private static bool TryReadInstallTime(out DateTime utc) =>
        DateTime.TryParse(_installTime, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    private static DateTime UtcNow() =>
        (WallClock.Current ?? throw new InvalidOperationException("No wall clock: the boot sets WallClock.Current.")).UtcNow;
}
