/*
 * Runs the debug console's actions and values against a booted game and checks the live records,
 * the save and the static flags they change. Cases maps an option's path to an optional setup and
 * a check; one theory boots a fresh host for each path, and another test compares the keys with
 * the console's own list, so a new action needs a case here. Boot must come first in a test, as
 * the host does not exist before it. The remaining tests cover value ranges, remote switches,
 * reloads and release builds.
 */
using Pelloran.App;
using Pelloran.Content;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Core;

/// <summary>
/// The boot starts at a fixed time in a zone nine hours ahead, so local day and UTC day can differ
/// and the timer checks give the same result on any machine.
/// </summary>
public class AppDebugOptionsTests : IDisposable
{
    private static readonly TimeZoneInfo Tokyo = TimeZoneInfo.CreateCustomTimeZone("UTC+9", TimeSpan.FromHours(9), "UTC+9", "UTC+9");

    // 23:30 in UTC+9.
    private static readonly DateTime Start = new(2026, 3, 10, 14, 30, 0, DateTimeKind.Utc);

    private GameTestHost? _host;

    /// <summary>
    /// Valid only after Boot; before that the host is null and the first use throws.
    /// </summary>
    private GameTestHost Game => _host!;

    public void Dispose() => _host?.Dispose();

    private IDebugConsole Boot(bool debugBuild = true)
    {
        _host = new GameTestHost(startUtc: Start, zone: Tokyo, debugBuild: debugBuild, services: o =>
        {
            // Both start-up delays are zeroed, so the few steps below need not wait for them.
            o.Publisher.InitDelay = 0;
            o.Publisher.AdServiceInitDelay = 0;
        });
        ContentRoot.Install(Game.Host, headless: true);
        Game.Host.Scenes.LoadSceneNow(GameScene.Name);
        Game.Step(3);
        return Game.Services.DebugConsole;
    }

    private AppDebugOptions.DebugOptions Options => AppDebugOptions.DebugOptions.Instance;

    private static long Unix(DateTime utc) => UnixTime.GetUnixtime(utc);

    /// <summary>
    /// Read afresh at each use, in whole seconds. A check that compares it with a time saved by the
    /// action holds as long as both fall in the same second.
    /// </summary>
    private long Now => UnixTime.GetCurrent();

    /// <summary>What an action needs before it runs, and what it must have changed after.</summary>
    private sealed record Case(Action<AppDebugOptionsTests>? Arrange, Action<AppDebugOptionsTests> Check);

