/*
 * Checks two small helpers: the price behind each listed lock cost name, and a deep copy whose
 * nested lists are independent of the source.
 */
using Pelloran.Core;

namespace Pelloran.Game.Tests.Core;

public class SmallHelpersTests
{
    [Theory]
    [InlineData(LockCostType.Cost7, 7)]
    [InlineData(LockCostType.Cost30, 30)]
    [InlineData(LockCostType.Cost50, 50)]
    [InlineData(LockCostType.Cost70, 70)]
    [InlineData(LockCostType.Cost100, 100)]
    [InlineData(LockCostType.Cost120, 120)]
    [InlineData(LockCostType.Cost150, 150)]
    [InlineData(LockCostType.Cost200, 200)]
    public void A_lock_cost_name_gives_its_price(LockCostType type, int cost) => Assert.Equal(cost, type.ToCost());

    [Fact]
    public void DeepCopy_shares_nothing_with_its_source()
    {
        var player = new PlayerData { Coin = 40, HammerPower = 1.1f };
        player.AddLockData(CityType.City002, "a", 9);

        var copy = CopyHelper.DeepCopy(player);
        // Changes both an existing list element and a list's length, since a shallow copy would
        // leak either change back to the player.
        copy.Locks[0].Cost = 0;
        copy.AddRepairData(new RepairData());

        Assert.Equal(9, player.Locks[0].Cost);
        Assert.Empty(player.Repairs);
        Assert.Equal((40, 1.1f, CityType.City002), (copy.Coin, copy.HammerPower, copy.Locks[0].City));
    }
}
