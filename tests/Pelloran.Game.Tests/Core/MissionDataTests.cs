/*
 * Checks the mission record: the length of its period, the rules of its task list and its saved
 * JSON form. Tests that depend on the time hold a ClockScope, which fixes the Unix second that
 * MissionData works from. SetNextTime stores the end of the period in Time, and IsElapsed1Day
 * compares the clock with it, with -1 meaning that no period is running. AddCount, Find and Update
 * act on the first task of the given type, so list order matters when a type occurs twice.
 */
using Pelloran.Core;

namespace Pelloran.Game.Tests.Core;

public class MissionDataTests
{
    [Fact]
    public void A_new_record_has_no_period_and_counts_as_elapsed()
    {
        using var clock = ClockScope.AtUnix(1_700_000_000);
        var missions = new MissionData();
        Assert.Equal(-1, missions.Time);
        Assert.Empty(missions.Missions);
        Assert.True(missions.IsElapsed1Day());
    }

    /// <summary>
    /// The period is 8 * 3600 = 28,800 s whatever the name IsElapsed1Day suggests, so a start at
    /// 1_700_000_000 ends at 1_700_028_800. The comparison includes the end: one second earlier is
    /// still false.
    /// </summary>
    [Theory]
    [InlineData(1_700_000_000, false)]
    [InlineData(1_700_028_799, false)]
    [InlineData(1_700_028_800, true)] // the period ends at exactly its last second
    [InlineData(1_700_028_801, true)]
    public void A_period_lasts_8_hours_from_SetNextTime(int now, bool elapsed)
    {
        using var clock = ClockScope.AtUnix(1_700_000_000);
        var missions = new MissionData();
        missions.SetNextTime();
        Assert.Equal(1_700_028_800, missions.Time);

        clock.SetUnix(now);
        Assert.Equal(elapsed, missions.IsElapsed1Day());
    }

    [Fact]
    public void ClearTimer_ends_the_period_at_once()
    {
        using var clock = ClockScope.AtUnix(1_700_000_000);
        var missions = new MissionData();
        missions.SetNextTime();
        missions.ClearTimer();
        Assert.Equal(-1, missions.Time);
        // The clock has not moved since SetNextTime, so the result comes from the -1 alone and not
        // from time passing.
        Assert.True(missions.IsElapsed1Day());
    }

    [Fact]
    public void Events_count_into_the_first_task_of_their_type_only()
    {
        using var clock = ClockScope.AtUnix(1_700_000_123);
        var missions = new MissionData();
        missions.AddMission(MissionType.BreakScrap);
        missions.AddMission(MissionType.UnlockBlock);
        missions.AddMission(MissionType.BreakScrap);

        missions.AddCount(MissionType.BreakScrap);
        missions.AddCount(MissionType.BreakScrap);
        missions.AddCount(MissionType.CarWash); // no such task: dropped

        // Index 2 is also a BreakScrap task, yet both events land on index 0. Only the task that
        // was counted gets the current Unix second as its LastClearTime.
        Assert.Equal([2, 0, 0], missions.Missions.Select(m => m.Count));
        Assert.Equal([1_700_000_123, -1, -1], missions.Missions.Select(m => m.LastClearTime));
        Assert.Equal(3, missions.Missions.Count);
    }

    [Fact]
    public void A_new_task_starts_uncounted()
    {
        var missions = new MissionData();
        missions.AddMission(MissionType.TireChange);
        var task = Assert.Single(missions.Missions);
        Assert.Equal((MissionType.TireChange, 0, false, -1), (task.Type, task.Count, task.IsRecieved, task.LastClearTime));
        // Find hands out the listed object itself, so changing it changes the record.
        Assert.Same(task, missions.Find(MissionType.TireChange));
        Assert.Null(missions.Find(MissionType.CarWash));
    }

    [Fact]
    public void Update_replaces_the_first_task_of_its_type_and_ignores_unknown_types()
    {
        var missions = new MissionData();
        missions.AddMission(MissionType.RepairCar);
        missions.AddMission(MissionType.RepairCar);
        var taken = new MissionData.Mission { Type = MissionType.RepairCar, Count = 5, IsRecieved = true };

        missions.Update(taken);
        missions.Update(new MissionData.Mission { Type = MissionType.GetTruck });

        // Update puts the given object into the list rather than copying its fields, so the caller
        // shares it with the record afterwards. The unknown GetTruck task is not appended, which
        // keeps the count at 2.
        Assert.Same(taken, missions.Missions[0]);
        Assert.False(missions.Missions[1].IsRecieved);
        Assert.Equal(2, missions.Missions.Count);
    }

    [Fact]
    public void A_period_change_clears_and_refills_the_list()
    {
        using var clock = ClockScope.AtUnix(1_700_000_000);
        var missions = new MissionData();
        missions.AddMission(MissionType.BreakScrap);
        missions.AddCount(MissionType.BreakScrap);

        // The old tasks go before the new ones are added, so no earlier count carries over into
        // the new period.
        missions.ClearMission();
        missions.AddMission(MissionType.CarWash);
        missions.SetNextTime();

        var task = Assert.Single(missions.Missions);
        Assert.Equal((MissionType.CarWash, 0), (task.Type, task.Count));
        Assert.False(missions.IsElapsed1Day());
    }

    [Fact]
    public void Saved_nulls_are_survivable()
    {
        using var clock = ClockScope.AtUnix(10);
        var empty = SavedForm.Read<MissionData>("""{"Time": 5, "Missions": null}""");
        Assert.Empty(empty.Missions);
        Assert.True(empty.IsElapsed1Day());

        // Type 8 reads as BreakScrap, so saved types may be numbers as well as names. AddCount and
        // Find have to step over the null to reach that task, whose count goes from 1 to 2. The
        // absent Time key keeps the new record's -1.
        var holed = SavedForm.Read<MissionData>("""{"Missions": [null, {"Type": 8, "Count": 1}]}""");
        holed.AddCount(MissionType.BreakScrap);
        Assert.Equal(2, holed.Find(MissionType.BreakScrap)!.Count);
        Assert.Equal(-1, holed.Time);
    }

    [Fact]
    public void The_saved_form_is_time_then_missions()
    {
        var missions = new MissionData();
        missions.AddMission(MissionType.WindowWash);
        Assert.Equal(["Time", "Missions"], SavedForm.Keys(missions));
        // Property and enum names are themselves the saved text, so renaming one changes the
        // format that existing saves are read with.
        Assert.Equal("""{"Type":"WindowWash","Count":0,"IsRecieved":false,"LastClearTime":-1}""", SavedForm.Write(missions.Missions[0]));
    }
}
