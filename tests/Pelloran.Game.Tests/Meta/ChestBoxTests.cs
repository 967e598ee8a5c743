/*
 * Follows a chest through filling, visiting, opening and closing on a shop rig. A test first
 * writes the save values it needs, then Build creates the chest and starts it, Visit walks the
 * player up until the dialog appears, and the Press helpers click its buttons. The time at which
 * the chest is full is kept in the save as Unix seconds under Key, and a separate flag records
 * whether the dialog has been seen. Notices go to a recorder installed as the static notification
 * platform before each test.
 */
using System.Numerics;
using Pelloran.Content.Meta;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Meta;
using Pelloran.Scrap;

namespace Pelloran.Game.Tests.Meta;

/// <summary>A chest on the stand-in ground's west plate with the shipped settings, its notices recorded.</summary>
public sealed class ChestBoxTests : IDisposable
{
    private const string Key = "c1_chest_001";
    private static readonly Vector3 At = new(-10, 0, 0);
    private static readonly Vector3 Away = new(0, 0, -8);

    private readonly ShopRig _shop = new();
    private readonly Recording _notices = new();
    private ChestBoxController _chest = null!;

    public ChestBoxTests()
    {
        // The platform is set before the manager is initialized, so the recorder is in place from
        // the first notice on.
        LocalNotificationManager.Platform = _notices;
        // The start-up does this in the game; it schedules the queue at each pause.
        _shop.Game.InLoop(() => { NotificationManager.Initialize(); return 0; });
    }

    public void Dispose() => _shop.Dispose();

    private sealed class Recording : ILocalNotification
    {
        public readonly List<(string Title, string Message, long Elapsed)> Set = new();
        void ILocalNotification.Set(string title, string message, long elapsedTime) => Set.Add((title, message, elapsedTime));
        /// <summary>
        /// Clearing the list here makes Set reflect what is currently scheduled, not everything
        /// ever requested.
        /// </summary>
        public void RemoveAll() => Set.Clear();
    }

    /// <summary>
    /// Values the chest should find at its start have to be saved before this call. Settings left
    /// out mean the shipped ones, while useDefault: false passes a real null to the chest, whatever
    /// settings holds. PlayMode follows one frame after the object is created, and one more frame
    /// lets its effects show.
    /// </summary>
    private void Build(ChestBoxSettings? settings = null, bool useDefault = true)
    {
        var s = useDefault ? settings ?? ChestBoxTemplates.Settings() : null;
        _chest = _shop.Game.InLoop(() =>
        {
            var cell = new GameObject("ChestCell");
            cell.Transform.Position = At;
            var template = new Template("Chest", () => ChestBoxTemplates.Build("ChestBox", cell.Transform, s, Key).GameObject);
            return EngineObject.Instantiate(template).GetComponent<ChestBoxController>()!;
        });
        _shop.Step();
        _shop.Game.InLoop(() => { _chest.PlayMode(); return 0; });
        _shop.Step();
    }

    private long Now => UnixTime.GetCurrent();
    /// <summary>
    /// A missing entry reads as 0, a moment long past, so it cannot be taken for a time still to
    /// come.
    /// </summary>
    private long SavedKey => _shop.Game.Save.Load(Key, 0L);
    private ChestBoxDialog? Dialog => _shop.Rig.Shown<ChestBoxDialog>();
    private bool TimerShown => _chest.TimerObject!.ActiveInHierarchy;

    /// <summary>
    /// The player is warped away first so that the second warp counts as a new arrival even when
    /// called from beside the chest. The dialog has two seconds to appear, and 0.3 s more pass
    /// before a test reads or presses anything.
    /// </summary>
    private void Visit()
    {
        _shop.Player.Agent.Warp(Away);
        _shop.StepSeconds(0.1);
        _shop.Player.Agent.Warp(At + new Vector3(0, 0, -1.2f));
        _shop.StepUntil(() => Dialog is not null, 2);
        _shop.StepSeconds(0.3);
    }

