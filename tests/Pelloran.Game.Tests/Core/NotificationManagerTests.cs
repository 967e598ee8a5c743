/*
 * Checks how NotificationManager schedules local notifications when the game goes to the
 * background and cancels them on return. GameTestHost supplies the clock, the preferences and the
 * pause events, while Recording takes the platform's place and holds what is scheduled at the
 * moment. Initialize settles the install time, AddNotification queues a notice, and a pause then
 * sends the day reminders and the queue to the platform. LocalNotificationManager.Platform is
 * static, so tests that restart the host assign a recording again before they go on.
 */
using System.Globalization;
using Pelloran.Core;

namespace Pelloran.Game.Tests.Core;

public class NotificationManagerTests : IDisposable
{
    private static readonly DateTime FirstStart = new(2026, 3, 10, 10, 0, 0, DateTimeKind.Utc);
    private readonly GameTestHost _game = new(startUtc: FirstStart);
    private readonly Recording _platform = new();

    /// <summary>
    /// Field initializers run before this body, so the host already exists when the recording is
    /// put in as the platform.
    /// </summary>
    public NotificationManagerTests() => LocalNotificationManager.Platform = _platform;

    public void Dispose() => _game.Dispose();

    private sealed class Recording : ILocalNotification
    {
        public readonly List<(string Title, string Message, long Elapsed)> Set = new();
        /// <summary>
        /// Counts calls even when nothing was scheduled, which shows repeated clearing that the
        /// emptied list would hide.
        /// </summary>
        public int RemoveAllCount;

        /// <summary>
        /// Implemented explicitly because the class already has a field named Set, and a field and
        /// a method cannot share a name.
        /// </summary>
        void ILocalNotification.Set(string title, string message, long elapsedTime) => Set.Add((title, message, elapsedTime));

        public void RemoveAll()
        {
            RemoveAllCount++;
            Set.Clear();
        }
    }

    private void Pause(bool paused)
    {
        _game.Host.SendPause(paused);
        // The pause only arrives in the next frame, so without this step the asserts would look at
        // the platform too early.
        _game.Step();
    }

    // The pause lands a frame after the clock was set, so each delay is a frame short of the whole hour.
    private int[] ReminderHours() =>
        _platform.Set.Where(s => s.Title == NotificationManager.Title).Select(s => (int)Math.Round(s.Elapsed / 3600.0)).ToArray();

    /// <summary>
    /// Reminders fall at 24, 48 and so on up to 168 hours after install, and the delay is what
    /// remains at the pause. After 2 hours that gives 24 - 2 = 22 up to 166. After 84 hours the
    /// first three are past, and 96 - 84 = 12 comes next. After 192 hours none is left.
    /// </summary>
    public static TheoryData<double, int[]> PauseTimes => new()
    {
        { 2, [22, 46, 70, 94, 118, 142, 166] },
        { 3.5 * 24, [12, 36, 60, 84] },
        { 8 * 24, [] },
    };

    [Theory]
    [MemberData(nameof(PauseTimes))]
    public void Each_trip_to_the_background_schedules_the_day_reminders_still_ahead(double hoursAfterStart, int[] expectedHours)
    {
        NotificationManager.Initialize();
        // The clock moves only after Initialize, so the install time stays at FirstStart and the
        // row's hours count from there.
        _game.Wall.Set(FirstStart.AddHours(hoursAfterStart));
        NotificationManager.AddNotification("Your chest is full", "Open it", 600);
        Pause(true);
        Assert.Equal(expectedHours, ReminderHours());
        Assert.All(_platform.Set.Where(s => s.Title == NotificationManager.Title), s => Assert.Equal(NotificationManager.Message, s.Message));
        Assert.Contains(("Your chest is full", "Open it", 600L), _platform.Set);
    }

    [Fact]
    public void A_queued_notice_is_scheduled_once_and_cancelled_for_good_on_return()
    {
        NotificationManager.Initialize();
        NotificationManager.AddNotification("Your chest is full", "Open it", 600);
        Pause(true);
        Assert.Contains(("Your chest is full", "Open it", 600L), _platform.Set);
        Pause(false);
        Assert.Empty(_platform.Set);
        Pause(true);
        // The return emptied the queue as well as the platform, so the notice does not come back.
        // The seven reminders do, because they are worked out again from the install time at each
        // pause.
        Assert.DoesNotContain(_platform.Set, s => s.Title == "Your chest is full");
        Assert.Equal(7, ReminderHours().Length);
    }

