/*
 * Plays the broker's trade of scrap for coins from start to end: coming near shows the offer,
 * stepping inside reserves the dialog and turns the camera, and the reward button plays a video
 * before scrap is taken and coins are paid. Each test that plays it calls `Load` first, which
 * builds the rig and the broker and sets the scrap held, and then moves the player with `Go` and
 * `ComeNear`. Results are read from the broker's labels, `DataStore.PlayerData`, the save file and
 * the rig's camera and frozen state. The amounts themselves come from `BrokerController.Offer`,
 * which is also tested alone.
 */
using System.Numerics;
using Pelloran.Content.Scrap;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Scrap;

/// <summary>A broker on the stand-in ground's west plate, opened in play, with the stand-in video.</summary>
public sealed class BrokerTests : IDisposable
{
    private const double Frame = 1.0 / 60;
    private static readonly Vector3 At = new(-10, 0, 0);
    /// <summary>
    /// `Near` is 3 to the west of the broker, where the labels show; `Step` is the centre of the
    /// inner trigger, where the trade begins; `Away` is out of reach of both.
    /// </summary>
    private static readonly Vector3 Near = At + new Vector3(-3f, 0, 0);
    private static readonly Vector3 Step = At + TraderTemplates.InsideCentre with { Y = 0 };
    private static readonly Vector3 Away = new(0, 0, -8);

    private PickupRig _rig = null!;
    private BrokerController _broker = null!;

    /// <summary>
    /// The rig is made by `Load`, not by the constructor, so it is still null in a test that never
    /// loads, such as the one for `Offer`.
    /// </summary>
    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Scrap and coins are set before the unlock, so the broker opens with the amounts already in
    /// place. The unlock runs inside the game loop, and the lambda returns 0 only because `InLoop`
    /// wants a value.
    /// </summary>
    private void Load(int scrap, string outcome = "watch", bool open = true, Action<DialogSettings?[]>? slots = null)
    {
        _rig = new PickupRig(outcome, slots, build: () =>
        {
            var cell = new GameObject("BrokerCell");
            cell.Transform.Position = At;
            _broker = BrokerTemplates.Build("Broker", cell.Transform);
        });
        DataStore.PlayerData.Scrap = scrap;
        DataStore.PlayerData.Coin = 0;
        if (open) _rig.Game.InLoop(() => { _broker.OnUnlock(); return 0; });
        _rig.Step();
    }

    private CharacterNavigator Player => _rig.Player;
    private string ScrapLabel => _broker.UI!.ScrapText!.Value;
    private string CoinLabel => _broker.UI!.CoinText!.Value;
    private bool LabelShown => _broker.UI!.PopupUIParent!.ActiveSelf;

    private void Go(Vector3 to, double seconds = 0.1)
    {
        Player.Agent.Warp(to);
        _rig.Game.StepSeconds(seconds);
    }

    /// <summary>
    /// Going away first makes the arrival a fresh entry wherever the player was standing.
    /// </summary>
    private void ComeNear()
    {
        Go(Away);
        Go(Near);
    }

    /// <summary>
    /// Looked up again at each use, so it turns null once the dialog has closed.
    /// </summary>
    private BrokerRewardDialog? Dialog => _rig.Shown<BrokerRewardDialog>();

    /// <summary>
    /// Only the scrap the label can show is traded. With 12,345 the label is 12.3K, so 12,300 is
    /// taken, 45 is left, and 12,300 × 1.3 = 15,990 is paid. The next offer is then 45 × 1.3 =
    /// 58.5, rounded up to 59. Scrap labels cut off digits (45,678 shows 45.6K), while in these
    /// rows coin labels round (15,990 shows 16K). The last row pins a payment one coin under the
    /// exact product.
    /// </summary>
    public static TheoryData<int, string, string, string, int, int, string, string> Trades => new()
    {
        // scrap held, labels, dialog, scrap after, coins paid, next labels
        { 12_345, "12.3K", "16K", "+16K", 45, 15_990, "45", "59" },
        { 999, "999", "1.3K", "+1.3K", 0, 1_299, "0", "0" },
        { 1_050, "1K", "1.3K", "+1.3K", 50, 1_300, "50", "65" },
        { 12_345_678, "12.3M", "16M", "+16M", 45_678, 15_989_999, "45.6K", "59.3K" },
    };

