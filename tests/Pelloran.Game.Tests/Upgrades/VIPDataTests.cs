/*
 * Checks how the list of VIP timers is searched and updated by ID, first when built in code and
 * then when read from saved JSON with nulls in it. An update swaps the whole entry in place, or
 * appends when the ID is new.
 */
using Pelloran.Core;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

public class VIPDataTests
{
    [Fact]
    public void AddOrUpdate_replaces_the_first_timer_of_an_id_or_appends()
    {
        var data = new VIPData();
        var a = new VIPTimerData { ID = "VIP_City001_0_4_7", Time = 30 };
        data.AddOrUpdate(a);
        data.AddOrUpdate(new VIPTimerData { ID = "VIP_City001_0_4_8" });
        data.AddOrUpdate(new VIPTimerData { ID = "vip_city001_0_4_7", Time = 1 }); // ids are case-sensitive

        var replacement = new VIPTimerData { ID = "VIP_City001_0_4_7", Time = 5 };
        data.AddOrUpdate(replacement);

        // The replacement takes the first slot, so the order is unchanged, and the ID that differs
        // only in case keeps its own entry.
        Assert.Equal(["VIP_City001_0_4_7", "VIP_City001_0_4_8", "vip_city001_0_4_7"], data.Timers.Select(t => t.ID));
        Assert.Same(replacement, data.Find("VIP_City001_0_4_7"));
        Assert.True(data.TryGetVIPTimerData("VIP_City001_0_4_8", out var other));
        Assert.Equal(0f, other.Time);
        Assert.False(data.TryGetVIPTimerData("VIP_City002_0_4_7", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Saved_nulls_are_skipped_or_load_empty()
    {
        // The null stays at index 0. Both the search and the update step over it, so "v" is
        // replaced at index 1 and the count remains 2.
        var holed = SavedForm.Read<VIPData>("""{"Timers": [null, {"ID": "v", "Time": 2.5}]}""");
        Assert.Equal(2.5f, holed.Find("v")!.Time);
        holed.AddOrUpdate(new VIPTimerData { ID = "v", Time = 1 });
        Assert.Equal(2, holed.Timers.Count);
        Assert.Equal(1f, holed.Timers[1].Time);

        // A null list must load as a usable empty one, or the append below would throw.
        var empty = SavedForm.Read<VIPData>("""{"Timers": null}""");
        Assert.Null(empty.Find("v"));
        empty.AddOrUpdate(new VIPTimerData { ID = "v" });
        Assert.Single(empty.Timers);
    }
}