    /// <summary>
    /// The table is static while the host belongs to one test, so each delegate receives the
    /// running test and reaches its game through it. Keys have the form group/name and must match
    /// the console's paths exactly. A null Arrange means that the freshly booted state will do.
    /// </summary>
    private static readonly Dictionary<string, Case> Cases = new()
    {
        ["1. General/Reload"] = new(null, t => Assert.Contains("AppDebugOptions", t.Game.Host.Scenes.ActiveScene.RootObjects.Select(r => r.Name))),
        ["2. Debug/Scrap1K"] = new(null, t => t.Saved(p => p.Scrap, 1_000)),
        ["2. Debug/Coin1K"] = new(null, t => t.Saved(p => p.Coin, 1_005)),
        ["2. Debug/Scrap1M"] = new(null, t => t.Saved(p => p.Scrap, 1_000_000)),
        ["2. Debug/Coin1M"] = new(null, t => t.Saved(p => p.Coin, 1_000_005)),
        ["2. Debug/LvUp10"] = new(null, t => t.Saved(p => p.LvCount, 10)),
        ["2. Debug/ResetCoin"] = new(_ => DataStore.PlayerData.Coin = 900, t => t.Saved(p => p.Coin, 5)),
        ["2. Debug/ResetScrap"] = new(_ => DataStore.PlayerData.Scrap = 900, t => t.Saved(p => p.Scrap, 0)),
        ["2. Debug/GoldenHammerDrop"] = new(null, t => { Assert.True(DataStore.Debug.GoldenHammerDrop); Assert.False(t.Game.Save.HasKey("DebugData")); }),
        ["2. Debug/GoldenItemDrop"] = new(null, t => { Assert.True(DataStore.Debug.GoldenItemDrop); Assert.False(t.Game.Save.HasKey("DebugData")); }),
        ["3. Island Unlock/Unlock"] = new(null, t =>
        {
            // The default names island 1: its 18 locks open unpaid, island 0's stay as they are.
            var saved = t.Game.Save.Load("PlayerData", new PlayerData());
            // The ID prefix holds the island index, so locks of island 1 and island 0 can be
            // counted apart. The level count ends at 18 as well, one for each lock opened.
            Assert.Equal(18, saved.Locks.Count(l => l.ID.StartsWith("City001_1_", StringComparison.Ordinal) && l.Cost == 0));
            Assert.DoesNotContain(saved.Locks, l => l.ID.StartsWith("City001_0_", StringComparison.Ordinal));
            Assert.Equal(18, DataStore.PlayerData.LvCount);
        }),
        ["4. Data/ResetAll"] = new(t =>
        {
            // Puts changes into the loaded records, the save and the prefs, so that the check can
            // tell which of them the reset reaches.
            DataStore.PlayerData.Coin = 900;
            DataStore.TutorialData.TutorialProgress = 4;
            DataStore.MissionData.Time = 77;
            DataStore.MissionData.AddMission(MissionType.CarWash);
            DataStore.TicketData.VideoTicket = 3;
            DataStore.SaveTicketData();
            t.Game.Save.Save("worker_working_time", 12);
            t.Game.Prefs.SetString("ostrelle_install_time", "x");
        }, t =>
        {
            Assert.Equal(5, DataStore.PlayerData.Coin);
            Assert.Equal(0, DataStore.TutorialData.TutorialProgress);
            Assert.Equal(-1, DataStore.MissionData.Time);
            Assert.Empty(DataStore.MissionData.Missions);
            Assert.Empty(t.Game.Save.GetKeys());
            Assert.False(t.Game.Prefs.HasKey("ostrelle_install_time"));
            // The ticket record was saved with 3 beforehand. Its saved copy is gone with the other
            // keys, but the loaded record keeps the 3.
            Assert.Equal(3, DataStore.TicketData.VideoTicket);
        }),
        ["4. Data/ResetUpgrade"] = new(_ => DataStore.PlayerData.AddLockData(CityType.City001, "City001_1_0_0", 30), t => t.Saved(p => p.Locks.Count, 0)),
        ["4. Data/ResetHammer"] = new(_ => DataStore.PlayerData.HammerPower = 3.5f, t =>
        {
            // The grade must be 0 while the power set beforehand survives. The setup changes only
            // the loaded record, so finding 3.5 in the save too shows that the record was written
            // afterwards.
            t.Saved(p => p.HammerGrade, 0);
            t.Saved(p => p.HammerPower, 3.5f);
        }),
        ["5. Graphics/Fps60"] = new(null, t => Assert.Equal((0, 60), (t.Game.Host.VSyncCount, t.Game.Host.TargetFrameRate))),
        ["5. Graphics/Fps30"] = new(null, t => Assert.Equal((0, 30), (t.Game.Host.VSyncCount, t.Game.Host.TargetFrameRate))),
        ["5. Graphics/Fps10"] = new(null, t => Assert.Equal((0, 10), (t.Game.Host.VSyncCount, t.Game.Host.TargetFrameRate))),
        ["6. ChestBox/SetChestBoxTimer"] = new(t => { t.Options.CBHour = 8; t.Options.CBMinutes = 0; }, t =>
        {
            // 08:00 of the same local day, already past: 23:00 UTC the day before.
            Assert.Equal(Unix(new DateTime(2026, 3, 9, 23, 0, 0, DateTimeKind.Utc)), t.Game.Save.Load(AppDebugOptions.DebugOptions.ChestBoxKey, 0));
            Assert.True(ChestBoxController.ForceChangeTimer);
        }),
        ["7. DailyTask/SetDailyTaskTimer"] = new(t => { t.Options.DTHour = 23; t.Options.DTMinutes = 45; }, t =>
        {
            // 23:45 local is 14:45 UTC, fifteen minutes after the start. Unlike the chest box
            // case, the chosen time is still ahead.
            var expected = Unix(new DateTime(2026, 3, 10, 14, 45, 0, DateTimeKind.Utc));
            Assert.Equal(expected, DataStore.MissionData.Time);
            Assert.Equal(expected, t.Game.Save.Load("MissionData", new MissionData()).Time);
        }),
        ["7. DailyTask/SetDailyTaskCount"] = new(t =>
        {
            // The map's task board has drawn a day of its own; this case wants two missions only.
            DataStore.MissionData.ClearMission();
            DataStore.MissionData.AddMission(MissionType.TireTree);
            DataStore.MissionData.AddMission(MissionType.BreakScrap);
            t.Options.TireTreeCount = 4;
            t.Options.CarWashCount = 9;
        }, t =>
        {
            var saved = t.Game.Save.Load("MissionData", new MissionData());
            Assert.Equal(4, saved.Find(MissionType.TireTree)!.Count);
            Assert.Equal(0, saved.Find(MissionType.BreakScrap)!.Count);
            // CarWashCount was set to 9, but no such mission is on the list: the action fills in
            // counts of existing missions and adds none.
            Assert.Null(saved.Find(MissionType.CarWash));
        }),
        ["7. DailyTask/ResetDailyTask"] = new(_ => { DataStore.MissionData.Time = 5; DataStore.MissionData.AddMission(MissionType.CarWash); }, t =>
        {
            // The fallback record has Time 1, so a missing save cannot pass for the expected -1.
            var saved = t.Game.Save.Load("MissionData", new MissionData { Time = 1 });
            Assert.Equal(-1, saved.Time);
            Assert.Empty(saved.Missions);
        }),
        ["7.1 Daily Spin/ResetDailySpin"] = new(t => t.Game.Save.Save("daily_spin_data", new DailySpinData { SpinCount = 3, SpawnCount = 2 }), t =>
        {
            var saved = t.Game.Save.Load("daily_spin_data", new DailySpinData());
            // This reset clears both counts and ends the timer now; the timer-only reset below
            // keeps the counts of 3 and 2.
            Assert.Equal((0, 0, t.Now), (saved.SpinCount, saved.SpawnCount, saved.TimerEndTime));
            Assert.True(DailySpinController.ForceResetData);
        }),
        ["7.1 Daily Spin/ResetDailySpinTimer"] = new(t => t.Game.Save.Save("daily_spin_data", new DailySpinData { SpinCount = 3, SpawnCount = 2 }), t =>
        {
            var saved = t.Game.Save.Load("daily_spin_data", new DailySpinData());
            Assert.Equal((3, 2, t.Now), (saved.SpinCount, saved.SpawnCount, saved.TimerEndTime));
            Assert.True(DailySpinController.ForceChangeTimer);
        }),
        ["7.1 Daily Spin/SetDailySpinTimer"] = new(t =>
        {
            // The action works only on a saved spin, so one is stored first. The time scale is set
            // to 3 to show that the action puts it back to 1.
            t.Game.Save.Save("daily_spin_data", new DailySpinData { SpinCount = 1 });
            t.Options.DailySpinSecond = 90;
            Time.TimeScale = 3;
        }, t =>
        {
            Assert.Equal(t.Now + 90, t.Game.Save.Load("daily_spin_data", new DailySpinData()).TimerEndTime);
            Assert.True(DailySpinController.ForceChangeTimer);
            Assert.Equal(1f, Time.TimeScale);
        }),
        ["7.2 DailyBonus/SetDailyBonusTimer"] = new(t => { t.Options.DailyBonusSecond = 30; Time.TimeScale = 2; }, t =>
        {
            // A key that was never written would load as 0 and fail the comparison.
            Assert.Equal(t.Now + 30, t.Game.Save.Load(DailyBonusTime.Key, 0));
            Assert.Equal(1f, Time.TimeScale);
        }),
    };

