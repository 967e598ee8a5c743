/*
 * Checks the wheel without playing a visit: which segment a rotation selects, how prizes become
 * labels and are read back, and how level prizes are computed. Tests of the wheel build one from
 * the templates inside the game loop, fill it with a table where needed and ask for the item or
 * reward at an angle. Level prizes depend on the shared DataStore level, so those tests set
 * LvCount before they read amounts.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Meta;

namespace Pelloran.Game.Tests.Meta;

/// <summary>The wheel's arithmetic: the segment rule, what the camera sees on top, labels and their read-back, level prizes.</summary>
public sealed class DailySpinWheelTests : IDisposable
{
    private readonly SpinRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Segments are 45 degrees wide and centred on multiples of 45, with the lower edge included:
    /// 22.5 already belongs to segment 1, and 337.5 to segment 0 again. Full turns drop out, so
    /// 1000 less 720 is 280, which lies in segment 6.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(22.4f, 0)]
    [InlineData(22.5f, 1)]
    [InlineData(67.5f, 2)]
    [InlineData(337.4f, 7)]
    [InlineData(337.5f, 0)]
    [InlineData(359f, 0)]
    [InlineData(742f, 0)]
    [InlineData(1000f, 6)]
    public void The_pointer_reads_the_segment_of_the_rotation(float rotation, int segment) =>
        Assert.Equal(segment, DailySpinWheel.SegmentOf(rotation));

    /// <summary>
    /// Gives 24 cases, each segment at its centre and 20 degrees to either side, which is inside
    /// the 22.5-degree edge.
    /// </summary>
    public static IEnumerable<object[]> Turns()
    {
        for (var k = 0; k < 8; k++)
        foreach (var d in new[] { -20f, 0f, 20f })
            yield return new object[] { k, d };
    }

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_item_the_camera_sees_on_top_is_the_one_paid(int k, float offset)
    {
        var wheel = _rig.Game.InLoop(() => DailySpinTemplates.BuildWheel(new GameObject("Stand").Transform));
        var angle = k * 45f + offset;
        wheel.Transform.LocalRotation = Rotations.Euler(0, 0, angle);
        // The highest icon in world space stands for what the player sees under the pointer, found
        // without using the segment rule under test.
        var top = wheel.AllItems.OrderByDescending(i => i.Icon!.Transform.Position.Y).First();
        // Only segment 0 with an offset of -20 gives a negative angle; it is passed as 340.
        Assert.Same(top, wheel.getItem(angle < 0 ? angle + 360 : angle));
        Assert.Same(wheel.AllItems[k], top);
        // Seen from the camera in front (-z), item 1 is to the right of item 0: clockwise.
        wheel.Transform.LocalRotation = Quaternion.Identity;
        Assert.True(wheel.AllItems[1].Icon!.Transform.Position.X > wheel.AllItems[0].Icon!.Transform.Position.X);
    }

    /// <summary>
    /// The reward is read back from the label, so its rounding reaches the payout: 1234 pays 1200.
    /// Ties go to the even digit, as 1250 and 1350 show. The 16299 is what 16.3 in single
    /// precision, slightly below 16.3, gives when multiplied by 1000 and cut.
    /// </summary>
    [Theory]
    [InlineData(999, 1, "999", 999)]
    [InlineData(1234, 1, "1.2K", 1200)]
    [InlineData(1250, 1, "1.2K", 1200)]
    [InlineData(1350, 1, "1.4K", 1400)]
    [InlineData(600, 2, "1.2K", 1200)]
    [InlineData(16300, 1, "16.3K", 16299)]
    public void A_prize_pays_what_its_label_reads(int amount, int multiplier, string label, int paid)
    {
        var wheel = _rig.Game.InLoop(() => DailySpinTemplates.BuildWheel(new GameObject("Stand").Transform));
        var table = new SpinRewardTable { AllRewards = Enumerable.Repeat(new DailySpinReward(RewardType.Coin, amount), 8).ToArray() };
        wheel.Initialize(table, multiplier);
        Assert.Equal(label, wheel.AllItems[0].Amount!.Value);
        var reward = wheel.GetReward(0);
        Assert.Equal((RewardType.Coin, paid), (reward.Type, reward.Amount));
    }

    [Fact]
    public void The_icon_decides_the_kind_by_identity()
    {
        // Even segments hold coins and odd ones scrap with equal amounts, so only the icon tells
        // them apart; 45 degrees is segment 1.
        var wheel = _rig.Game.InLoop(() => DailySpinTemplates.BuildWheel(new GameObject("Stand").Transform));
        var table = new SpinRewardTable
        {
            AllRewards = Enumerable.Range(0, 8).Select(i => new DailySpinReward(i % 2 == 0 ? RewardType.Coin : RewardType.Scrap, 10)).ToArray(),
        };
        wheel.Initialize(table, 1);
        Assert.Equal(RewardType.Coin, wheel.GetReward(0).Type);
        Assert.Equal(RewardType.Scrap, wheel.GetReward(45).Type);
        Assert.Same(wheel.ScrapIcon, wheel.AllItems[1].Icon!.Sprite);
    }

    /// <summary>
    /// The type of the product matters. 0.7f is slightly below 0.7, but 0.7f × 10 rounds to exactly
    /// 7 in single precision, whereas in double precision it would stay below 7 and be cut to 6. In
    /// the same way 1.3f × 100 gives 130, not 129.
    /// </summary>
    [Theory]
    [InlineData(0.7f, 10, 7)]
    [InlineData(1.3f, 100, 130)]
    [InlineData(2f, 10, 20)]
    public void Level_prizes_multiply_in_single_precision_and_cut_toward_zero(float factor, int efficiency, int amount)
    {
        // LvCount 0 is the first level and reads the second row; the efficiency of 1 in the first
        // row would give other amounts.
        var table = new CoinEfficiencySettings(new[] { new CoinEfficiencySettings.LvData(0, 0, 1), new CoinEfficiencySettings.LvData(1, 0, efficiency) });
        DataStore.PlayerData.LvCount = 0;
        Assert.Equal(amount, new DailySpinRewardCoin(table, factor).Amount);
        Assert.Equal(amount, new DailySpinRewardScrap(table, factor).Amount);
        // Past the table's end the last row holds.
        DataStore.PlayerData.LvCount = 40;
        Assert.Equal(amount, new DailySpinRewardCoin(table, factor).Amount);
    }

    [Fact]
    public void The_shipped_tables_match_their_level_one_amounts()
    {
        // Amounts follow the player's level, so the level is set before the tables are read.
        DataStore.PlayerData.LvCount = 0;
        var tables = DailySpinTemplates.Settings().SpinRewardTables;
        Assert.Equal(new[] { "Day 1", "Day 2", "Day 3" }, tables.Select(t => t.TitleText));
        Assert.Equal(new[] { false, true, true }, tables.Select(t => t.DoesRewardMultiply));
        Assert.Equal(new[] { 20, 60, 10, 100, 50, 40, 30, 200 }, tables[0].AllRewards.Select(r => r.Amount));
        Assert.Equal(new[] { 30, 80, 20, 120, 60, 60, 40, 250 }, tables[1].AllRewards.Select(r => r.Amount));
        Assert.Equal(new[] { 40, 100, 30, 150, 80, 80, 50, 300 }, tables[2].AllRewards.Select(r => r.Amount));
        // Coins and scrap alternate around the first table, starting with a coin.
        Assert.Equal("CSCSCSCS", string.Concat(tables[0].AllRewards.Select(r => r.Type == RewardType.Coin ? 'C' : 'S')));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(29)]
    public void Every_shipped_label_fits_five_characters(int lvCount)
    {
        DataStore.PlayerData.LvCount = lvCount;
        var wheel = _rig.Game.InLoop(() => DailySpinTemplates.BuildWheel(new GameObject("Stand").Transform));
        // Each table is tried with multipliers 1 to 3, at the first level and at a high one, since
        // both make the numbers longer. A label such as 16.3K just fits.
        foreach (var table in DailySpinTemplates.Settings().SpinRewardTables)
        for (var m = 1; m <= 3; m++)
        {
            wheel.Initialize(table, m);
            Assert.All(wheel.AllItems, i => Assert.InRange(i.Amount!.Value.Length, 1, 5));
        }
    }
}
