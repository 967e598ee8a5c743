/*
 * Tests the daily task board and its dialog by placing a board in a ShopRig, warping the player
 * onto its detector and comparing rows, saves and clock with what is expected. Build creates the
 * board and starts play. Visit then opens the dialog, and Count edits the stored missions that the
 * rows are drawn from. The board reads its saved state on starting, so tests that seed a save do
 * it before Build. DataStore and the rig's wall clock are the shared state, which the tests change
 * directly.
 */
using System.Numerics;
using Pelloran.App;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

/// <summary>A task board on the stand-in ground's west plate, opened in play, on fixture patterns.</summary>
public sealed class DailyTaskTests : IDisposable
{
    private static readonly Vector3 At = new(-10, 0, 0);
    /// <summary>
    /// `with` binds tighter than `+`, so only the detector's offset is flattened before At is
    /// added. As At.Y is 0, the sum lies on the ground, where the player can be warped to.
    /// </summary>
    private static readonly Vector3 Inside = At + DailyTaskTemplates.DetectorAt with { Y = 0 };
    private static readonly Vector3 Away = new(0, 0, -8);

    private readonly ShopRig _shop = new();
    /// <summary>
    /// Null until Build has run, so every test that touches the board or its rows calls Build
    /// first.
    /// </summary>
    private DailyTaskController _board = null!;

    public void Dispose() => _shop.Dispose();

    /// <summary>
    /// The title is derived from type and count, for example "BreakScrap x5", so a fixture mission
    /// always has a non-empty title.
    /// </summary>
    private static DailyTaskMission M<T>(MissionType type, int count, int reward) where T : DailyTaskMission, new() =>
        new T { _type = type, _title = $"{type} x{count}", _count = count, _reward = reward };

    /// <summary>Pattern 0 with a five-count, a ten-count and a zero-count mission; pattern 1 of other types.</summary>
    public static DailyTaskSettings?[] Fixture() =>
    [
        new("Fixture0", M<MissionScrap>(MissionType.BreakScrap, 5, 30), M<MissionUnlock>(MissionType.UnlockBlock, 10, 50),
            M<MissionTireTree>(MissionType.TireTree, 1, 40), M<MissionCarWash>(MissionType.CarWash, 1, 60), M<MissionCarRepair>(MissionType.RepairCar, 0, 80)),
        new("Fixture1", M<MissionScrap>(MissionType.BreakScrap, 20, 50), M<MissionUnlock>(MissionType.UnlockBlock, 2, 80),
            M<MissionTireChange>(MissionType.TireChange, 1, 60), M<MissionWindowWash>(MissionType.WindowWash, 1, 60), M<MissionGetTruck>(MissionType.GetTruck, 2, 120)),
    ];

    /// <summary>
    /// Null patterns mean a new Fixture. Building happens inside the game loop, with a frame
    /// stepped before PlayMode and another after it, so on return the board has had a frame in
    /// play.
    /// </summary>
    private void Build(DailyTaskSettings?[]? patterns = null, bool play = true)
    {
        var set = patterns ?? Fixture();
        _board = _shop.Game.InLoop(() =>
        {
            var cell = new GameObject("TaskCell");
            cell.Transform.Position = At;
            var template = new Template("Board", () => DailyTaskTemplates.Build("DailyTask", cell.Transform, set).GameObject);
            return EngineObject.Instantiate(template).GetComponent<DailyTaskController>()!;
        });
        _shop.Step();
        if (play) _shop.Game.InLoop(() => { _board.PlayMode(); return 0; });
        _shop.Step();
    }

    private DailyTaskDialog? Dialog => _shop.Rig.Shown<DailyTaskDialog>();
    private DailyTaskItem Row(int i) => Dialog!.Items![i]!;

    /// <summary>
    /// Warping Away first makes a second visit enter the detector anew instead of already standing
    /// in it. The wait is for Items as well as for the dialog, since Row indexes into them, and
    /// another 0.3 s passes before a test reads or clicks.
    /// </summary>
    private void Visit()
    {
        _shop.Player.Agent.Warp(Away);
        _shop.StepSeconds(0.1);
        _shop.Player.Agent.Warp(Inside);
        _shop.StepUntil(() => Dialog is not null && Dialog.Items is not null, 2);
        _shop.StepSeconds(0.3);
    }

