/*
 * Checks the pure arithmetic of paying for a lot: how large the next step is, and what it leaves
 * of the amount held and the amount owed.
 */
using Pelloran.Minigames;

namespace Pelloran.Game.Tests.Minigames;

public sealed class RepairPaymentTests
{
    /// <summary>
    /// A tier needs both amounts strictly above its bound: 1001 held against 1000 owed pays 10, but
    /// 1500 against 1001 pays 100. Nothing held, or a negative amount, gives 0.
    /// </summary>
    [Theory]
    [InlineData(1_000_001, 1_000_001, 1000)]
    [InlineData(1_000_001, 1_000_000, 100)]
    [InlineData(1001, 1000, 10)]
    [InlineData(1500, 1001, 100)]
    [InlineData(1400, 901, 10)]
    [InlineData(100, 5000, 1)]
    [InlineData(50, 5000, 1)]
    [InlineData(5000, 100, 1)]
    [InlineData(101, 101, 10)]
    [InlineData(0, 40, 0)]
    [InlineData(-5, 40, 0)]
    public void Coins_pay_in_steps_by_both_amounts(int held, int cost, int step) =>
        Assert.Equal(step, RepairPayment.CoinStep(held, cost));

    /// <summary>
    /// The bounds are strict here too: 11 and 11 pay 10, while 10 held against 500 pays 1.
    /// </summary>
    [Theory]
    [InlineData(1_000_001, 1_000_001, 1_000_000)]
    [InlineData(100_001, 100_001, 100_000)]
    [InlineData(10_001, 10_001, 10_000)]
    [InlineData(1001, 1001, 1000)]
    [InlineData(101, 101, 100)]
    [InlineData(11, 11, 10)]
    [InlineData(50, 60, 10)]
    [InlineData(10, 500, 1)]
    [InlineData(150, 5, 1)]
    [InlineData(1, 10_001, 1)]
    [InlineData(0, 60, 0)]
    [InlineData(-5, 60, 0)]
    public void Scrap_pays_in_steps_by_both_amounts(int held, int cost, int step) =>
        Assert.Equal(step, RepairPayment.ScrapStep(held, cost));

    /// <summary>
    /// Each amount stops at zero on its own: with 5 held, 3 owed and a step of 10, both end at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 10, 0, 0)]
    [InlineData(1400, 901, 100, 1300, 801)]
    [InlineData(10_001, 1, 1, 10_000, 0)]
    public void A_step_never_drives_either_amount_below_zero(int held, int cost, int step, int newHeld, int newCost) =>
        Assert.Equal((newHeld, newCost), RepairPayment.Pay(held, cost, step));
}
