/*
 * Checks how standing on a locked map cell drains coins into its cost until it reaches zero or the
 * coins run out. Payable loads a two-cell map and attaches a Watch, whose counters the handlers
 * raise on each stay and each cost change. The tests then move the player with Stand and
 * StandAway, advance frames, and compare coins, the block's cost and the saved lock record. Coins
 * must be set before or during standing as each test does, because whether a pay-in already exists
 * decides what later coins do.
 */
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using R3;
using static Pelloran.Game.Tests.CityMap.MapFixture;

namespace Pelloran.Game.Tests.CityMap;

public class PayInTests : IDisposable
{
    private readonly MapFixture _map = new();

    public void Dispose() => _map.Dispose();

    private sealed class Watch
    {
        public int Steps;
        /// <summary>
        /// Holds the first zero only, and stays null when the pay-in stops short, which the
        /// short-of-coins test relies on.
        /// </summary>
        public int? ZeroAtStep;
        public int Drops;
    }

    /// <summary>
    /// Builds an open cell at (2,0) beside the priced one at (2,1). The cost observer needs Skip(1)
    /// because a reactive property hands a new subscriber its current value at once; without it
    /// Drops would count the starting cost as a payment.
    /// </summary>
    private (Block Block, Watch Watch) Payable(int cost, int coins)
    {
        _map.PlayerData.Coin = coins;
        _map.Load(Layout(new[] { Row(2, 0, BlockLockType.Unlock), Row(2, 1, cost: cost) }));
        _map.Step();
        var block = _map.Block(2, 1);
        var watch = new Watch();
        block.Detector!.OnStay += _ => watch.Steps++;
        // The block's own handler runs first, so a value seen here belongs to step number Steps (0-based).
        block.LockCost!.Skip(1).Subscribe(v =>
        {
            watch.Drops++;
            if (v == 0) watch.ZeroAtStep ??= watch.Steps;
        });
        return (block, watch);
    }

    private void StandUntilDone(Block block, double seconds)
    {
        _map.Stand(2, 1);
        _map.StepSeconds(seconds);
    }

    /// <summary>
    /// The first three times fit 0.25 + 0.00875 × cost: a cost of 50 gives 0.25 + 0.4375 = 0.6875
    /// s. A cost of 250 would give 2.4375 s by that rule, but 2 s is expected, so this row pins the
    /// longest duration tested.
    /// </summary>
    [Theory]
    [InlineData(1, 100, 0.25875f, 1)]
    [InlineData(10, 100, 0.3375f, 16)]
    [InlineData(50, 100, 0.6875f, 34)]
    [InlineData(250, 1000, 2.0f, 100)]
    public void A_full_pay_in_counts_down_in_its_time_and_takes_exactly_the_cost(int cost, int coins, float time, int zeroStep)
    {
        var (block, watch) = Payable(cost, coins);
        _map.Stand(2, 1);
        _map.Step(2);
        Assert.NotNull(block.Consume);
        Assert.Equal(time, block.Consume!.Time, 5);
        _map.StepSeconds(2.5);
        Assert.Equal(zeroStep, watch.ZeroAtStep);
        Assert.Equal(coins - cost, _map.PlayerData.Coin);
        Assert.Equal(0, block.Data!.Cost);
        Assert.True(_map.PlayerData.TryGetLockData(CityType.City001, block.ID, out var saved));
        Assert.Equal(0, saved!.Cost);

        var plays = _map.Game.Audio.Plays.Where(p => p.ClipName == "unlock").ToList();
        // One "unlock" sound per cost change ties the audio to the visible count, so a frame that
        // takes several coins at once still plays one sound.
        Assert.Equal(watch.Drops, plays.Count);
        Assert.True(plays[0].Pitch > 0.7f);
        // Zipping the list with itself shifted by one compares neighbours: the pitch may hold or
        // rise from one sound to the next, but not fall.
        Assert.True(plays.Zip(plays.Skip(1)).All(p => p.Second.Pitch >= p.First.Pitch));
    }