    /// <summary>
    /// Writes straight into the stored mission, which must be in the current day's set or Find
    /// gives nothing to write to. An open dialog isn't redrawn by this, so call it before Visit or
    /// follow it with UpdateUI.
    /// </summary>
    private void Count(MissionType type, int count)
    {
        var m = DataStore.MissionData.Find(type)!;
        m.Count = count;
    }

    /// <summary>
    /// The default of -1 keeps "never saved" apart from pattern 0.
    /// </summary>
    private long SavedPattern => _shop.Game.Save.Load(DailyTaskController.DailyTaskPatternKey, -1);

    [Fact]
    public void A_first_start_empties_the_record_and_draws_the_first_day_from_pattern_zero()
    {
        // No version has been saved yet, and the seeded day still has 5 s to run. The seeded
        // record must therefore be emptied because this is a first start, not because its day is
        // over.
        DataStore.MissionData.AddMission(MissionType.CarWash);
        DataStore.MissionData.Time = ShopRig.WUnix + 5;
        Build();

        Assert.Equal(2, _shop.Game.Save.Load(DailyTaskController.DailyTaskVersionKey, 0));
        Assert.Equal(0, SavedPattern);
        Assert.Equal([MissionType.BreakScrap, MissionType.UnlockBlock, MissionType.TireTree, MissionType.CarWash, MissionType.RepairCar],
            DataStore.MissionData.Missions.Select(m => m.Type));
        Assert.All(DataStore.MissionData.Missions, m => Assert.Equal(0, m.Count));
        // The end is kept in whole seconds while Build steps frames, so it may fall one second
        // later than the day's length counted from W.
        Assert.InRange(DataStore.MissionData.Time, ShopRig.WUnix + MissionData.Day1Second, ShopRig.WUnix + MissionData.Day1Second + 1);
        // Loading with a default of true means the check passes only if false was really written.
        Assert.False(_shop.Game.Save.Load(DailyTaskController.FirstDialogOpenKey, true));
        Assert.Empty(_shop.Game.Errors);
    }