    /// <summary>
    /// Passes only the paths, so each action runs and is reported as a test of its own; the case is
    /// looked up by path in the test.
    /// </summary>
    public static TheoryData<string> Actions => new(Cases.Keys);

    /// <summary>
    /// Compares the live record and the saved copy, so an action that changes only one of them
    /// fails. A fresh player has 5 coins and no scrap, which is why adding 1,000 must give 1,005
    /// coins but 1,000 scrap.
    /// </summary>
    private void Saved<T>(Func<PlayerData, T> field, T expected)
    {
        Assert.Equal(expected, field(DataStore.PlayerData));
        Assert.Equal(expected, field(Game.Save.Load("PlayerData", new PlayerData())));
    }

    [Theory]
    [MemberData(nameof(Actions))]
    public void Each_action_changes_what_it_names(string path)
    {
        var console = Boot();
        var c = Cases[path];
        c.Arrange?.Invoke(this);
        // As the panel does: on the loop, so a release the action starts resumes there.
        Game.InLoop(() => { console.Invoke(path); return 0; });
        // Lets work that the action has started or put off run before the check.
        Game.Step(2);
        c.Check(this);
    }

    [Fact]
    public void Every_listed_action_has_a_case_and_nothing_else_is_listed()
    {
        var console = Boot();
        // Both sides are sorted the same way, because the console's order need not be that of the
        // table. A missing case and a stale one both break the equality.
        var actions = console.Options.Where(o => o.Kind == DebugOptionKind.Action).Select(o => o.Path).Order(StringComparer.Ordinal);
        Assert.Equal(Cases.Keys.Order(StringComparer.Ordinal), actions);
        Assert.DoesNotContain(console.Options, o => o.Name == "ResetHammerTime");
        var island = console.Options.Where(o => o.Group == AppDebugOptions.DebugOptions.IslandUnlock).Select(o => (o.Name, o.Kind)).ToArray();
        // Order matters here: the two values come before the action that uses them.
        Assert.Equal(new[] { ("CityType", DebugOptionKind.Value), ("IslandNumber", DebugOptionKind.Value), ("Unlock", DebugOptionKind.Action) }, island);
    }