    [Fact]
    public void The_install_time_is_a_preference_written_once()
    {
        NotificationManager.Initialize();
        var written = _game.Prefs.GetString(NotificationManager.InstallTimeKey);
        // AdjustToUniversal keeps the parsed value in UTC. DateTime equality compares ticks and
        // ignores the kind, so a conversion to local time would fail here on a machine outside
        // UTC.
        Assert.Equal(FirstStart, DateTime.Parse(written, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
        Assert.False(_game.Save.HasKey(NotificationManager.InstallTimeKey));

        _game.Restart(FirstStart.AddDays(2));
        LocalNotificationManager.Platform = _platform;
        _platform.RemoveAllCount = 0;
        // The second call must change nothing: the stored time stays, and the platform is cleared
        // once over both calls and the pause together.
        NotificationManager.Initialize();
        NotificationManager.Initialize();
        Assert.Equal(written, _game.Prefs.GetString(NotificationManager.InstallTimeKey));
        Pause(true);
        // Two days and a frame have passed, so the reminders at 24 and 48 hours are gone and 72 -
        // 48 = 24 comes first.
        Assert.Equal([24, 48, 72, 96, 120], ReminderHours());
        Assert.Equal(1, _platform.RemoveAllCount);
    }

    [Fact]
    public void A_time_written_under_one_culture_reads_back_the_same_under_another()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // German dates put the day first, so text written in this culture's format could fail
            // to parse or swap day and month under en-US. Reminders at the usual hours show that
            // the stored text does not depend on the culture.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            NotificationManager.Initialize();
            _game.Restart(FirstStart.AddHours(2));
            LocalNotificationManager.Platform = _platform;
            CultureInfo.CurrentCulture = new CultureInfo("en-US");
            NotificationManager.Initialize();
            Pause(true);
            Assert.Equal([22, 46, 70, 94, 118, 142, 166], ReminderHours());
        }
        finally
        {
            // The culture outlives the test on its thread, so it is put back even when an assert
            // throws.
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void An_unreadable_install_time_skips_the_reminders_but_not_the_queue()
    {
        // A value that exists but cannot be parsed differs from a missing one: no reminder can be
        // worked out, a warning names the key, and queued notices still go out because they carry
        // their own delay.
        _game.Prefs.SetString(NotificationManager.InstallTimeKey, "10.03.2026 10:00:00 nonsense");
        NotificationManager.Initialize();
        NotificationManager.AddNotification("Your chest is full", "Open it", 600);
        Pause(true);
        Assert.Empty(ReminderHours());
        Assert.Contains(("Your chest is full", "Open it", 600L), _platform.Set);
        Assert.Contains(_game.Warnings, w => w.Contains(NotificationManager.InstallTimeKey, StringComparison.Ordinal));
        Assert.Empty(_game.Errors);
    }

    [Fact]
    public void A_second_boot_starts_with_nothing_queued_and_no_old_subscription()
    {
        NotificationManager.Initialize();
        NotificationManager.AddNotification("Your chest is full", "Open it", 600);
        _game.Restart();
        var fresh = new Recording();
        LocalNotificationManager.Platform = fresh;
        Assert.Equal(0, NotificationManager.QueuedCount);
        Pause(true);
        // A pause before Initialize must not reach the platform, which shows that the first boot's
        // subscription ended with it. After Initialize the return clears exactly once.
        Assert.Equal(0, fresh.RemoveAllCount);
        NotificationManager.Initialize();
        Pause(false);
        Assert.Equal(1, fresh.RemoveAllCount);
    }

    /// <summary>
    /// Adding 24 hours to an install time on 9999-12-31 goes beyond what DateTime can hold, so
    /// those rows expect no reminders and a warning instead of an error. A null install time lets
    /// Initialize store the row's own start, and from 1970 all seven reminders fit.
    /// </summary>
    public static TheoryData<string, string?, int> CalendarEnds => new()
    {
        { "9999-12-31T23:00:00Z", null, 0 },
        { "1970-01-01T00:00:00Z", null, 7 },
        { "2026-03-10T10:00:00Z", "9999-12-31T00:00:00.0000000Z", 0 },
        { "1970-01-01T00:00:00Z", "9999-12-31T00:00:00.0000000Z", 0 },
    };

    [Theory]
    [MemberData(nameof(CalendarEnds))]
    public void Pause_and_resume_at_the_calendars_ends_log_no_error(string now, string? installTime, int reminders)
    {
        _game.Quit();
        var start = DateTime.Parse(now, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal);
        _game.Restart(start);
        LocalNotificationManager.Platform = _platform;
        if (installTime is not null) _game.Prefs.SetString(NotificationManager.InstallTimeKey, installTime);
        NotificationManager.Initialize();

        Pause(true);
        Assert.Equal(reminders, ReminderHours().Length);
        Assert.All(_platform.Set, s => Assert.True(s.Elapsed >= 0, $"{s.Elapsed} s"));
        Pause(false);
        _game.StepSeconds(2);

        Assert.Empty(_game.Errors);
        if (reminders == 0) Assert.Contains(_game.Warnings, w => w.Contains("past the calendar's end", StringComparison.Ordinal));
    }

    [Fact]
    public void Unreadable_preferences_start_empty_and_get_a_new_install_time()
    {
        var folder = _game.Folder;
        _game.Quit();
        // Written between Quit and Restart, so the next start reads the broken text. With the
        // preferences then empty, Initialize finds no install time and stores the new start, three
        // days after the first.
        File.WriteAllText(Path.Combine(folder, Pelloran.Engine.Platform.AppDefaults.PreferencesFileName), "{ not json");
        _game.Restart(FirstStart.AddDays(3));
        LocalNotificationManager.Platform = _platform;
        NotificationManager.Initialize();
        var written = _game.Prefs.GetString(NotificationManager.InstallTimeKey);
        Assert.Equal(FirstStart.AddDays(3), DateTime.Parse(written, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal));
        Assert.Contains(_game.Warnings, w => w.Contains("unreadable", StringComparison.Ordinal));
    }
}