    [Theory]
    [MemberData(nameof(Trades))]
    public void A_rewarded_trade_takes_the_scrap_the_label_shows_and_pays_for_it(int scrap, string scrapLabel, string coinLabel, string dialogText,
        int left, int paid, string nextScrap, string nextCoin)
    {
        Load(scrap);
        ComeNear();
        Assert.True(LabelShown);
        Assert.Equal((scrapLabel, coinLabel), (ScrapLabel, CoinLabel));
        Assert.True(_broker.InsideCollider!.Enabled);

        Go(Step);
        // The reservation comes at once, but the dialog itself may take up to two seconds to
        // appear.
        Assert.True(DialogController.Reservated);
        _rig.StepUntil(() => Dialog is not null, 2);
        Assert.Equal(dialogText, Dialog!.CoinText!.Value);
        Assert.Same(_broker.VCam, _rig.Live);
        _rig.Click(Dialog, "RewardButton");
        _rig.StepUntil(() => !DialogController.Reservated, 6);
        // Coins arrive some time after the reservation ends, so this second wait is needed before
        // the balances are compared.
        _rig.StepUntil(() => DataStore.PlayerData.Coin != 0, 4);

        Assert.Equal(left, DataStore.PlayerData.Scrap);
        Assert.Equal(paid, DataStore.PlayerData.Coin);
        Assert.False(LabelShown);
        Assert.Equal((nextScrap, nextCoin), (ScrapLabel, CoinLabel));
        // The inner trigger stays usable only while there is scrap left to trade, as after 12,345
        // but not after 999.
        Assert.Equal(left > 0, _broker.InsideCollider.Enabled);
        Assert.False(_rig.Frozen);
        _rig.Step();
        Assert.Equal(left, _rig.S.Saved("PlayerData", "Scrap")!.Value.GetInt32());
    }

    /// <summary>
    /// 16,350 uses 16,299, one under the 16.3K shown, and 16,299 × 1.3 = 21,188.7 becomes 21,189.
    /// Negative scrap offers nothing, and 2,000,000,000 × 1.3 is beyond an int, so the coins stop
    /// at `int.MaxValue`.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 13)]
    [InlineData(1, 1, 2)]
    [InlineData(1_000, 1_000, 1_300)]
    [InlineData(16_350, 16_299, 21_189)]
    [InlineData(0, 0, 0)]
    [InlineData(-50, 0, 0)]
    [InlineData(2_000_000_000, 2_000_000_000, int.MaxValue)]
    public void The_offer_is_the_shown_scrap_at_one_point_three_rounded_up_and_never_below_zero(int held, int use, int coin)
    {
        Assert.Equal((use, coin), BrokerController.Offer(held));
    }

    [Fact]
    public void The_popup_and_the_trade_follow_the_camera_back_and_the_player_ends_facing_the_figure()
    {
        Load(12_345);
        ComeNear();
        Go(Step, 0.05);
        _rig.StepUntil(() => Dialog is not null, 2);
        // A second step onto the broker while reserved does nothing.
        Go(Near, 0.05);
        Go(Step, 0.05);
        Assert.Single(EngineObject.FindObjectsByType<BrokerRewardDialog>());

        _rig.Click(Dialog!, "RewardButton");
        _rig.StepUntil(() => Dialog is null, 6);
        _rig.StepUntil(() => _rig.Live == PlayerCamera.Vcam!.Default, 2);
        // The switch completes after the 0.8 s blend.
        var switched = Time.Elapsed;
        _rig.StepUntil(() => Player.GetComponentInChildren<GoldPopupper>() is not null, 3);
        var popup = Time.Elapsed;
        // Measured from the moment the default camera becomes the live one: the 0.8 second blend
        // and then a pause of 0.5 seconds, within two frames.
        Assert.Equal(0.8 + 0.5, popup - switched, Frame * 2);
        var writes = _rig.Game.Save.WriteCount;
        Assert.True(_rig.Frozen);
        _rig.StepUntil(() => DataStore.PlayerData.Coin != 0, 2);
        Assert.Equal(1.0, Time.Elapsed - popup, Frame * 1.5);
        // The wait above ends on the frame the coins change, so the player is released no later
        // than the payment.
        Assert.False(_rig.Frozen);
        _rig.Step();
        // Scrap and coins go to the file in one write, so the file doesn't pass through a state
        // with only one of them changed.
        Assert.Equal(writes + 1, _rig.Game.Save.WriteCount);

        var flat = PickupRig.Flat(Player.Transform.Position);
        // The player may stop a little off the centre, but must face along 90 degrees, towards the
        // figure.
        Assert.True(Vector3.Distance(flat, Step) < 0.6f, $"player at {flat}");
        Assert.Equal(90f, Player.Rotator.EulerAngles.Y, 1);
    }