    private void PressOpen() => _shop.Game.Click("ChestBoxCanvas/Body/OpenButton");
    private void PressClose() => _shop.Game.Click("ChestBoxCanvas/Body/Close");

    /// <summary>The chest dialog has been seen once, so the countdown shows and a visit may pay.</summary>
    private void SeenBefore() => _shop.Game.Save.Save(ChestBoxController.FirstDialogOpenKey, true);

    [Fact]
    public void A_new_chest_saves_its_full_time_queues_its_notice_and_shows_no_countdown()
    {
        Build();
        // 86400 seconds are one day. The extra second allows for the clock ticking over during the
        // build.
        Assert.InRange(SavedKey, ShopRig.WUnix + 86400, ShopRig.WUnix + 86400 + 1);
        Assert.Equal(SavedKey, _chest.TargetTime);
        // The fallback is true, so reading false proves that the chest wrote the flag itself.
        Assert.False(_shop.Game.Save.Load(ChestBoxController.FirstDialogOpenKey, true));
        _shop.StepSeconds(0.5);
        Assert.False(TimerShown);

        // Queued notices reach the platform at a pause, so the recorder is checked after one is
        // sent.
        _shop.Game.Host.SendPause(true);
        _shop.Step();
        Assert.Contains((ChestBoxController.Title, ChestBoxController.Message, 86400L), _notices.Set);
    }

    [Fact]
    public void The_first_visit_restarts_the_fill_cannot_open_and_afterwards_the_countdown_shows()
    {
        // The saved time is already past, yet the unseen dialog makes the first visit start a new
        // fill instead of paying.
        _shop.Game.Save.Save(Key, ShopRig.WUnix - 100);
        Build();
        // The 30 seconds tell the two moments apart: a fill restarted at build time would end 30
        // seconds too early for the range below.
        _shop.Game.Wall.Advance(TimeSpan.FromSeconds(30));
        Visit();
        Assert.InRange(SavedKey, Now + 86400, Now + 86400 + 1);
        Assert.False(Dialog!.CoinTextLayout!.ActiveSelf);
        // The clock text has no place for days, so exactly 24 hours reads as 00:00:00 and a second
        // later as 23:59:59.
        Assert.Contains(Dialog.BtnText!.Value, new[] { "00:00:00", "23:59:59" });
        var coins = DataStore.PlayerData.Coin;
        // The press has no effect on a chest that is not full: the dialog stays, and the coins are
        // compared after it closes.
        PressOpen();
        _shop.StepSeconds(1);
        Assert.NotNull(Dialog);

        PressClose();
        _shop.StepUntil(() => Dialog is null, 1);
        _shop.Step(2);
        Assert.Equal(coins, DataStore.PlayerData.Coin);
        Assert.True(_shop.Game.Save.Load(ChestBoxController.FirstDialogOpenKey, false));
        Assert.True(TimerShown);
        Assert.Equal("23:59:59", _chest.TimerText!.Value);
        Assert.False(_shop.Player.MoveStop);
    }

    [Fact]
    public void A_chest_turning_full_in_the_open_dialog_turns_pink_and_opens_there()
    {
        SeenBefore();
        Build();
        // Build has stored a full day, so the shorter time is written over it, and the flag makes
        // the running chest read the save again.
        _shop.Game.Save.Save(Key, Now + 2);
        _shop.Game.InLoop(() => { ChestBoxController.ForceChangeTimer = true; return 0; });
        Visit();
        var base_ = Dialog!.BaseImage!;
        Assert.Equal(0.755f, base_.Color.R, 3);
        Assert.Equal(0.755f, base_.Color.B, 3);
        Assert.Equal(1f, base_.Color.A, 3);
        Assert.False(Dialog.ButtonAnimator!.Enabled);
        Assert.Matches("^00:00:0[12]$", Dialog.BtnText!.Value);
        Assert.False(Dialog.CoinTextLayout!.ActiveSelf);
        // Still filling, so the press leaves the result at None and the dialog open for the second
        // press below.
        PressOpen();
        Assert.Equal(ChestBoxDialog.Result.None, Dialog.DialogResult);

        // The dialog has to change while it stays open: colour, button animation and coin line
        // switch together with the text.
        _shop.StepUntil(() => Dialog.BtnText.Value == ChestBoxDialog.OpenNow, 3);
        Assert.Equal(ChestBoxDialog.FullColor.R, base_.Color.R, 3);
        Assert.Equal(ChestBoxDialog.FullColor.G, base_.Color.G, 3);
        Assert.Equal(ChestBoxDialog.FullColor.B, base_.Color.B, 3);
        Assert.True(Dialog.ButtonAnimator.Enabled);
        Assert.Equal("Normal", Dialog.ButtonAnimator.State);
        Assert.True(Dialog.CoinTextLayout.ActiveSelf);
        Assert.Equal("40", Dialog.CoinText!.Value);

        var coins = DataStore.PlayerData.Coin;
        PressOpen();
        _shop.StepUntil(() => Dialog is null, 2);
        _shop.Step();
        Assert.Equal(coins + 40, DataStore.PlayerData.Coin);
    }

