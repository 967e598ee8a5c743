/*
 * Checks the VIP's tip from the roll to the payment and the cooldown that follows it. Load seeds
 * the data store through a callback, builds the visitor rig and picks the VIP on cell (1,1); the
 * tests then send the player in, click the dialog and step frames. The cooldown is read in two
 * places, live from the VIP's Data and from the save through SavedTime. It runs on stepped game
 * time, so tests move the wall clock forward to show that this does not shorten it.
 */
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>The VIP on cell (1,1) of the visitor rig (the blacksmith stays locked on (2,0)).</summary>
public sealed class VipTests : IDisposable
{
    private readonly VisitorRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static readonly (int, int)[] Open = { (1, 1), (1, 0), (2, 2), (0, 0) };
    /// <summary>
    /// The last two numbers are the cell's X and Y, so the VIP on (1,0) has the ID ending in 1_0.
    /// </summary>
    private const string Id = "VIP_City001_0_1_1";

    private VipController Load(Action? before = null, (int, int)[]? vips = null)
    {
        _rig.Load(Open, smith: (2, 0), before: before, vips: vips ?? [(1, 1)]);
        return _rig.Vips.Single(v => v.LinkedBlock!.X == 1 && v.LinkedBlock.Y == 1);
    }

    /// <summary>
    /// Reads the save and not the live store; null means that no timer with this ID has been saved.
    /// </summary>
    private float? SavedTime(string id = Id) =>
        _rig.Game.Save.Load(nameof(VIPData), new VIPData()).Find(id)?.Time;

    [Fact]
    public void Rolled_tips_lie_between_the_base_and_half_again_and_the_texts_use_units()
    {
        var settings = new VipController.VipSettings { _baseCoin = 100, _scaleFactorMin = 1.0f, _scaleFactorMax = 1.5f, _time = 300 };
        _rig.Load(Open, smith: (2, 0));
        var rolls = new List<int>();
        _rig.InLoop(() => { for (var i = 0; i < 300; i++) rolls.Add(settings.GetCoin()); });
        // A base of 100 scaled by 1.0 to 1.5 gives 100 to 150. The count of distinct values then
        // rules out a roll that is stuck on a few amounts.
        Assert.All(rolls, c => Assert.InRange(c, 100, 150));
        Assert.True(rolls.Distinct().Count() > 20);

        // 1234 is shortened to 1.2K, while 999 stays below the first unit and is written in full.
        foreach (var (coin, text) in new[] { (1234, "+1.2K"), (999, "+999") })
        {
            VIPRewardDialog dialog = null!;
            _rig.InLoop(() =>
            {
                dialog = DialogController.GetDialog<VIPRewardDialog>(Pelloran.Core.Dialog.DialogKind.VIPReward);
                dialog.SetCoin(coin);
                DialogController.ShowDialog(dialog).Forget();
            });
            _rig.Step();
            Assert.Equal(text, dialog.TxtCoin!.Value);
            Assert.NotNull(dialog.Popupper);
            _rig.ClickClose(dialog);
            _rig.Step(2);
        }
    }

    [Fact]
    public void A_declined_tip_keeps_its_amount_and_a_watched_one_pays_and_starts_a_saved_cooldown()
    {
        var vip = Load(() => DataStore.PlayerData.Coin = 10);
        // Shortened from the loaded setting before the tip is taken, so the whole cooldown fits
        // into a few seconds of stepping.
        vip._settings._time = 2.5f;
        Assert.True(vip.IsReady);
        Assert.Null(SavedTime());
        var coin = vip.Coin;
        Assert.InRange(coin, 100, 150);

        _rig.Enter(vip);
        _rig.StepUntil(() => _rig.Dialog<VIPRewardDialog>() is not null, 3, "the dialog");
        _rig.ClickClose(_rig.Dialog<VIPRewardDialog>()!);
        _rig.StepUntil(() => !vip.IsOffering, 4, "the decline");
        Assert.Equal((10, coin), (DataStore.PlayerData.Coin, vip.Coin));
        Assert.True(_rig.PlayerFree);

        _rig.StepSeconds(2.1);
        _rig.Enter(vip);
        _rig.StepUntil(() => _rig.Dialog<VIPRewardDialog>() is not null, 3, "the dialog again");
        Assert.Equal("+" + coin, _rig.Dialog<VIPRewardDialog>()!.TxtCoin!.Value);
        _rig.ClickReward(_rig.Dialog<VIPRewardDialog>()!);
        _rig.StepUntil(() => EngineObject.FindObjectsByType<Pelloran.Scrap.GoldPopupper>().Length > 0, 20, "the popup");
        Assert.Equal("+" + coin, EngineObject.FindObjectsByType<Pelloran.Scrap.GoldPopupper>().Single().Count!.Value);
        // The popup comes first and the coins follow, so the balance is still 10 here and must
        // change within the next 1.2 seconds.
        Assert.Equal(10, DataStore.PlayerData.Coin);
        _rig.StepUntil(() => DataStore.PlayerData.Coin != 10, 1.2, "the tip");
        Assert.Equal(10 + coin, DataStore.PlayerData.Coin);
        _rig.Step();
        Assert.Equal(2.5f, SavedTime());
        Assert.False(vip.IsReady);

        // Resting: a plain walk without the money, and no entry taken.
        var hit = vip.HitTime;
        _rig.StepSeconds(0.5);
        Assert.False(vip.MoneyEffect!.IsPlaying);
        // Ten seconds of wall time exceed the 2.5 second cooldown, yet the VIP must go on resting
        // and Enter must leave HitTime as it was.
        _rig.Game.Wall.Advance(TimeSpan.FromSeconds(10));
        _rig.Enter(vip);
        Assert.Equal(hit, vip.HitTime);

        var seen = new List<float?>();
        for (var i = 0; i < 4 * 60; i++)
        {
            _rig.Step();
            var t = SavedTime();
            // Only changes are recorded, so the list shows the saved steps and not one value for
            // each frame.
            if (seen.Count == 0 || seen[^1] != t) seen.Add(t);
        }
        // The timer drops by whole seconds and may end below zero. From 2.5 it passes 0.5 while
        // still resting, stops at -0.5, and the VIP is ready.
        Assert.Equal(new float?[] { 2.5f, 1.5f, 0.5f, -0.5f }, seen);
        Assert.True(vip.IsReady);
        _rig.StepSeconds(7);
        Assert.True(vip.MoneyEffect.IsPlaying);
    }

