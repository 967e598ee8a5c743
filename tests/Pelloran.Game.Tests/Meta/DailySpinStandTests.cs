/*
 * Checks what the stand saves and what its board shows for given records, clock times and
 * settings. Most tests write a record with an end time relative to the rig's start time, build the
 * stand on it and read the board and title. Others then move the wall clock, play visits or call
 * the debug options, and step a frame so that the stand takes up the change. The end time drives
 * the countdown, and SpawnCount selects the reward table and with it the title.
 */
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.App;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The stand's record and board under a wall clock that jumps both ways, and bad records and settings.</summary>
public sealed class DailySpinStandTests : IDisposable
{
    private const string Key = DailySpinController.DailySpinDataKey;
    private readonly SpinRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Takes the seconds left from the rig's start time; a negative value is a wait already over. A
    /// stand that is already built takes up a new record only when told to reload, as with
    /// ForceResetData.
    /// </summary>
    private void Record(long endAfterW, int spawn = 0) =>
        _rig.Game.Save.Save(Key, new DailySpinData { SpawnCount = spawn, TimerEndTime = ShopRig.WUnix + endAfterW });

    [Fact]
    public void The_first_play_mode_writes_a_ready_record_and_the_board_reads_ready_with_the_first_title()
    {
        Assert.False(_rig.Game.Save.HasKey(Key));
        _rig.Build();
        // The first record ends at the current second, so the first spin is free at once.
        Assert.Equal((0, 0, ShopRig.WUnix), (_rig.Saved.SpinCount, _rig.Saved.SpawnCount, _rig.Saved.TimerEndTime));
        Assert.Equal(DailySpinController.ReadyText, _rig.Board);
        Assert.Equal("Day 1", _rig.Title);
        Assert.True(_rig.Stand.Content!.ActiveSelf);
    }

    [Fact]
    public void A_stand_that_is_not_in_play_stays_hidden()
    {
        _rig.Build(play: false);
        Assert.False(_rig.Stand.Content!.ActiveSelf);
        // A stand out of play does not write its first record either.
        Assert.False(_rig.Game.Save.HasKey(Key));
    }

    /// <summary>
    /// The board shows hours within the day and drops whole days, so exactly 86400 seconds reads
    /// 00:00:00 and is still a wait. Ready appears only at zero or below.
    /// </summary>
    [Theory]
    [InlineData(86400, "00:00:00")]
    [InlineData(86399, "23:59:59")]
    [InlineData(3 * 3600 + 5 * 60 + 9, "03:05:09")]
    [InlineData(1, "00:00:01")]
    [InlineData(0, DailySpinController.ReadyText)]
    [InlineData(-500, DailySpinController.ReadyText)]
    public void The_board_counts_down_within_the_day_and_reads_ready_at_zero(long left, string board)
    {
        Record(left);
        _rig.Build();
        Assert.Equal(board, _rig.Board);
    }

    [Fact]
    public void Wall_clock_jumps_show_on_the_next_frame_both_ways()
    {
        Record(3600);
        _rig.Build();
        Assert.Equal("01:00:00", _rig.Board);
        // One second more than the hour that was left, so the wait is just over.
        _rig.Game.Wall.Advance(TimeSpan.FromSeconds(3601));
        _rig.Step();
        Assert.Equal(DailySpinController.ReadyText, _rig.Board);
        // Thirty hours back: 30 h 0 m 1 s left reads the hours within the day.
        _rig.Game.Wall.Advance(TimeSpan.FromHours(-30));
        _rig.Step();
        // The time left is now 3600 - 3601 + 108000 = 107999 seconds, which is one day and
        // 05:59:59; the day is not shown.
        Assert.Equal("05:59:59", _rig.Board);
    }

    [Fact]
    public void A_free_game_after_a_long_absence_restarts_the_wait_from_the_end_of_the_visit()
    {
        // The wait ended five days ago. The new one must count from the end of this visit, not
        // from the old end, and the missed days must not skip any tables.
        Record(-5 * 86400);
        _rig.Build();
        _rig.Enter();
        _rig.PressSpin();
        // The free spin and two bonus spins use up the shipped limit, so the visit ends without a
        // press on close.
        for (var i = 0; i < 3; i++)
        {
            _rig.SpinOut();
            if (i < 2)
            {
                _rig.StepUntil(() => _rig.PanelShown, 3);
                _rig.PressBonus();
            }
        }
        _rig.Leave();
        Assert.Equal(_rig.Now + 86400, _rig.Saved.TimerEndTime);
        Assert.Equal(1, _rig.Saved.SpawnCount);
        Assert.Equal(0, _rig.Saved.SpinCount);
        _rig.Step();
        Assert.Equal("00:00:00", _rig.Board);
        Assert.Equal("Day 2", _rig.Title);
    }