    [Fact]
    public void Opening_a_full_chest_plays_the_lid_then_pays_saves_and_queues_the_next_notice()
    {
        SeenBefore();
        _shop.Game.Save.Save(Key, ShopRig.WUnix - 10);
        Build();
        _shop.StepSeconds(0.1);
        Assert.Equal(ChestBoxController.OpenNow, _chest.TimerText!.Value);
        Visit();
        var dialog = Dialog!;
        Assert.True(dialog.CoinTextLayout!.ActiveSelf);
        Assert.Equal(ChestBoxDialog.OpenNow, dialog.BtnText!.Value);
        var coins = DataStore.PlayerData.Coin;
        // Taken before the press so that the later comparison proves a write caused by the
        // opening.
        var writes = _shop.Game.Save.WriteCount;

        PressOpen();
        var pressed = Time.Elapsed;
        Assert.True(dialog.Animator!.IsPlaying(dialog.Clips.Open!));
        // The body starting to shrink marks the closing, which should come 0.2 s after the lid
        // animation ends. The tolerance is three frames.
        _shop.StepUntil(() => dialog.Body!.LocalScale.X < 0.99f, 2);
        Assert.Equal(ChestBoxTemplates.OpenTime + 0.2, Time.Elapsed - pressed, 3.0 / 60);
        _shop.StepUntil(() => Dialog is null, 1);
        _shop.Step();
        Assert.Equal(coins + 40, DataStore.PlayerData.Coin);
        Assert.NotNull(_shop.Player.GetComponentInChildren<GoldPopupper>());
        Assert.Equal("+40", _shop.Player.GetComponentInChildren<GoldPopupper>()!.Count!.Value);
        // The coins are in memory once the dialog has gone; one more frame passes before the save
        // is checked.
        _shop.Step();
        Assert.True(_shop.Game.Save.WriteCount > writes);
        Assert.Equal(coins + 40, _shop.Rig.S.Saved("PlayerData", "Coin")!.Value.GetInt32());
        Assert.InRange(SavedKey, Now + 86400, Now + 86400 + 1);

        _shop.Game.Host.SendPause(true);
        _shop.Step();
        // The notice may be a second off from a full day because time passes between the payment
        // and the pause.
        Assert.Contains(_notices.Set, n => n.Title == ChestBoxController.Title && n.Message == ChestBoxController.Message && Math.Abs(n.Elapsed - 86400) <= 1);
    }

    [Fact]
    public void Close_then_open_within_five_seconds_only_closes()
    {
        SeenBefore();
        _shop.Game.Save.Save(Key, ShopRig.WUnix - 10);
        Build();
        Visit();
        var coins = DataStore.PlayerData.Coin;
        var dialog = Dialog!;
        // The buttons are clicked directly, one after the other, so the second click arrives while
        // the dialog is still closing. The first decides the outcome: no coins are paid and the
        // full time is not restarted.
        _shop.Game.InLoop(() => { dialog.BtnClosed!.Click(); return 0; });
        _shop.Game.InLoop(() => { dialog.BtnReward!.Click(); return 0; });
        _shop.StepUntil(() => Dialog is null, 2);
        _shop.StepSeconds(0.5);
        // The overlay goes with the dialog: nothing is left dimming the map.
        Assert.Null(Engine.UI.UiSystem.Get().Find(ChestBoxTemplates.CanvasName));
        Assert.Equal(coins, DataStore.PlayerData.Coin);
        Assert.Equal(ShopRig.WUnix - 10, SavedKey);
    }