    [Fact]
    public void Long_frames_count_one_second_a_step_and_drop_the_excess()
    {
        var vip = Load(() => DataStore.VIPData.AddOrUpdate(new VIPTimerData { ID = Id, Time = 10 }));
        var steps = new List<int>();
        var last = vip.Data!.Time;
        ((TestFrameClock)_rig.Game.Host.Clock!).Delta = 0.07;
        for (var frame = 1; frame <= 60; frame++)
        {
            _rig.Step();
            if (vip.Data.Time != last) { steps.Add(frame); last = vip.Data.Time; }
        }
        // At 0.07 s a frame, 14 frames make 0.98 s and the 15th makes 1.05 s, which counts one
        // second. The spare 0.05 s is dropped, so the steps stay 15 frames apart; carrying it over
        // would bring the second step at frame 29.
        Assert.Equal(new[] { 15, 30, 45, 60 }, steps);
    }

    [Fact]
    public void A_saved_cooldown_goes_on_and_two_vips_keep_their_own()
    {
        var vip = Load(() => DataStore.VIPData.AddOrUpdate(new VIPTimerData { ID = Id, Time = 120 }), vips: [(1, 1), (1, 0)]);
        var other = _rig.Vips.Single(v => v != vip);
        Assert.Equal("VIP_City001_0_1_0", other.ID);
        Assert.False(vip.IsReady);
        Assert.True(other.IsReady);
        _rig.Game.Wall.Advance(TimeSpan.FromHours(5));
        _rig.StepSeconds(3.05);
        // The five hours of wall time count for nothing; the 3.05 s of stepping take off three
        // whole seconds, from 120 to 117.
        Assert.Equal(117f, vip.Data!.Time);
        Assert.Equal(0f, other.Data!.Time);
        _rig.Enter(vip);
        // HitTime staying at zero shows that the resting VIP took no entry, while the ready one
        // next to it did.
        Assert.Equal(0, vip.HitTime);
        _rig.Enter(other);
        Assert.True(other.HitTime > 0);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_cooldown_that_is_not_a_number_reads_as_ready(float saved)
    {
        var vip = Load(() => DataStore.VIPData.AddOrUpdate(new VIPTimerData { ID = Id, Time = saved }));
        Assert.True(vip.IsReady);
        // Neither value could ever be counted down to zero, so the timer is reset in memory with a
        // warning that names the ID. The save still has no entry for it two seconds later.
        Assert.Equal(0f, vip.Data!.Time);
        Assert.Contains(_rig.Game.Warnings, w => w.Contains(Id, StringComparison.Ordinal));
        _rig.StepSeconds(2);
        Assert.Null(SavedTime());
    }

    [Fact]
    public void A_null_entry_in_the_saved_timers_is_passed_over_and_the_vip_binds_a_fresh_one()
    {
        var vip = Load(() => DataStore.VIPData.Timers.Add(null!));
        Assert.Equal((Id, 0f), (vip.Data!.ID, vip.Data.Time));
        // The fresh timer must be the very object held in the store, because a separate copy would
        // count down without being saved.
        Assert.Same(vip.Data, DataStore.VIPData.Find(Id));
        Assert.True(vip.IsReady);
    }
}