    [Fact]
    public void After_the_last_table_the_free_games_keep_to_it()
    {
        // Index 2 is the last of the three shipped tables, so a finished free game has no further
        // one to move to.
        Record(-10, spawn: 2);
        _rig.Build(new DailySpinSettings
        {
            RespawnTime = 60,
            MaxSpinCount = 1,
            SpinRewardTables = DailySpinTemplates.Settings().SpinRewardTables,
        });
        for (var visit = 0; visit < 2; visit++)
        {
            _rig.Enter();
            _rig.PressSpin();
            _rig.SpinOut();
            _rig.Leave();
            Assert.Equal(2, _rig.Saved.SpawnCount);
            // One second past the 60-second wait makes the next visit free again.
            _rig.Game.Wall.Advance(TimeSpan.FromSeconds(61));
            _rig.Step();
        }
        Assert.Equal("Day 3", _rig.Title);
    }

    /// <summary>
    /// An index below the tables reads as the first and one above as the last: -2 gives 0 and 99
    /// gives 2.
    /// </summary>
    [Theory]
    [InlineData(-2, 0, "Day 1")]
    [InlineData(99, 2, "Day 3")]
    [InlineData(1, 1, "Day 2")]
    public void A_saved_table_index_off_the_tables_reads_as_the_nearest_also_after_a_forced_reload(int saved, int read, string title)
    {
        Record(100, spawn: saved);
        _rig.Build();
        Assert.Equal(read, _rig.Stand.CurrentSpinData.SpawnCount);
        Assert.Equal(title, _rig.Title);

        Record(200, spawn: saved);
        // The flag makes the running stand read its record again and is cleared by that reload.
        // The new end time of 200 seconds shows as 00:03:20, which proves that the second record
        // was read.
        _rig.Game.InLoop(() => { DailySpinController.ForceResetData = true; return 0; });
        _rig.Step(2);
        Assert.False(DailySpinController.ForceResetData);
        Assert.Equal(read, _rig.Stand.CurrentSpinData.SpawnCount);
        Assert.Equal(title, _rig.Title);
        Assert.Equal("00:03:20", _rig.Board);
        Assert.Empty(_rig.Game.Errors);
    }

    [Fact]
    public void The_debug_options_act_on_the_next_frame()
    {
        Record(7200, spawn: 1);
        _rig.Build();
        var options = AppDebugOptions.DebugOptions.Instance;

        _rig.Game.InLoop(() => { options.SetDailySpinTimer(); return 0; });
        _rig.Step();
        Assert.Equal(DailySpinController.ReadyText, _rig.Board);

        // Setting the timer changes only the wait; the table stays at Day 2.
        options.DailySpinSecond = 90;
        _rig.Game.InLoop(() => { options.SetDailySpinTimer(); return 0; });
        _rig.Step();
        Assert.Equal("00:01:30", _rig.Board);
        Assert.Equal("Day 2", _rig.Title);

        _rig.Game.InLoop(() => { options.ResetDailySpinTimer(); return 0; });
        _rig.Step();
        Assert.Equal(DailySpinController.ReadyText, _rig.Board);

        Record(500, spawn: 1);
        // Unlike the timer reset above, this also returns to the first table. The wheel is
        // relabelled with it: 20 is the first prize of Day 1.
        _rig.Game.InLoop(() => { options.ResetDailySpin(); return 0; });
        _rig.Step();
        Assert.Equal(DailySpinController.ReadyText, _rig.Board);
        Assert.Equal("Day 1", _rig.Title);
        Assert.Equal("20", _rig.Wheel.Wheel!.AllItems[0].Amount!.Value);
    }

    [Fact]
    public void An_undecodable_record_reads_as_the_default_ready_on_the_first_table()
    {
        // A plain string under the record's key cannot be read as a record. The stand falls back
        // to the default without logging an error.
        _rig.Game.Save.Save(Key, "not a record");
        _rig.Build();
        Assert.Equal(DailySpinController.ReadyText, _rig.Board);
        Assert.Equal("Day 1", _rig.Title);
        Assert.Empty(_rig.Game.Errors);
    }

    [Fact]
    public void Missing_settings_or_settings_without_tables_are_an_error_and_the_stand_stays_hidden()
    {
        // Without settings the stand logs an error and stays out of play, and the same holds for
        // settings that have no tables.
        _rig.Build(shipped: false);
        Assert.Contains(_rig.Game.Errors, e => e.Contains("DailySpinSettings missing", StringComparison.Ordinal));
        Assert.False(_rig.Stand.Content!.ActiveSelf);
        Assert.False(_rig.Stand.IsPlayMode);

        _rig.Build(new DailySpinSettings { RespawnTime = 10, MaxSpinCount = 1 });
        Assert.Contains(_rig.Game.Errors, e => e.Contains("no SpinRewardTables", StringComparison.Ordinal));
        Assert.False(_rig.Stand.Content!.ActiveSelf);
        _rig.Step(3);
    }
}
