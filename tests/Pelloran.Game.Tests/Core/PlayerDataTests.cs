/*
 * Pins down the player's saved record: its starting values, the values derived from saved fields,
 * the lists keyed by city and ID, and the JSON form. TryGet, Update and Remove look for the first
 * entry with the same city and ID, and Update never adds one. Damaged or partial saves are built
 * with SavedForm.Read from JSON text, the other records with constructors and the Add methods. The
 * tests share no state, so they can run in any order.
 */
using Pelloran.Core;

namespace Pelloran.Game.Tests.Core;

public class PlayerDataTests
{
    [Fact]
    public void A_new_player_starts_at_level_1_with_a_power_of_2()
    {
        var player = new PlayerData();
        Assert.Equal((5, 0, 1, 1.0f), (player.Coin, player.Scrap, player.HammerGrade, player.HammerPower));
        Assert.Equal(1, player.Lv);
        // The saved HammerPower is 1.0, and GetHammerPower returns double that.
        Assert.Equal(2m, player.GetHammerPower());
    }

    [Theory]
    [InlineData(1.25f, "2.5")]
    [InlineData(1.1f, "2.2")] // the cast keeps 7 digits, so no 2.2000000476...
    [InlineData(0.3f, "0.6")]
    [InlineData(12f, "24")]
    public void Hammer_power_is_the_doubled_decimal_of_the_saved_float(float saved, string expected)
    {
        var player = new PlayerData { HammerPower = saved };
        // The expected value comes as text because an attribute argument cannot be a decimal. It
        // is parsed with the invariant culture so that the point is read as a decimal separator on
        // every machine.
        Assert.Equal(decimal.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), player.GetHammerPower());
        var worker = new ScrapYardWorkerData { HammerPower = saved };
        // A worker's power is the saved float without the doubling: 12 gives 24 for the player but
        // 12 for the worker.
        Assert.Equal(player.GetHammerPower() / 2, worker.GetHammerPower());
    }

    /// <summary>
    /// The state is derived from Cost, so paying more than was due, as in -3, also unlocks.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-3, true)]
    [InlineData(1, false)]
    public void A_lock_is_unlocked_once_nothing_is_left_to_pay(int cost, bool unlocked) =>
        Assert.Equal(unlocked, new LockData { Cost = cost }.IsUnlocked);

    /// <summary>
    /// Half of 101 is 50.5, of which 50 is added, giving 151. Likewise 301 gains 150 and becomes
    /// 451.
    /// </summary>
    [Theory]
    [InlineData(100, 150)]
    [InlineData(101, 151)]
    [InlineData(150, 225)]
    [InlineData(301, 451)]
    public void Overall_capacity_adds_half_cut_toward_zero(int capacity, int overall) =>
        Assert.Equal(overall, new BarnData { Capacity = capacity }.OverallCapacity);

    [Fact]
    public void Adding_a_lock_stores_a_copy_and_update_puts_the_given_one_in_place()
    {
        var player = new PlayerData();
        var data = new LockData(CityType.City001, "City001_0_1_2", 50);
        player.AddLockData(data);
        // Changing the caller's object after the add must not reach the record, so the stored cost
        // is still 50.
        data.Cost = 10;

        Assert.True(player.TryGetLockData(CityType.City001, "City001_0_1_2", out var stored));
        Assert.Equal(50, stored.Cost);
        Assert.NotSame(data, stored);

        // Unlike the add, the update stores the given object itself, so later changes to it do
        // show in the record. It takes the old entry's place, which keeps the list at one lock.
        player.UpdateLockData(data);
        Assert.True(player.TryGetLockData(CityType.City001, "City001_0_1_2", out stored));
        Assert.Same(data, stored);
        Assert.Single(player.Locks);
    }

    [Fact]
    public void Updating_a_station_that_was_never_added_changes_nothing()
    {
        var player = new PlayerData();
        // A caller has to add a station first: an update without a match is dropped silently, and
        // the lookup then returns false with a null result.
        player.UpdateBarnData(new BarnData { City = CityType.City001, ID = "c1_storage_001" });
        Assert.Empty(player.Barns);
        Assert.False(player.TryGetBarnData(CityType.City001, "c1_storage_001", out var none));
        Assert.Null(none);
    }

    [Fact]
    public void Removing_a_repair_removes_only_the_first_of_its_key()
    {
        var player = new PlayerData();
        var first = new RepairData { City = CityType.City002, ID = "lot", Cost = 1 };
        var second = new RepairData { City = CityType.City002, ID = "lot", Cost = 2 };
        player.AddRepairData(first);
        player.AddRepairData(second);

        // The argument is a new object with another Cost, so the match rests on city and ID alone.
        // The entry with Cost 1 goes because it was added first. Adding does not refuse a
        // duplicate key, and a repair is stored as the given object, not as a copy.
        player.RemoveRepairData(new RepairData { City = CityType.City002, ID = "lot" });

        Assert.Same(second, Assert.Single(player.Repairs));
        player.RemoveRepairData(new RepairData { City = CityType.City001, ID = "lot" });
        Assert.Single(player.Repairs);
    }

    [Fact]
    public void Keys_match_city_and_id_exactly()
    {
        var player = new PlayerData();
        player.AddLockData(CityType.City001, "Block_a", 5);
        player.AddLockData(CityType.City002, "Block_a", 6);
        player.AddLockData(CityType.City001, "block_a", 7);
        // This repeats the key of the first lock and is accepted, but lookups go on returning the
        // earlier one with cost 5.
        player.AddLockData(CityType.City001, "Block_a", 8);

        Assert.True(player.TryGetLockData(CityType.City002, "Block_a", out var other));
        Assert.Equal(6, other.Cost);
        Assert.True(player.TryGetLockData(CityType.City001, "block_a", out var lower));
        Assert.Equal(7, lower.Cost);
        Assert.True(player.TryGetLockData(CityType.City001, "Block_a", out var first));
        Assert.Equal(5, first.Cost); // the first of two with the same key
        // IDs are compared with case, so Block_a and block_a are separate locks and BLOCK_A
        // matches neither.
        Assert.False(player.TryGetLockData(CityType.City001, "BLOCK_A", out _));
        Assert.False(player.TryGetLockData(CityType.City003, "Block_a", out _));
    }

    // Every per-area list: null entries are stepped over by lookup, update and remove.
    [Fact]
    public void Null_entries_in_saved_lists_are_skipped()
    {
        // City 0 reads as City001, the city used in the lookups below. Each list starts with a
        // null, so a search that touched the entry's fields without a null check would throw
        // before it reached the match.
        var player = SavedForm.Read<PlayerData>("""
            {
              "Locks": [null, {"City": 0, "ID": "a", "Cost": 3}],
              "Barns": [null, {"City": 0, "ID": "a", "Amount": 4}],
              "ScrapYardWorkers": [null, {"City": 0, "ID": "a", "Amount": 5}],
              "Repairs": [null, {"City": 0, "ID": "a", "Cost": 6}, null]
            }
            """);

        Assert.True(player.TryGetLockData(CityType.City001, "a", out var l) && l.Cost == 3);
        Assert.True(player.TryGetBarnData(CityType.City001, "a", out var b) && b.Amount == 4);
        Assert.True(player.TryGetScrapYardWorkerData(CityType.City001, "a", out var w) && w.Amount == 5);
        Assert.True(player.TryGetRepairData(CityType.City001, "a", out var r) && r.Cost == 6);
        Assert.False(player.TryGetLockData(CityType.City001, "b", out _));

        player.UpdateLockData(new LockData(CityType.City001, "a", 0));
        player.UpdateBarnData(new BarnData { City = CityType.City001, ID = "a", Amount = 40 });
        player.UpdateScrapYardWorkerData(new ScrapYardWorkerData { City = CityType.City001, ID = "a", Amount = 50 });
        player.UpdateRepairData(new RepairData { City = CityType.City001, ID = "a", Cost = 60 });
        // The matches are still at index 1, so neither loading nor updating removes the nulls or
        // shifts the entries.
        Assert.Equal((0, 40, 50, 60), (player.Locks[1].Cost, player.Barns[1].Amount, player.ScrapYardWorkers[1].Amount, player.Repairs[1].Cost));

        player.RemoveRepairData(new RepairData { City = CityType.City001, ID = "a" });
        // Only the matching repair is removed: of null, a, null the two nulls remain.
        Assert.Equal(2, player.Repairs.Count);
        Assert.All(player.Repairs, Assert.Null);
    }

    [Fact]
    public void Lists_saved_as_null_load_empty()
    {
        var player = SavedForm.Read<PlayerData>("""{"Locks": null, "Barns": null, "ScrapYardWorkers": null, "Repairs": null, "Coin": 9}""");
        Assert.Equal(9, player.Coin);
        Assert.False(player.TryGetLockData(CityType.City001, "a", out _));
        // The adds would throw if a saved null had replaced the new record's list. They also show
        // that a record with no city or ID set is accepted.
        player.AddBarnData(new BarnData());
        player.AddScrapYardWorkerData(new ScrapYardWorkerData());
        player.AddRepairData(new RepairData());
        player.AddLockData(CityType.City001, "a", 1);
        Assert.Equal((1, 1, 1, 1), (player.Locks.Count, player.Barns.Count, player.ScrapYardWorkers.Count, player.Repairs.Count));
    }

    [Fact]
    public void The_saved_form_holds_the_fields_in_order_and_no_derived_values()
    {
        var player = new PlayerData();
        // The lock and the barn are needed for the checks below: with empty lists, IsUnlocked and
        // OverallCapacity could not appear in the text even if they were being saved.
        player.AddLockData(CityType.City001, "a", 0);
        player.AddBarnData(new BarnData());

        Assert.Equal(
            ["Coin", "Scrap", "HammerGrade", "HammerPower", "Locks", "Barns", "ScrapYardWorkers", "Repairs",
             "TutorialProgress", "UnlockBlockCount", "UnlockIsland2", "UnlockIsland3", "LvCount",
             "InterstitialBridge", "GoldenHammerTime", "HasWonGoldenHammer", "GoldenHammerActiveTimer"],
            SavedForm.Keys(player));
        string json = SavedForm.Write(player);
        // The quotes are part of the search, since a bare Lv would also match the saved key
        // LvCount.
        Assert.DoesNotContain("\"Lv\"", json);
        Assert.DoesNotContain("IsUnlocked", json);
        Assert.DoesNotContain("OverallCapacity", json);
    }

    [Fact]
    public void A_missing_key_keeps_the_new_record_value_and_a_saved_record_reads_back()
    {
        // Coin is absent and keeps its starting 5, while the unknown key is ignored, so saves with
        // fewer or extra fields still load.
        var player = SavedForm.Read<PlayerData>("""{"Scrap": 12, "Unknown": 1}""");
        Assert.Equal((5, 12, 1, 1.0f), (player.Coin, player.Scrap, player.HammerGrade, player.HammerPower));

        player.HammerPower = 1.1f;
        player.AddLockData(CityType.Creative, "x", 3);
        player.AddScrapYardWorkerData(new ScrapYardWorkerData { City = CityType.City003, ID = "w", HammerPower = 2.5f });
        var back = SavedForm.Read<PlayerData>(SavedForm.Write(player));
        // Comparing the written texts covers all saved fields at once, nested lists included,
        // without needing equality on the record types.
        Assert.Equal(SavedForm.Write(player), SavedForm.Write(back));
        Assert.Equal(2.2m, back.GetHammerPower());
    }

    [Fact]
    public void ResetData_gives_the_new_record_back()
    {
        // Names all the saved keys, so a field that ResetData forgets shows up in the text
        // comparison. A newly saved field has to be added here with a value unlike its default, or
        // its reset goes unchecked.
        var player = SavedForm.Read<PlayerData>("""
            {"Coin": 900, "Scrap": 8, "HammerGrade": 4, "HammerPower": 3.5, "Locks": [null], "Barns": [{}],
             "ScrapYardWorkers": [{}], "Repairs": [{}], "TutorialProgress": 11, "UnlockBlockCount": 3,
             "UnlockIsland2": 1, "UnlockIsland3": 1, "LvCount": 3, "InterstitialBridge": 1,
             "GoldenHammerTime": 100, "HasWonGoldenHammer": true, "GoldenHammerActiveTimer": 1}
            """);
        var lists = player.Locks;

        player.ResetData();

        Assert.Equal(SavedForm.Write(new PlayerData()), SavedForm.Write(player));
        // The reset creates a new list instead of emptying the old one, so code that held on to
        // player.Locks keeps the old entries and must read the property again.
        Assert.NotSame(lists, player.Locks);
    }

    /// <summary>
    /// Nulls inside a loaded list are tolerated, but a null passed by a caller throws. The check
    /// comes before the list is touched, so Barns is still empty after the failed add.
    /// </summary>
    [Fact]
    public void Adding_or_updating_with_no_record_is_a_programming_error()
    {
        var player = new PlayerData();
        Assert.Throws<ArgumentNullException>(() => player.AddLockData(null!));
        Assert.Throws<ArgumentNullException>(() => player.AddBarnData(null!));
        Assert.Throws<ArgumentNullException>(() => player.UpdateRepairData(null!));
        Assert.Empty(player.Barns);
    }
}
