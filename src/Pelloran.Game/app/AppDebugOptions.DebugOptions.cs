/*
 * Gives testers actions and values that edit the player's saved state, timers, frame rate and
 * remote-config switches while the game runs. Stored numbers such as hours, minutes and counts do
 * nothing when set; a matching action reads them later and writes the result. Player edits go
 * through Change, which saves at once, and clock times go through TodayAt, which turns them into
 * UTC unix seconds. Timer actions for the chest and the spin write the save store first and then
 * raise a static flag on the controller.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Meta;

namespace Pelloran.App;

public sealed partial class AppDebugOptions
{
    /// <summary>The option set the testers see; one per run. Other folders add their options to this partial class.</summary>
    public sealed partial class DebugOptions
    {
        /// <summary>
        /// Group names for the DebugOption attributes below. They have to stay const, because
        /// attribute arguments must be compile-time constants.
        /// </summary>
        public const string General = "1. General";
        public const string Debug = "2. Debug";
        public const string IslandUnlock = "3. Island Unlock";
        public const string Data = "4. Data";
        public const string Graphics = "5. Graphics";
        public const string ChestBox = "6. ChestBox";
        public const string DailyTask = "7. DailyTask";
        public const string DailySpin = "7.1 Daily Spin";
        public const string DailyBonus = "7.2 DailyBonus";
        public const string DebugInfo = "8. Debug Info";
        public const string AB = "9. AB";
        public const string Spacer = "XX. Spacer";

        /// <summary>
        /// Save key under which SetChestBoxTimer stores a bare unix time, not a record.
        /// </summary>
        public const string ChestBoxKey = "c1_chest_001";
        /// <summary>
        /// Save key of the DailySpinData record. The three daily spin actions share it, so they
        /// overwrite one another's timer.
        /// </summary>
        public const string DailySpinDataKey = "daily_spin_data";

        private static readonly RunLocal<DebugOptions> s_instance = new("AppDebugOptions.DebugOptions.Instance", static () => new DebugOptions());

        public static DebugOptions Instance => s_instance.Value;

        // ---- stored values ----

        [DebugOption(ChestBox, 10), DebugRange(0, 23)] public int CBHour { get; set; }
        /// <summary>
        /// Read together with CBHour by SetChestBoxTimer; changing either one alone leaves the
        /// saved timer as it was.
        /// </summary>
        [DebugOption(ChestBox, 11), DebugRange(0, 59)] public int CBMinutes { get; set; }
        [DebugOption(DailyTask, 10), DebugRange(0, 23)] public int DTHour { get; set; }
        /// <summary>
        /// Pairs with DTHour as the input of SetDailyTaskTimer.
        /// </summary>
        [DebugOption(DailyTask, 11), DebugRange(0, 59)] public int DTMinutes { get; set; }
        /// <summary>
        /// This and the five counts below are applied together by SetDailyTaskCount, so one left at
        /// 0 sets its mission to 0 too.
        /// </summary>
        [DebugOption(DailyTask, 20)] public int UnlockCount { get; set; }
        [DebugOption(DailyTask, 21)] public int TireTreeCount { get; set; }
        [DebugOption(DailyTask, 22)] public int WindowWashCount { get; set; }
        [DebugOption(DailyTask, 23)] public int TireChangeCount { get; set; }
        [DebugOption(DailyTask, 24)] public int RepairCount { get; set; }
        [DebugOption(DailyTask, 25)] public int CarWashCount { get; set; }
        /// <summary>
        /// Seconds from now, not a clock time: SetDailySpinTimer adds it to the current unix time
        /// when it is run.
        /// </summary>
        [DebugOption(DailySpin, 30)] public int DailySpinSecond { get; set; }
        /// <summary>
        /// Also an offset from now, added by SetDailyBonusTimer.
        /// </summary>
        [DebugOption(DailyBonus, 10)] public int DailyBonusSecond { get; set; }

        [DebugOption(Spacer, 999)] public bool Spacer1 { get; set; }
        [DebugOption(Spacer, 999)] public bool Spacer2 { get; set; }
        [DebugOption(Spacer, 999)] public bool Spacer3 { get; set; }
        [DebugOption(Spacer, 999)] public bool Spacer4 { get; set; }

        // ---- 1. General ----

        [DebugOption(General, 10)]
        public void Reload() => SceneManager.LoadSceneAsync(SceneManager.ActiveScene.Name).Forget();

        /// <summary>
        /// Keeps no copy of its own, so the value shown follows changes made elsewhere, such as the
        /// timer actions that put the scale back to 1.
        /// </summary>
        [DebugOption(General, 30), DebugRange(1, 5)]
        public float TimeScale
        {
            get => Time.TimeScale;
            set => Time.TimeScale = value;
        }

        // ---- 2. Debug ----

        [DebugOption(Debug, 10)] public void Scrap1K() => Change(p => p.Scrap += 1_000);
        [DebugOption(Debug, 20)] public void Coin1K() => Change(p => p.Coin += 1_000);
        [DebugOption(Debug, 30)] public void Scrap1M() => Change(p => p.Scrap += 1_000_000);
        [DebugOption(Debug, 40)] public void Coin1M() => Change(p => p.Coin += 1_000_000);
        [DebugOption(Debug, 50)] public void LvUp10() => Change(p => p.LvCount += 10);
        /// <summary>
        /// Sets the balance to 5, not to zero as ResetScrap does.
        /// </summary>
        [DebugOption(Debug, 60)] public void ResetCoin() => Change(p => p.Coin = 5);
        [DebugOption(Debug, 60)] public void ResetScrap() => Change(p => p.Scrap = 0);
        /// <summary>
        /// Only raises a flag on DataStore.Debug; unlike the options above it does not go through
        /// Change, so it triggers no save.
        /// </summary>
        [DebugOption(Debug, 70)] public void GoldenHammerDrop() => DataStore.Debug.GoldenHammerDrop = true;
        [DebugOption(Debug, 80)] public void GoldenItemDrop() => DataStore.Debug.GoldenItemDrop = true;

        // ---- 4. Data ----

        /// <summary>Resets the player and tutorial records, the daily tasks, the save file and the preferences.</summary>
        [DebugOption(Data, 10)]
        public void ResetAll()
        {
            DataStore.PlayerData.ResetData();
            DataStore.TutorialData.TutorialProgress = 0;
            DataStore.Save();
            // Clears the missions and saves them before the keys are deleted below. Run after the
            // deletion, its save could write a mission record back.
            ResetDailyTask();
            var save = Stores.RequireSave();
            // Deletes every key the store lists, so the chest timer and the daily spin record go
            // as well as the player's data.
            foreach (var key in save.GetKeys()) save.DeleteKey(key);
            var prefs = Stores.RequirePrefs();
            prefs.DeleteAll();
            prefs.Save();
        }

        /// <summary>
        /// Assigns a new empty list instead of emptying the present one, then saves through Change.
        /// </summary>
        [DebugOption(Data, 20)] public void ResetUpgrade() => Change(p => p.Locks = new List<LockData>());
        [DebugOption(Data, 30)] public void ResetHammer() => Change(p => p.HammerGrade = 0);

        // ---- 5. Graphics ----

        [DebugOption(Graphics, 10)] public void Fps60() => SetFrameRate(60);
        [DebugOption(Graphics, 20)] public void Fps30() => SetFrameRate(30);
        [DebugOption(Graphics, 30)] public void Fps10() => SetFrameRate(10);

        // ---- 6. ChestBox ----

        [DebugOption(ChestBox, 13)]
        public void SetChestBoxTimer()
        {
            // The time is stored before the flag is raised, so code that reacts to the flag can
            // already load the new value.
            Stores.RequireSave().Save(ChestBoxKey, TodayAt(CBHour, CBMinutes));
            ChestBoxController.ForceChangeTimer = true;
        }

        // ---- 7. DailyTask ----

        [DebugOption(DailyTask, 13)]
        public void SetDailyTaskTimer()
        {
            // Stores an absolute time for today; an hour and minute already gone by give a time in
            // the past, not tomorrow's.
            DataStore.MissionData.Time = TodayAt(DTHour, DTMinutes);
            DataStore.SaveMission();
        }

        [DebugOption(DailyTask, 26)]
        public void SetDailyTaskCount()
        {
            var missions = DataStore.MissionData;
            (MissionType Type, int Count)[] counts =
            [
                (MissionType.UnlockBlock, UnlockCount), (MissionType.TireTree, TireTreeCount), (MissionType.WindowWash, WindowWashCount),
                (MissionType.TireChange, TireChangeCount), (MissionType.RepairCar, RepairCount), (MissionType.CarWash, CarWashCount),
            ];
            foreach (var (type, count) in counts)
            {
                // A mission type that is not in the current set is skipped; nothing is added for
                // it.
                if (missions.Find(type) is not { } mission) continue;
                mission.Count = count;
                // Hands the edited mission back to MissionData, which matters if Find returned a
                // copy.
                missions.Update(mission);
            }
            // One save after the loop covers all the updated missions.
            DataStore.SaveMission();
        }

        [DebugOption(DailyTask, 30)]
        public void ResetDailyTask()
        {
            // The time and the mission list are both reset before the single save, so they are
            // stored together.
            DataStore.MissionData.Time = -1;
            DataStore.MissionData.ClearMission();
            DataStore.SaveMission();
        }

        // ---- 7.1 Daily Spin ----

        [DebugOption(DailySpin, 10)]
        public void ResetDailySpin()
        {
            // The end time is the current time, so no wait is left, and both counts start again
            // from 0.
            Stores.RequireSave().Save(DailySpinDataKey, new DailySpinData { SpinCount = 0, SpawnCount = 0, TimerEndTime = UnixTime.GetCurrent() });
            DailySpinController.ForceResetData = true;
        }

        [DebugOption(DailySpin, 20)]
        public void ResetDailySpinTimer()
        {
            // Loads null when there is no record; the counts then fall back to 0 and a record is
            // created anyway.
            var saved = Stores.RequireSave().Load<DailySpinData?>(DailySpinDataKey, null);
            Stores.RequireSave().Save(DailySpinDataKey, new DailySpinData
            {
                SpawnCount = saved?.SpawnCount ?? 0,
                SpinCount = saved?.SpinCount ?? 0,
                TimerEndTime = UnixTime.GetCurrent(),
            });
            // Raises the timer flag, not ForceResetData, since the two counts were carried over.
            DailySpinController.ForceChangeTimer = true;
        }

        [DebugOption(DailySpin, 31)]
        public void SetDailySpinTimer()
        {
            var save = Stores.RequireSave();
            // Without a saved record this stops here: nothing is written, no flag is raised and
            // the time scale stays as it is.
            if (save.Load<DailySpinData?>(DailySpinDataKey, null) is not { } data) return;
            // With DailySpinSecond at 90 the timer ends 90 seconds from now; with 0 it ends at
            // once.
            data.TimerEndTime = UnixTime.GetCurrent() + DailySpinSecond;
            save.Save(DailySpinDataKey, data);
            DailySpinController.ForceChangeTimer = true;
            // Drops any speed-up chosen through the TimeScale option.
            Time.TimeScale = 1;
        }

        // ---- 7.2 DailyBonus ----

        [DebugOption(DailyBonus, 11)]
        public void SetDailyBonusTimer()
        {
            // Needs no earlier record, as only the new end time is passed on.
            DailyBonusTime.Save(UnixTime.GetCurrent() + DailyBonusSecond);
            Time.TimeScale = 1;
        }

        // ---- 8. Debug Info ----

        [DebugOption(DebugInfo, 10)] public int InterImpCount => DataStore.AnalyticsData.InterImpressionCount;
        [DebugOption(DebugInfo, 20)] public int RewardImpReceiveCount => DataStore.AnalyticsData.RewardReceiveCount;

        // ---- 9. AB ----

        [DebugOption(AB, 10)] public string ABPattern => RemoteConfigManager.RemoteData().ABPattern;

        /// <summary>
        /// The remote value is a number: anything but 0 reads as true, while the setter writes only
        /// 1 or 0. The switches below follow the same rule.
        /// </summary>
        [DebugOption(AB, 10)]
        public bool RewardGoldenScrap
        {
            get => RemoteConfigManager.RemoteData().GoldenScrapReward != 0;
            set => RemoteConfigManager.SetDebugGoldenScrapReward(value ? 1 : 0);
        }

        [DebugOption(AB, 10)]
        public bool NoInter
        {
            get => RemoteConfigManager.RemoteData().NoInter != 0;
            set => RemoteConfigManager.SetDebugNoInter(value ? 1 : 0);
        }

        [DebugOption(AB, 20)]
        public bool InterBuyer
        {
            get => RemoteConfigManager.RemoteData().InterBuyer != 0;
            set => RemoteConfigManager.SetDebugInterBuyer(value ? 1 : 0);
        }

        [DebugOption(AB, 20)]
        public bool InterWalk
        {
            get => RemoteConfigManager.RemoteData().InterWalk != 0;
            set => RemoteConfigManager.SetDebugInterWalk(value ? 1 : 0);
        }

        [DebugOption(AB, 20)]
        public bool InterUnblock
        {
            get => RemoteConfigManager.RemoteData().InterUnblock != 0;
            set => RemoteConfigManager.SetDebugInterUnblock(value ? 1 : 0);
        }

        [DebugOption(AB, 20)]
        public bool InterMiniGame
        {
            get => RemoteConfigManager.RemoteData().InterMiniGame != 0;
            set => RemoteConfigManager.SetDebugInterMiniGame(value ? 1 : 0);
        }

        [DebugOption(AB, 20)]
        public bool InterScrap
        {
            get => RemoteConfigManager.RemoteData().InterScrap != 0;
            set => RemoteConfigManager.SetDebugInterScrap(value ? 1 : 0);
        }

        [DebugOption(AB, 20)]
        public bool InterLeaveAlone
        {
            get => RemoteConfigManager.RemoteData().InterLeaveAlone != 0;
            set => RemoteConfigManager.SetDebugInterLeaveAlone(value ? 1 : 0);
        }

        // ---- helpers ----

        private static void Change(Action<PlayerData> change)
        {
            // Applies the edit to the live PlayerData and then saves; if the edit throws, the save
            // is not reached.
            change(DataStore.PlayerData);
            DataStore.Save();
        }

        /// <summary>Vertical sync off, so the target rate is what the window runs at.</summary>
        private static void SetFrameRate(int fps)
        {
            // With no running host there is nothing to set, so the call is quietly ignored.
            if (EngineHost.Current is not { } host) return;
            host.VSyncCount = 0;
            host.TargetFrameRate = fps;
        }

        /// <summary>Today's date in the wall clock's zone at hour:minute:00, as UTC unix seconds.</summary>
        private static long TodayAt(int hour, int minute)
        {
            // Throws when no clock is set, before any caller has written a time.
            var wall = WallClock.Current ?? throw new InvalidOperationException("No wall clock: the boot sets WallClock.Current.");
            // Kind must be Unspecified, because ConvertTimeToUtc throws when a Local or Utc kind
            // does not match the zone it is given.
            var local = DateTime.SpecifyKind(wall.LocalNow.Date.AddHours(hour).AddMinutes(minute), DateTimeKind.Unspecified);
            // For example, 9 and 30 in a zone two hours ahead of UTC become today's 07:30 UTC,
            // returned as unix seconds.
            return UnixTime.GetUnixtime(TimeZoneInfo.ConvertTimeToUtc(local, wall.LocalZone));
        }
    }
}