    [Fact]
    public void No_thanks_changes_nothing_and_an_unearned_video_keeps_the_offer_open()
    {
        Load(500, "skip");
        ComeNear();
        Go(Step);
        _rig.StepUntil(() => Dialog is not null, 2);
        _rig.Click(Dialog!, "RewardButton");
        _rig.Game.StepSeconds(5);
        // An unearned video must neither pay nor close the dialog, so the player can still choose.
        Assert.NotNull(Dialog);

        // Counted after the video, so the comparison below covers only the refusal.
        var writes = _rig.Game.Save.WriteCount;
        _rig.Click(Dialog!, "NoThanks");
        _rig.StepUntil(() => !_rig.Frozen, 3);
        _rig.Game.StepSeconds(2);
        Assert.Equal((500, 0), (DataStore.PlayerData.Scrap, DataStore.PlayerData.Coin));
        Assert.Equal(writes, _rig.Game.Save.WriteCount);
        Assert.Same(PlayerCamera.Vcam!.Default, _rig.Live);
        Assert.False(DialogController.Reservated);
    }

    [Fact]
    public void Locked_the_broker_is_hidden_and_opened_it_shows_and_idles()
    {
        Load(500, open: false);
        Assert.False(_broker.Content!.ActiveSelf);
        // The player is already near when the broker is unlocked below, so a locked broker is
        // tried with someone in range.
        ComeNear();
        Assert.False(LabelShown);

        _rig.Game.InLoop(() => { _broker.OnUnlock(); return 0; });
        _rig.Step();
        Assert.True(_broker.Content.ActiveSelf);
        Assert.True(_broker.Content.Transform.Find("Figure")!.GameObject.GetComponent<Pelloran.Engine.Animation.AnimationPlayer>()!.IsPlaying(_broker._idle!));
    }

    [Fact]
    public void No_scrap_opens_nothing()
    {
        Load(0);
        ComeNear();
        Assert.Equal(("0", "0"), (ScrapLabel, CoinLabel));
        // With nothing to trade the inner trigger is off, which is why a whole second on the spot
        // opens no dialog.
        Assert.False(_broker.InsideCollider!.Enabled);
        Go(Step, 1);
        Assert.Null(Dialog);
        Assert.False(DialogController.Reservated);
    }

    [Theory]
    [InlineData(600, 600, 780)]
    [InlineData(-50, -50, 0)]
    public void Scrap_spent_after_the_offer_is_traded_as_held_and_a_debt_is_never_deepened(int later, int leftAfter, int paidAfter)
    {
        Load(12_345);
        ComeNear();
        Go(Step);
        // Changed after the offer was made but before the reward is taken, so the trade must work
        // from the scrap held later, not from the 12,300 first offered.
        DataStore.PlayerData.Scrap = later;
        _rig.StepUntil(() => Dialog is not null, 2);
        _rig.Click(Dialog!, "RewardButton");
        _rig.StepUntil(() => !DialogController.Reservated, 6);
        // A fixed wait, because in the debt row the coins stay at 0 and waiting for them to change
        // would not end.
        _rig.Game.StepSeconds(3);

        // `leftAfter` is in effect the amount taken: 600 - 600 leaves 0, and a debt of -50 stays
        // at -50. The first row pays 600 × 1.3 = 780.
        Assert.Equal(later - (later > 0 ? leftAfter : 0), DataStore.PlayerData.Scrap);
        Assert.Equal(paidAfter, DataStore.PlayerData.Coin);
        Assert.False(_rig.Frozen);
    }

    [Fact]
    public void Coins_saturate_at_the_top()
    {
        Load(2_000_000_000);
        // Set after `Load`, which resets the coins to 0. The payment alone already reaches
        // `int.MaxValue`, so adding it to 5 would overflow without the cap.
        DataStore.PlayerData.Coin = 5;
        ComeNear();
        Go(Step);
        _rig.StepUntil(() => Dialog is not null, 2);
        _rig.Click(Dialog!, "RewardButton");
        _rig.StepUntil(() => !DialogController.Reservated, 6);
        _rig.Game.StepSeconds(3);

        Assert.Equal(int.MaxValue, DataStore.PlayerData.Coin);
        Assert.Equal(0, DataStore.PlayerData.Scrap);
    }

    [Fact]
    public void An_empty_slot_leaves_a_warning_and_the_player_free()
    {
        // Empties the dialog's slot, so stepping in finds nothing to open. The broker must then
        // give back the camera, the reservation and the player's freedom by itself, since no
        // dialog will close to do it.
        Load(500, slots: s => s[(int)Pelloran.Core.Dialog.DialogKind.BrokerReward] = null);
        ComeNear();
        Go(Step, 2);

        Assert.Contains(_rig.Game.Warnings, w => w.Contains("BrokerReward"));
        Assert.False(_rig.Frozen);
        Assert.Same(PlayerCamera.Vcam!.Default, _rig.Live);
        Assert.False(DialogController.Reservated);
        Assert.Equal(500, DataStore.PlayerData.Scrap);
        Assert.Empty(_rig.Game.Errors);
    }
}