    /// <summary>
    /// Divided by the factor of four, the rows are 10, 47 and 576. Level 40 lies past the table and
    /// takes the last row.
    /// </summary>
    public static TheoryData<int, int> Coins => new() { { 1, 40 }, { 12, 188 }, { 40, 2304 } };

    [Theory]
    [MemberData(nameof(Coins))]
    public void The_coins_are_four_times_the_levels_efficiency_row_the_last_row_past_the_table(int lv, int coin)
    {
        // LvCount counts from zero, so level 1 is stored as 0.
        DataStore.PlayerData.LvCount = lv - 1;
        Assert.Equal(coin, ChestBoxTemplates.Settings().GetCoin());
    }

    [Fact]
    public void A_jump_past_the_full_time_and_the_debug_timer_show_on_the_next_frames()
    {
        SeenBefore();
        Build();
        // A full day left reads 00:00:00 for its first second.
        _shop.Step(2);
        Assert.Equal("00:00:00", _chest.TimerText!.Value);
        _shop.StepSeconds(1);
        Assert.Equal("23:59:59", _chest.TimerText.Value);
        // A jump of the clock is noticed without help, since the remaining time is worked out from
        // the current time.
        _shop.Game.Wall.Advance(TimeSpan.FromDays(2));
        _shop.Step(2);
        Assert.Equal(ChestBoxController.OpenNow, _chest.TimerText.Value);

        _shop.Game.InLoop(() =>
        {
            // A changed save entry needs the flag, which the chest clears once it has read the new
            // time. Sixty seconds left read as 00:01:00.
            Stores.RequireSave().Save(Key, UnixTime.GetCurrent() + 60);
            ChestBoxController.ForceChangeTimer = true;
            return 0;
        });
        _shop.Step(2);
        Assert.Equal("00:01:00", _chest.TimerText.Value);
        Assert.False(ChestBoxController.ForceChangeTimer);
    }

    [Fact]
    public void An_unreadable_full_time_is_warned_and_reads_as_a_full_chest()
    {
        SeenBefore();
        // Text stands where a number is expected, so the load fails, and the chest counts as full
        // instead of waiting forever.
        _shop.Game.Save.Save(Key, "tomorrow");
        Build();
        _shop.Step(2);
        Assert.Equal(ChestBoxController.OpenNow, _chest.TimerText!.Value);
        Assert.Contains(_shop.Game.Warnings, w => w.Contains(Key, StringComparison.Ordinal));
    }

    [Fact]
    public void An_unreadable_seen_flag_reads_as_never_seen()
    {
        // A text is no boolean, so the flag falls back to false and the countdown stays hidden, as
        // for a new chest.
        _shop.Game.Save.Save(ChestBoxController.FirstDialogOpenKey, "yes");
        Build();
        Assert.False(_chest.IsDialogOpens);
        _shop.StepSeconds(0.3);
        Assert.False(TimerShown);
    }

    [Fact]
    public void Missing_settings_fill_in_a_day_with_factor_four_and_are_warned()
    {
        // Passes null settings. The chest then falls back to a one-day fill and a factor of four,
        // and the warning names the missing settings.
        Build(useDefault: false);
        Assert.InRange(SavedKey, ShopRig.WUnix + 86400, ShopRig.WUnix + 86400 + 1);
        Assert.Contains(_shop.Game.Warnings, w => w.Contains("ChestBoxSettings", StringComparison.Ordinal));
        Assert.Equal(4f, _chest.Settings.ScaleFactor);
    }
}