    /// <summary>
    /// The gauge is count over goal, so 3 of 5 gives 0.6, and it stops at full: 12 of 10 still
    /// gives 1 and not 1.2. The counts belong to the missions of fixture pattern 0, which a first
    /// start draws.
    /// </summary>
    public static TheoryData<MissionType, int, string, float, bool> Rows => new()
    {
        // type, saved count, counter, gauge, claim button shown (else the reward picture)
        { MissionType.BreakScrap, 3, "3/5", 0.6f, false },
        { MissionType.BreakScrap, 5, "completed!", 1f, true },
        { MissionType.UnlockBlock, 12, "completed!", 1f, true },
        { MissionType.TireTree, 0, "0/1", 0f, false },
        // A zero count shows full rather than 0/0.
        { MissionType.RepairCar, 0, "completed!", 1f, true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void A_row_shows_its_progress_and_the_reward_or_the_claim_button(MissionType type, int count, string counter, float fill, bool claim)
    {
        Build();
        Count(type, count);
        Visit();
        // Rows and missions share one order, so the mission's index also finds the row and its
        // object name.
        var i = Array.FindIndex(_board.Missions, m => m.Type == type);
        var row = Row(i);
        Assert.Equal($"Item{i}", row.GameObject.Name);
        Assert.Equal(counter, row.GaugeCounter!.Value);
        Assert.Equal(fill, row.Gauge!.FillAmount, 3);
        Assert.Equal(claim, row.BtnGet!.GameObject.ActiveSelf);
        Assert.Equal(!claim, row.Reward!.ActiveSelf);
        Assert.False(row.Check!.ActiveSelf);
        Assert.Equal(_board.Missions[i].GetReward().ToString(System.Globalization.CultureInfo.InvariantCulture), row.RewardText!.Value);
    }

    [Fact]
    public void A_claim_pays_once_saves_both_records_at_once_and_the_icon_hides_within_two_frames()
    {
        Build();
        Count(MissionType.BreakScrap, 5);
        Count(MissionType.TireTree, 1);
        _shop.Step(3);
        Assert.True(_board.Icon!.ActiveSelf);
        Visit();
        var coins = DataStore.PlayerData.Coin;
        var scrap = Row(0);
        var tree = Row(2);
        // Both clicks fall in the same frame and only the first one pays: 30 for the scrap
        // mission. The tire tree row must keep its claim button, so its reward is still there to
        // take later.
        _shop.Game.InLoop(() => { scrap.BtnGet!.Click(); tree.BtnGet!.Click(); return 0; });
        Assert.Equal(coins + 30, DataStore.PlayerData.Coin);
        Assert.True(scrap.Check!.ActiveSelf);
        Assert.False(scrap.BtnGet!.GameObject.ActiveSelf);
        Assert.True(tree.BtnGet!.GameObject.ActiveSelf);

        // After a pause of 0.1 s the second claim is accepted, which brings the total to 30 + 40 =
        // 70.
        _shop.StepSeconds(0.1);
        _shop.Press(tree.BtnGet);
        Assert.Equal(coins + 70, DataStore.PlayerData.Coin);
        // The zero-count mission counts as done too: the last claimable one.
        _shop.StepSeconds(0.1);
        _shop.Press(Row(4).BtnGet!);
        _shop.Step(2);
        Assert.False(_board.Icon.ActiveSelf);

        // No close: the claims are in the file already.
        _shop.Game.Restart();
        var mission = _shop.Game.Save.Load("MissionData", new MissionData());
        Assert.True(mission.Find(MissionType.BreakScrap)!.IsRecieved);
        Assert.True(mission.Find(MissionType.TireTree)!.IsRecieved);
        // 30 + 40 + 80 for the scrap, tire tree and zero-count missions makes 150, read back from
        // the save after the restart.
        Assert.Equal(coins + 150, _shop.Game.Save.Load("PlayerData", new PlayerData()).Coin);
    }

    [Fact]
    public void Closing_saves_and_hands_the_player_back_and_the_first_opening_restarts_the_day()
    {
        Build();
        // Leaves only 10 s of the day, so that a restart by the first opening is visible as an end
        // time eight hours ahead.
        DataStore.MissionData.Time = ShopRig.WUnix + 10;
        Visit();
        Assert.InRange(DataStore.MissionData.Time, ShopRig.WUnix + MissionData.Day1Second, ShopRig.WUnix + MissionData.Day1Second + 1);
        Assert.True(_shop.Player.MoveStop);
        // Whole unix seconds: the same second as the restart reads the full day.
        Assert.Equal("08:00:00", Dialog!.Timer!.Value);

        _shop.Game.Click("DailyTaskDialog/Body/Close");
        _shop.StepUntil(() => Dialog is null, 1);
        _shop.Step();
        Assert.False(_shop.Player.MoveStop);
        Assert.False(DialogController.Reservated);
        Assert.True(_shop.Game.Save.Load(DailyTaskController.FirstDialogOpenKey, false));
        // The first-opening flag is saved as true by now, so another visit must leave this end
        // time as it is.
        var day = DataStore.MissionData.Time;

        Visit();
        Assert.Equal(day, DataStore.MissionData.Time);
    }

    [Fact]
    public void A_day_ending_in_the_open_dialog_shows_zero_for_a_frame_then_the_other_patterns_rows()
    {
        Build();
        Visit();
        // A count above zero shows later that the new day's rows start again from nothing.
        Count(MissionType.BreakScrap, 3);
        // One second before the day's end, so the 1.2 s of frames below cross it with the dialog
        // open.
        _shop.Game.Wall.Set(UnixTime.GetDateTime(DataStore.MissionData.Time - 1));
        var seen = new List<string>();
        var start = Time.Elapsed;
        while (Time.Elapsed - start < 1.2)
        {
            _shop.Step();
            seen.Add(Dialog!.Timer!.Value);
        }
        // Exactly one frame may read zero, and the frame after it must already show the new day's
        // full eight hours.
        Assert.Single(seen, "00:00:00");
        Assert.Equal("08:00:00", seen[seen.IndexOf("00:00:00") + 1]);
        // The board's own refresh stood aside: only the dialog drew the day.
        Assert.Equal(1, SavedPattern);
        Assert.Equal([MissionType.BreakScrap, MissionType.UnlockBlock, MissionType.TireChange, MissionType.WindowWash, MissionType.GetTruck],
            _board.Missions.Select(m => m.Type));
        Assert.All(Enumerable.Range(0, 5), i => Assert.StartsWith("0/", Row(i).GaugeCounter!.Value));
        Assert.Equal("Item0", Row(0).GameObject.Name);
        // Counts made after the change count for the new missions, and the new rows take clicks.
        Count(MissionType.UnlockBlock, 2);
        // Count changes only the record, so the rows are redrawn and their clicks hooked up before
        // the press. Two of two unlocks completes pattern 1's mission, which pays 80.
        _shop.Game.InLoop(() => { Dialog!.UpdateUI(); Dialog.SetBtnEvents(); return 0; });
        var coins = DataStore.PlayerData.Coin;
        _shop.Press(Row(1).BtnGet!);
        Assert.Equal(coins + 80, DataStore.PlayerData.Coin);
    }

    [Fact]
    public void A_jump_past_the_day_end_with_the_dialog_closed_starts_a_new_day_next_frame()
    {
        Build();
        var end = DataStore.MissionData.Time;
        _shop.Game.Wall.Set(UnixTime.GetDateTime(end + 100));
        _shop.Step();
        Assert.Equal(1, SavedPattern);
        // Both patterns have the same types at indexes 0 and 1, so index 2 is the first that tells
        // them apart: TireTree in pattern 0, TireChange in pattern 1.
        Assert.Equal(MissionType.TireChange, _board.Missions[2].Type);
        Assert.True(DataStore.MissionData.Time > end);
    }

    public static TheoryData<string> BadSaves => new() { "three missions", "a type of the other pattern", "null missions", "pattern 7" };

    [Theory]
    [MemberData(nameof(BadSaves))]
    public void Saved_missions_the_board_cannot_show_start_a_new_day_with_a_warning(string fault)
    {
        var save = _shop.Game.Save;
        // The current version, pattern 0 and a day with 1000 s left make the save look ordinary.
        // That rules out a first start or an ended day as the cause, and leaves only the fault set
        // below.
        save.Save(DailyTaskController.DailyTaskVersionKey, 2);
        save.Save(DailyTaskController.DailyTaskPatternKey, 0);
        var data = DataStore.MissionData;
        data.Time = ShopRig.WUnix + 1000;
        data.ClearMission();
        foreach (var t in new[] { MissionType.BreakScrap, MissionType.UnlockBlock, MissionType.TireTree, MissionType.CarWash, MissionType.RepairCar })
            data.AddMission(t);
        switch (fault)
        {
            case "three missions": data.Missions.RemoveRange(3, 2); break;
            // TireChange is a mission of pattern 1, so the list has five entries but no longer
            // fits the saved pattern 0.
            case "a type of the other pattern": data.Missions[2].Type = MissionType.TireChange; break;
            case "null missions": data.Missions = null!; break;
            // Fixture has only patterns 0 and 1, so index 7 points past the end.
            case "pattern 7": save.Save(DailyTaskController.DailyTaskPatternKey, 7); break;
        }
        if (fault == "null missions")
        {
            DataStore.SaveMission();
            _shop.Step();
            // The record as it loads from a file holding "Missions": null.
            data = save.Load("MissionData", new MissionData());
            data.Time = ShopRig.WUnix + 1000;
            DataStore.MissionData.Missions = data.Missions;
        }
        Build();

        Assert.Equal(5, _board.Missions.Length);
        Assert.All(_board.Missions, Assert.NotNull);
        Assert.NotEmpty(_shop.Game.Warnings);
        Assert.Empty(_shop.Game.Errors);
        Visit();
        Assert.Equal(5, Dialog!.Items!.Length);
    }

    public static TheoryData<string, int> BadSettings => new()
    {
        { "missing", 0 },
        { "one pattern", 1 },
        { "four types", 2 },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Patterns_that_cannot_make_five_rows_are_an_error_naming_them_and_the_board_stays_hidden(string fault, int _)
    {
        var set = Fixture();
        // The cases are no patterns, a null second pattern, and "Short", which has five missions
        // but uses mission 0 twice and so has just four types.
        DailyTaskSettings?[] patterns = fault switch
        {
            "missing" => [],
            "one pattern" => [set[0], null],
            _ => [set[0], new DailyTaskSettings("Short", set[1]!.Missions[0], set[1]!.Missions[1], set[1]!.Missions[2], set[1]!.Missions[0], set[1]!.Missions[3])],
        };
        Build(patterns);
        Assert.Contains(_shop.Game.Errors, e => e.Contains("DailyTaskSettings", StringComparison.Ordinal) || e.Contains("Short", StringComparison.Ordinal));
        Assert.False(_board.Root!.ActiveSelf);
        // Standing on the detector for half a second must not open a dialog, as a hidden board has
        // no rows to show.
        _shop.Player.Agent.Warp(Inside);
        _shop.StepSeconds(0.5);
        Assert.Null(Dialog);
    }

    [Fact]
    public void The_shipped_patterns_hold_five_types_each_with_counts_of_at_least_one_and_no_truck()
    {
        foreach (var pattern in DailyTaskTemplates.Patterns())
        {
            Assert.Null(pattern.Fault());
            Assert.Equal(5, pattern.Missions.Length);
            Assert.All(pattern.Missions, m =>
            {
                // The fixture has a zero count to test that edge, but a shipped mission with one
                // would be claimable from the start of its day.
                Assert.True(m.GetCount() >= 1, $"{pattern.Name}: {m.Type} needs {m.GetCount()}");
                Assert.NotEqual(MissionType.GetTruck, m.Type);
                Assert.NotNull(m.GetIcon());
                Assert.False(string.IsNullOrEmpty(m.GetTitle()));
            });
        }
    }
    [Fact]
    public void The_debug_options_show_on_the_next_frames()
    {
        // The shipped patterns are used because fixture pattern 0 has a zero-count mission, which
        // counts as done and would keep the icon up where it is expected to be hidden.
        Build(DailyTaskTemplates.Patterns());
        var options = AppDebugOptions.DebugOptions.Instance;
        Visit();
        options.DTHour = 1;
        options.DTMinutes = 0;
        _shop.Game.InLoop(() => { options.SetDailyTaskTimer(); return 0; });
        _shop.Step();
        // The timer is set to one hour and then frames pass, so a reading up to two seconds lower
        // is accepted.
        Assert.Matches("^(00:59:5[89]|01:00:00)$", Dialog!.Timer!.Value);
        _shop.Game.Click("DailyTaskDialog/Body/Close");
        _shop.StepUntil(() => Dialog is null, 1);
        _shop.Step();

        Assert.False(_board.Icon!.ActiveSelf);
        options.UnlockCount = 1;
        _shop.Game.InLoop(() => { options.SetDailyTaskCount(); return 0; });
        _shop.Step(3);
        Assert.True(_board.Icon.ActiveSelf);

        var pattern = SavedPattern;
        _shop.Game.InLoop(() => { options.ResetDailyTask(); return 0; });
        _shop.Step();
        // XOR with 1 swaps 0 and 1, so the reset must have moved to the other of the two patterns.
        Assert.Equal(pattern ^ 1, SavedPattern);
        Assert.Equal(5, DataStore.MissionData.Missions.Count);
        Assert.All(DataStore.MissionData.Missions, m => Assert.Equal(0, m.Count));
    }
}