    [Fact]
    public void Values_keep_their_ranges_and_read_only_values_follow_the_records()
    {
        var console = Boot();
        var hour = console.Options.Single(o => o.Path == "6. ChestBox/CBHour");
        Assert.Equal((0d, 23d), (hour.Min!.Value, hour.Max!.Value));
        var scale = console.Options.Single(o => o.Path == "1. General/TimeScale");
        Assert.Equal((1d, 5d), (scale.Min!.Value, scale.Max!.Value));
        console.SetValue("1. General/TimeScale", 2f);
        Assert.Equal(2f, Time.TimeScale);

        // Changes the record directly, not through the console, so the read-only value can show 1
        // only if it reads the record when asked.
        DataStore.AnalyticsData.IncrementInterImpressionCount();
        Assert.Equal(1, console.GetValue("8. Debug Info/InterImpCount"));
        Assert.Equal(DebugOptionKind.ReadOnly, console.Options.Single(o => o.Path == "9. AB/ABPattern").Kind);
        Assert.Equal(4, console.Options.Count(o => o.Group == AppDebugOptions.DebugOptions.Spacer));
    }

    [Fact]
    public void The_ab_switches_change_the_cached_remote_record()
    {
        var console = Boot();
        Assert.False((bool)console.GetValue("9. AB/InterWalk")!);
        console.SetValue("9. AB/InterWalk", true);
        console.SetValue("9. AB/InterBuyer", false);
        // The switches are bools in the console but ints in the record: true is stored as 1 and
        // false as 0.
        Assert.Equal((1, 0), (RemoteConfigManager.RemoteData().InterWalk, RemoteConfigManager.RemoteData().InterBuyer));
    }

    [Fact]
    public void Setting_the_spin_timer_without_a_saved_spin_changes_nothing()
    {
        var console = Boot();
        // With a saved spin the same action sets the scale back to 1. A 3 that stays shows that it
        // stopped before doing anything.
        Time.TimeScale = 3;
        console.Invoke("7.1 Daily Spin/SetDailySpinTimer");
        Assert.Equal(3f, Time.TimeScale);
        Assert.False(Game.Save.HasKey("daily_spin_data"));
        Assert.False(DailySpinController.ForceChangeTimer);
    }

    [Fact]
    public void Enabling_raises_the_reload_event_in_a_debug_build_and_a_reload_lists_each_option_once()
    {
        var console = Boot();
        var raised = 0;
        // Subscribed after the boot, so only the reload's event is counted. The option count is
        // also taken first, as a reload that registered the options again without removing the old
        // ones would raise it.
        AppDebugOptions.ReloadListenner += () => raised++;
        var count = console.Options.Count;
        console.Invoke("1. General/Reload");
        Game.Step(2);
        Assert.Equal(1, raised);
        Assert.Equal(count, console.Options.Count);
    }

    [Fact]
    public void A_release_build_lists_nothing_and_raises_nothing()
    {
        var console = Boot(debugBuild: false);
        var raised = 0;
        AppDebugOptions.ReloadListenner += () => raised++;
        // Loads the scene a second time once the handler is attached; the load inside Boot came
        // too early for it to see an event.
        Game.Host.Scenes.LoadSceneNow(GameScene.Name);
        Game.Step();
        Assert.Empty(console.Options);
        Assert.Equal(0, raised);
    }
}
