/*
 * Tests the stand that buys scrap for coins in whole lots, frame by frame in a simulated world.
 * Load builds stand and player, sets the balances, switches the stand on and runs one frame. A
 * test then moves the player onto the cash area and steps until the sale's PopTask or the coin
 * balance shows how far it has come. The balances are read from the static DataStore.PlayerData,
 * and xUnit creates a new instance, and so a new world, for each case.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;
using static Pelloran.Game.Tests.Scrap.ScrapWorld;

namespace Pelloran.Game.Tests.Scrap;

public class ScrapBuyerTests : IDisposable
{
    private static readonly Vector3 BuyerAt = new(0, 0, 4);
    /// <summary>
    /// The with expression binds tighter than the plus, so it drops only the height of the area
    /// centre; the sum is at ground height because BuyerAt has Y 0 too.
    /// </summary>
    private static readonly Vector3 CashAt = BuyerAt + ScrapBuyerTemplates.CashAreaCentre with { Y = 0 };
    private static readonly Vector3 Outside = new(-10, 0, -4);

    private readonly ScrapWorld _world = new();
    private ScrapBuyerAreaController _buyer = null!;
    private CharacterNavigator _player = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Balances are set once the world is up and before PlayMode. Coins start at 0, so a test can
    /// compare the balance directly with the pay.
    /// </summary>
    private void Load(int lot, int coin, int scrap, Vector3? playerAt = null, Action<GameObject>? addParts = null)
    {
        _world.Load(() =>
        {
            _buyer = ScrapBuyerTemplates.Build("Buyer", null, BuyerAt, new ScrapBuyerSettings("Rate", lot, coin));
            _player = ScrapWorld.Player(playerAt ?? Outside, addParts: addParts);
        });
        DataStore.PlayerData.Scrap = scrap;
        DataStore.PlayerData.Coin = 0;
        _buyer.PlayMode();
        _world.Step();
    }

    /// <summary>
    /// Steps until done holds or limit seconds of game time pass, and returns the highest
    /// SalePieces seen after a frame. A timeout does not fail here, so the caller's asserts must
    /// catch an unfinished sale.
    /// </summary>
    private int Taken(Func<bool> done, double limit = 4)
    {
        var most = 0;
        var start = Time.Elapsed;
        while (!done() && Time.Elapsed - start < limit)
        {
            _world.Step();
            most = Math.Max(most, _buyer.SalePieces);
        }
        return most;
    }

    private GoldPopupper? Popup() => _player.GetComponentInChildren<GoldPopupper>(includeInactive: true);

    /// <summary>
    /// Taken is the held scrap rounded down to whole lots: 1234 in lots of 10 is 123 lots, so 1230
    /// taken, 369 paid and 4 left. The pieces shown follow the smaller of the units taken and 20.
    /// </summary>
    [Theory]
    [InlineData(10, 3, 104, 100, 30, 20, 4)]
    [InlineData(10, 3, 1000, 1000, 300, 20, 0)]
    [InlineData(10, 3, 1234, 1230, 369, 20, 4)]
    [InlineData(10, 3, 25, 20, 6, 20, 5)]
    [InlineData(5, 3, 7, 5, 3, 5, 2)]
    [InlineData(7, 2, 50, 49, 14, 20, 1)]
    public void A_sale_takes_every_whole_lot_and_pays_for_each(int lot, int coin, int held, int taken, int paid, int pieces, int left)
    {
        Load(lot, coin, held);
        _player.Transform.Position = CashAt;
        _world.Step(2);
        Assert.NotNull(_buyer.PopTask);
        string? shown = null;
        var most = Taken(() =>
        {
            // Keeps the first popup text seen, so a later change or removal of the popup cannot
            // replace it.
            shown ??= Popup()?.Count?.Value;
            return _buyer.PopTask is null;
        });

        Assert.Equal(pieces, most);
        Assert.Equal(left, DataStore.PlayerData.Scrap);
        Assert.Equal(paid, DataStore.PlayerData.Coin);
        Assert.Equal(held - taken, DataStore.PlayerData.Scrap);
        Assert.Equal("+" + paid.ToUnitFormat(1), shown);
        Assert.Equal(left, _world.Game.Save.Load(nameof(PlayerData), new PlayerData()).Scrap);
    }

    /// <summary>
    /// 9 is one short of a lot. -50 would divide into minus five lots, so a negative count must not
    /// start a sale either.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-50)]
    public void Less_than_a_lot_sells_nothing_however_long_the_player_stands(int held)
    {
        Load(10, 3, held, CashAt);
        _world.StepSeconds(5);
        Assert.Null(_buyer.PopTask);
        Assert.Equal(held, DataStore.PlayerData.Scrap);
        Assert.Equal(0, DataStore.PlayerData.Coin);
        Assert.Empty(_world.Game.Errors);
    }

    /// <summary>
    /// Times count from the frame in which PopTask is first seen. The 4 scrap left over is less
    /// than a lot, so no second sale can add to the write count.
    /// </summary>
    [Fact]
    public void Scrap_and_coins_change_with_one_save_at_the_half_of_the_thanks_and_the_player_is_held_until_the_popup()
    {
        Load(10, 3, 104);
        _player.Transform.Position = CashAt;
        _world.StepUntil(() => _buyer.PopTask is not null);
        var start = Time.Elapsed;
        var writes = _world.Game.Save.WriteCount;
        double? freed = null, popped = null, credited = null;
        while (credited is null && Time.Elapsed - start < 3)
        {
            _world.Step();
            if (freed is null && !_player.MoveStop) freed = Time.Elapsed - start;
            if (popped is null && Popup() is not null) popped = Time.Elapsed - start;
            if (DataStore.PlayerData.Coin == 30) credited = Time.Elapsed - start;
            // Scrap taken ahead of the coins fails here; coins paid ahead of the scrap fail at the
            // check for 4 after the loop.
            if (credited is null) Assert.Equal(104, DataStore.PlayerData.Scrap);
        }
        // About 1.1 s: the wait, two legs and half the thanks, give or take the frames the steps fall on.
        Assert.InRange(credited!.Value, 1.1 - 2.0 / 60, 1.1 + 2.0 / 60 + 1e-6);
        Assert.InRange(freed!.Value, 0.6 - 2.0 / 60, 0.6 + 2.0 / 60 + 1e-6);
        Assert.Equal(freed, popped);
        Assert.Equal(4, DataStore.PlayerData.Scrap);
        _world.StepSeconds(1);
        Assert.Equal(1, _world.Game.Save.WriteCount - writes);
    }

    /// <summary>
    /// The first sale is fixed at three lots of the 37 held, so it pays 9 and leaves 37 + 12 - 30 =
    /// 19. The player stays put, so a second sale takes one more lot: 12 coins in all, 9 scrap
    /// left.
    /// </summary>
    [Fact]
    public void Scrap_arriving_mid_sale_stays_and_a_second_sale_waits_for_the_first()
    {
        Load(10, 3, 37);
        _player.Transform.Position = CashAt;
        _world.StepUntil(() => _buyer.PopTask is not null);
        _world.StepSeconds(0.3);
        DataStore.PlayerData.Scrap += 12;
        _world.StepUntil(() => DataStore.PlayerData.Coin != 0);
        Assert.Equal(9, DataStore.PlayerData.Coin);
        Assert.Equal(19, DataStore.PlayerData.Scrap);

        _world.StepSeconds(3);
        Assert.Equal(12, DataStore.PlayerData.Coin);
        Assert.Equal(9, DataStore.PlayerData.Scrap);
    }

    /// <summary>
    /// The sale starts with ten lots, but only 25 scrap is left when it settles. It takes and pays
    /// the two lots still covered, 20 scrap for 6 coins, instead of driving the balance below zero.
    /// </summary>
    [Fact]
    public void Scrap_spent_while_the_player_is_free_again_is_not_taken_twice()
    {
        Load(10, 3, 104);
        _player.Transform.Position = CashAt;
        _world.StepUntil(() => _buyer.PopTask is not null);
        _world.StepUntil(() => !_player.MoveStop);
        // Spent elsewhere during the thanks.
        DataStore.PlayerData.Scrap = 25;
        _world.StepUntil(() => _buyer.PopTask is null);
        Assert.Equal(5, DataStore.PlayerData.Scrap);
        Assert.Equal(6, DataStore.PlayerData.Coin);
    }

    /// <summary>
    /// 1000 lots at 1000 coins make 1,000,000, with room for only 10 below int.MaxValue; the scrap
    /// is still taken in full.
    /// </summary>
    [Fact]
    public void Coins_saturate_instead_of_wrapping()
    {
        Load(1, 1000, 1000);
        DataStore.PlayerData.Coin = int.MaxValue - 10;
        _player.Transform.Position = CashAt;
        _world.StepSeconds(3);
        Assert.Equal(int.MaxValue, DataStore.PlayerData.Coin);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
    }

    [Fact]
    public void Standing_in_the_cash_area_marks_the_player_in_the_buyer_and_leaving_clears_it()
    {
        Load(10, 3, 0);
        _player.Transform.Position = CashAt;
        _world.Step(2);
        Assert.Equal(AreaType.ScrapBuyer, _player.StayingArea);
        _player.Transform.Position = Outside;
        _world.Step(2);
        Assert.Equal(AreaType.None, _player.StayingArea);
    }

    /// <summary>
    /// Two lots pay 6 coins in all three rows, so a withheld ad break must not hold back the
    /// payment.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(1, false, 1)]
    public void A_sale_asks_for_an_ad_break_only_when_the_remote_switch_and_the_dialogs_allow(int interBuyer, bool reserved, int expected)
    {
        AllowingInterstitial? ads = null;
        Load(10, 3, 20, addParts: go => ads = ReplaceInterstitial<AllowingInterstitial>(go));
        RemoteConfigManager.RemoteData().InterBuyer = interBuyer;
        DialogController.Reservated = reserved;
        _player.Transform.Position = CashAt;
        _world.StepSeconds(1.5);
        _player.Transform.Position = Outside;
        _world.StepSeconds(1);
        Assert.Equal(6, DataStore.PlayerData.Coin);
        Assert.Equal(expected, ads!.Starts);
    }

    /// <summary>
    /// PlayMode is not called, so the stand is first seen as built. The texts 10 and 3 come from
    /// the game's own ScrapAssets.ScrapBuyer settings.
    /// </summary>
    [Fact]
    public void A_locked_stand_shows_nothing_and_its_unlock_plays_the_smoke_and_opens_the_cash_area()
    {
        _world.Load(() => _buyer = ScrapBuyerTemplates.Build("Buyer", null, BuyerAt, ScrapAssets.ScrapBuyer));
        Assert.False(_buyer.Animator!.GameObject.ActiveSelf);
        Assert.False(_buyer.Colider!.Enabled);
        _buyer.OnUnloked();
        Assert.True(_buyer.Colider.Enabled);
        Assert.True(_buyer.Animator.GameObject.ActiveSelf);
        Assert.Equal("10", _buyer.ScrapText!.Value);
        Assert.Equal("3", _buyer.CoinText!.Value);
        Assert.Contains(EngineObject.FindObjectsByType<VFXStarter>(), v => v.Name == "BuyerSmoke");
    }

    /// <summary>
    /// The error must carry the settings' name and the bad value, so that the faulty entry can be
    /// found from the log.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-2)]
    public void A_stand_whose_lot_is_below_1_is_logged_and_stays_idle(int lot)
    {
        _world.Load(() => _buyer = ScrapBuyerTemplates.Build("Buyer", null, BuyerAt, new ScrapBuyerSettings("Broken", lot, 3)));
        _buyer.OnUnloked();
        Assert.False(_buyer.IsPlayMode);
        Assert.Contains(_world.Game.Errors, e => e.Contains($"Broken: Scrap {lot} is below 1", StringComparison.Ordinal));
    }

    /// <summary>
    /// Permits each ad break, so the conditions under test alone decide whether Starts rises. The
    /// callback runs at once, so nothing waits for an ad to end.
    /// </summary>
    private sealed class AllowingInterstitial : Pelloran.Services.CharacterInterstitial
    {
        public int Starts { get; private set; }
        public override bool CanShowInterstitial() => true;
        public override void StartInterstitial(Action? callback)
        {
            Starts++;
            callback?.Invoke();
        }
    }
}