    [Fact]
    public void Short_of_coins_the_rest_stays_stored_and_a_new_pay_in_runs_from_it()
    {
        var (block, watch) = Payable(50, 12);
        const int start = 12;
        _map.Stand(2, 1);
        // Checks conservation on each frame, not just at the end. With 5 coins paid the player
        // holds 7 and the record shows 45, so 7 + (50 - 45) = 12. Before a record exists the full
        // 50 counts as owed, which makes the held coins 12.
        for (var i = 0; i < 60; i++)
        {
            _map.Step();
            // Every frame end: the coins held plus those the save shows paid in are the coins the player had.
            var owed = _map.PlayerData.TryGetLockData(CityType.City001, block.ID, out var rec) ? rec!.Cost : 50;
            Assert.Equal(start, _map.PlayerData.Coin + (50 - owed));
        }
        Assert.Equal(0, _map.PlayerData.Coin);
        Assert.Null(watch.ZeroAtStep);
        Assert.Equal(38, block.LockCost!.Value);
        Assert.True(_map.PlayerData.TryGetLockData(CityType.City001, block.ID, out var stored));
        Assert.Equal(38, stored!.Cost);
        // The partial cost must also have an autosave pending, so the progress is not left in
        // memory alone.
        Assert.True(DataStore.PendingAutoSaves > 0);
        Assert.True(block.Consume!.Finished);

        // A pay-in that finished short does not resume by itself: new coins stay untouched for ten
        // frames while the player keeps standing there.
        _map.PlayerData.Coin = 100;
        _map.Step(10);
        Assert.Equal(100, _map.PlayerData.Coin);

        // Leaving clears Consume, and the next stand can then create a fresh one. The step counter
        // is reset so the zero step is counted from the second stand.
        _map.StandAway();
        _map.Step(3);
        Assert.Null(block.Consume);
        Assert.Equal((100, 38), (_map.PlayerData.Coin, block.Data!.Cost));
        watch.Steps = 0;
        _map.Stand(2, 1);
        _map.Step(2);
        // The duration comes from the 38 still owed, not the first price: 0.25 + 0.00875 × 38 =
        // 0.5825 s. The coins then end at 100 - 38 = 62.
        Assert.Equal(0.5825f, block.Consume!.Time, 5);
        _map.StepSeconds(1);
        Assert.Equal(29, watch.ZeroAtStep);
        Assert.Equal(62, _map.PlayerData.Coin);
    }

    /// <summary>
    /// With 3 coins against a cost of 100, eight frames are enough to spend them, finish the pay-in
    /// and store 97. The check comes this early so that a record written only when the player
    /// leaves would fail.
    /// </summary>
    [Fact]
    public void Coins_running_out_exactly_store_the_record_at_once()
    {
        var (block, _) = Payable(100, 3);
        _map.Stand(2, 1);
        _map.Step(8);
        Assert.Equal(0, _map.PlayerData.Coin);
        Assert.True(block.Consume!.Finished);
        Assert.True(_map.PlayerData.TryGetLockData(CityType.City001, block.ID, out var stored));
        Assert.Equal(97, stored!.Cost);
    }

    /// <summary>
    /// Standing on the cell is not enough while the agent is stopped: no Consume is created in a
    /// whole second. Starting the agent again must be sufficient, without a second Stand call.
    /// </summary>
    [Fact]
    public void Nothing_is_taken_while_the_player_is_stopped_and_the_count_goes_on_after()
    {
        var (block, _) = Payable(10, 100);
        _map.InLoop(() => _map.Player!.StopAgent());
        _map.Stand(2, 1);
        _map.StepSeconds(1);
        Assert.Equal(100, _map.PlayerData.Coin);
        Assert.Null(block.Consume);
        _map.InLoop(() => _map.Player!.StartAgent());
        _map.StepSeconds(1);
        Assert.Equal(90, _map.PlayerData.Coin);
    }

    /// <summary>
    /// Unlike a pay-in that ran dry, this one never began, so there is no finished Consume to block
    /// it. That is why coins arriving later start it on the spot.
    /// </summary>
    [Fact]
    public void Without_coins_nothing_starts()
    {
        var (block, _) = Payable(10, 0);
        _map.Stand(2, 1);
        _map.StepSeconds(1);
        Assert.Null(block.Consume);
        Assert.Equal(10, block.LockCost!.Value);
        Assert.Empty(_map.PlayerData.Locks);

        // Coins picked up while still standing there start the pay-in without leaving first.
        _map.PlayerData.Coin = 100;
        // Allows for both phases: 0.3375 s to pay 10 coins, then about 1 s of release before
        // LockType becomes Unlock.
        _map.StepSeconds(1.5);
        Assert.Equal((90, BlockLockType.Unlock), (_map.PlayerData.Coin, block.LockType));
    }
}
