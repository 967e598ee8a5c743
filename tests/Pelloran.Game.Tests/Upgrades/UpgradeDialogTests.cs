/*
 * Tests what the upgrade panel shows and sells in its hammer, storage and worker rows, whether
 * paid by coins, a video or a ticket, along with its lesson for the first hire and its closing.
 * Open loads the rig, hands the panel its settings, pops it up and runs one frame; tests then
 * click inside the game loop and step on. Results are read from the live player data, the save and
 * the analytics log. How the simulated ads behave is fixed when the rig is built, so a test that
 * needs other ads needs another instance, as the nested class has.
 */
using Ostrelle.TambrelKitIntegration;
using Pelloran.Content;
using Pelloran.Content.Tables;
using Pelloran.Content.Upgrades;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Game.Tests.Services;
using Pelloran.Meta;
using Pelloran.Upgrades;

namespace Pelloran.Game.Tests.Upgrades;

/// <summary>
/// The station's upgrade panel with the shipped hammer and storage tables, opened straight (not by standing);
/// its worker row sells the rig's slot "w1" unless a test gives it another.
/// </summary>
public sealed class UpgradeDialogTests : IDisposable
{
    private readonly StorageRig _rig;
    /// <summary>
    /// Counts the calls of the callback given to Popup, which comes when the panel has finished
    /// closing.
    /// </summary>
    private int _closed;

    /// <summary>
    /// The test runner uses this public constructor, so videos are ready and watched to the end
    /// unless a test class picks the private one.
    /// </summary>
    public UpgradeDialogTests() : this("watch", "always") { }

    private UpgradeDialogTests(string outcome, string ready)
    {
        _rig = new StorageRig(o =>
        {
            // An option that is refused fails the test at once, where it would otherwise run with
            // ads it did not ask for.
            Assert.True(o.Set("ads.rewarded.outcome", outcome));
            Assert.True(o.Set("ads.rewarded.ready", ready));
        });
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A row holds level, power, capacity and the price of the next level. Row 0 therefore prices
    /// the hire, here free, and row 1 asks 150 for level 2. The last row's 0 is not a price,
    /// because no level follows it.
    /// </summary>
    private static readonly WorkerLvTableSettings Workers = new(new[]
    {
        new WorkerLvTableSettings.LvData(0, 0, 0, 0), new WorkerLvTableSettings.LvData(1, 1.0f, 10, 150),
        new WorkerLvTableSettings.LvData(2, 1.25f, 15, 400), new WorkerLvTableSettings.LvData(3, 1.5f, 20, 0),
    });

    private static UpgradeDialogSettings Settings(string barnId = StorageRig.StationId, string workerId = StorageRig.WorkerId,
        WorkerLvTableSettings? workers = null, HammerLvTableSettings? hammer = null, BarnLvTableSettings? barn = null) => new()
    {
        City = CityType.City001,
        HammerLvTable = hammer ?? LevelTables.Hammer,
        Worker = new UpgradeDialogSettings.WorkerSettings { LogName = "worker_w1", WorkerName = "Worker", ID = workerId, LvSettings = workers ?? Workers },
        Barn = new UpgradeDialogSettings.BarnSettings { LogName = "storage_s1", ID = barnId, LvSettings = barn ?? LevelTables.Barn },
    };

    /// <summary>
    /// The settings are assigned before Popup, which draws the rows from them. The step afterwards
    /// is needed because coin buttons become clickable one frame after a refresh.
    /// </summary>
    private UpgradeDialog Open(Action? before = null, UpgradeDialogSettings? settings = null)
    {
        _rig.Load(before);
        var dialog = _rig.Station.Dialog!;
        dialog._settings = settings ?? Settings();
        _rig.InLoop(() => dialog.Popup(() => _closed++));
        _rig.Step();
        return dialog;
    }

    private static string[] Texts(UpgradeDialog.Layout row) => [row.Lv!.Value, row.Upgrade!.Value, row.UpgradeCoin!.Value];

    /// <summary>
    /// A button counts as clickable only if it is shown, accepts clicks and also looks enabled; the
    /// look comes from its animator and could differ from the flag.
    /// </summary>
    private static bool Clickable(UpgradeDialog.Layout row) =>
        row.BtnUpgrade!.GameObject.ActiveSelf && row.BtnUpgrade.Interactable && row.BtnUpgrade.GetComponent<UiStateAnimator>()!.State == "Normal";

    private static bool RewardShown(UpgradeDialog.Layout row) => row.BtnReward!.GameObject.ActiveSelf;

    /// <summary>
    /// Clicks run inside the game loop. A click on a disabled button goes through here as well and
    /// is expected to do nothing, which several tests rely on.
    /// </summary>
    private void Click(Button? button) => _rig.InLoop(() => button!.Click());

    /// <summary>
    /// Keeps the upgrade events in the order they were logged, each parameter as name, type and
    /// value, such as "level:i:4".
    /// </summary>
    private List<(string Name, string[] Params)> Upgrades() =>
        _rig.Game.Services.Log.Of("analytics", "logEvent").Where(r => r.Name == "upgrade").Select(r => (r.Name!, ServiceGame.Params(r))).ToList();

    /// <summary>
    /// Reads the save back, so it shows what was written and not what is merely in memory.
    /// </summary>
    private PlayerData SavedPlayer() => _rig.Game.Save.Load(nameof(PlayerData), new PlayerData());

    [Fact]
    public void A_hammer_level_bought_for_coins_is_saved_logged_and_the_row_moves_on()
    {
        // Level 4 costs 260 of the 300 coins and leaves 40. The next price is 560, so the same
        // button must then be disabled.
        var dialog = Open(() => { DataStore.PlayerData.HammerGrade = 3; DataStore.PlayerData.HammerPower = 2f; DataStore.PlayerData.Coin = 300; });
        var row = dialog.HammerRow;
        Assert.Equal(["Lv 3", "Force 2", "260"], Texts(row));
        Assert.True(Clickable(row));

        Click(row.BtnUpgrade);
        Assert.Equal((40, 4, 3.0f), (DataStore.PlayerData.Coin, DataStore.PlayerData.HammerGrade, DataStore.PlayerData.HammerPower));
        _rig.Step();
        var saved = SavedPlayer();
        Assert.Equal((40, 4, 3.0f), (saved.Coin, saved.HammerGrade, saved.HammerPower));
        Assert.Equal(["type:s:hammer", "level:i:4"], Assert.Single(Upgrades()).Params);
        Assert.Equal(["Lv 4", "Force 3", "560"], Texts(row));
        Assert.False(row.BtnUpgrade!.Interactable);
        Assert.Equal("Disable", row.BtnUpgrade.GetComponent<UiStateAnimator>()!.State);

        // Unaffordable: nothing taken, saved or logged.
        Click(row.BtnUpgrade);
        // The direct call passes by the disabled button, so the purchase itself has to check the
        // coins.
        dialog.UpgradeHammer(false);
        Assert.Equal((40, 4), (DataStore.PlayerData.Coin, DataStore.PlayerData.HammerGrade));
        Assert.Single(Upgrades());
    }

    [Fact]
    public void A_storage_level_replaces_the_record_keeping_its_amount_and_a_missing_record_is_made_at_the_second_level()
    {
        var dialog = Open(() =>
        {
            DataStore.PlayerData.Coin = 2500;
            DataStore.PlayerData.Barns.Add(new BarnData { City = CityType.City001, ID = StorageRig.StationId, Grade = 5, Capacity = 800, Amount = 70 });
        });
        var old = DataStore.PlayerData.Barns.Single();
        Assert.Equal(["Lv 5", "Capacity 800", "2.2K"], Texts(dialog.BarnRow));
        Click(dialog.BarnRow.BtnUpgrade);
        var now = DataStore.PlayerData.Barns.Single();
        // A raise puts a new record in place of the old one. Code that holds on to a BarnData
        // across an upgrade is left with the outdated object.
        Assert.NotSame(old, now);
        Assert.Equal((300, 6, 1200, 70), (DataStore.PlayerData.Coin, now.Grade, now.Capacity, now.Amount));
        Assert.Equal(["type:s:storage_s1", "level:i:6"], Assert.Single(Upgrades()).Params);
        _rig.Step();
        Assert.Equal((6, 1200, 70), (SavedPlayer().Barns.Single().Grade, SavedPlayer().Barns.Single().Capacity, SavedPlayer().Barns.Single().Amount));

        // Another island's storage with no record yet: row 1's price, row 2's level.
        dialog._settings = Settings(barnId: "s_other");
        _rig.InLoop(dialog.UpdateUI);
        // Four frames also outlast the 50 ms in which a second click is ignored; with fewer the
        // next purchase could be swallowed.
        _rig.Step(4);
        Assert.Equal(["Lv 1", "Capacity 100", "80"], Texts(dialog.BarnRow));
        Click(dialog.BarnRow.BtnUpgrade);
        var made = DataStore.PlayerData.Barns.Single(b => b.ID == "s_other");
        Assert.Equal((220, 2, 200, 0), (DataStore.PlayerData.Coin, made.Grade, made.Capacity, made.Amount));
    }

    [Fact]
    public void The_first_level_hires_through_the_slot_and_a_raise_upgrades_it_keeping_the_load()
    {
        var dialog = Open(() => DataStore.PlayerData.Coin = 1000);
        var row = dialog.WorkerRow;
        Assert.Equal(["", "Employ", "Free"], Texts(row));
        Assert.True(row.DisableIcon!.Enabled);
        Assert.False(RewardShown(row));
        Assert.True(Clickable(row));
        // As long as the free hire is open, the videos for the hammer and the storage stay hidden;
        // they appear once the worker is hired.
        Assert.False(RewardShown(dialog.HammerRow));
        Assert.False(RewardShown(dialog.BarnRow));

        Click(row.BtnUpgrade);
        Assert.True(_rig.Slot.GameObject.ActiveSelf);
        var hired = _rig.Slot.WorkerData!;
        Assert.Equal((1, 10, 1.0f, 0, 1000), (hired.Grade, hired.Capacity, hired.HammerPower, hired.Amount, DataStore.PlayerData.Coin));
        _rig.Step();
        Assert.Equal(["Lv 1", "Force 1", "150"], Texts(row));
        Assert.False(row.DisableIcon.Enabled);
        Assert.True(RewardShown(row));
        Assert.True(RewardShown(dialog.HammerRow));

        _rig.Step(3);
        // The load is set in the same loop call as the click, so the worker has no frame in which
        // to change it. The new record must carry the 7 over, while 1000 coins less 150 leaves
        // 850.
        _rig.InLoop(() =>
        {
            _rig.Slot.WorkerData!.Amount = 7;
            row.BtnUpgrade!.Click();
        });
        var raised = DataStore.PlayerData.ScrapYardWorkers.Single();
        Assert.Equal((2, 15, 1.25f, 7, 850), (raised.Grade, raised.Capacity, raised.HammerPower, raised.Amount, DataStore.PlayerData.Coin));
        Assert.Equal(2, _rig.Slot.WorkerData!.Grade);
        Assert.Equal(["type:s:worker_w1", "level:i:1"], Upgrades()[0].Params);
        Assert.Equal(["type:s:worker_w1", "level:i:2"], Upgrades()[1].Params);
    }

    /// <summary>
    /// Grade, expected texts, and whether anything is for sale. Level 10 is the last row; a saved
    /// grade of 14 lies past the table and is shown as that row.
    /// </summary>
    public static TheoryData<int, string[], bool> HammerGrades => new()
    {
        { 5, ["Lv 5", "Force 4", "1.2K"], true },
        { 8, ["Lv 8", "Force 8", "12K"], true },
        { 10, ["Lv 10", "Force 12", "0"], false },
        { 14, ["Lv 10", "Force 12", "0"], false },
    };

    [Theory, MemberData(nameof(HammerGrades))]
    public void Hammer_costs_read_in_units_and_the_last_row_or_past_it_sells_nothing(int grade, string[] texts, bool sells)
    {
        var dialog = Open(() =>
        {
            DataStore.PlayerData.Coin = 100_000;
            DataStore.PlayerData.HammerGrade = grade;
            // A hired worker is needed here, because an open free hire would hide the hammer's
            // video button.
            DataStore.PlayerData.ScrapYardWorkers.Add(StorageRig.Worker());
        });
        var row = dialog.HammerRow;
        Assert.Equal(texts, Texts(row));
        Assert.Equal(sells, row.BtnUpgrade!.GameObject.ActiveSelf);
        Assert.Equal(sells, RewardShown(row));
        Assert.True(TutorialForceClickController.TutorialBtnClicked);
        // One purchase by coins and one by video raise the grade by two, so 8 ends exactly on the
        // last row, 10. A grade of 14 stays 14 and is not pulled back to the table's end.
        _rig.InLoop(() => { dialog.UpgradeHammer(false); dialog.UpgradeHammer(true); });
        Assert.Equal(sells ? grade + 2 : grade, DataStore.PlayerData.HammerGrade);
    }

    [Theory]
    [InlineData(8)]
    [InlineData(12)]
    public void Storage_at_or_past_its_last_row_shows_that_row_and_sells_nothing(int grade)
    {
        var dialog = Open(() =>
        {
            DataStore.PlayerData.Coin = 100_000;
            DataStore.PlayerData.Barns.Add(new BarnData { City = CityType.City001, ID = StorageRig.StationId, Grade = grade, Capacity = 2600, Amount = 5 });
            DataStore.PlayerData.ScrapYardWorkers.Add(StorageRig.Worker());
        });
        Assert.Equal(["Lv 8", "Capacity 2600", "0"], Texts(dialog.BarnRow));
        Assert.False(dialog.BarnRow.BtnUpgrade!.GameObject.ActiveSelf);
        Assert.False(RewardShown(dialog.BarnRow));
        _rig.InLoop(() => { dialog.UpgradeBarn(false); dialog.UpgradeBarn(true); });
        // The displayed level is limited to the last row, but the saved grade is left alone: 12
        // remains 12.
        Assert.Equal((grade, 100_000), (DataStore.PlayerData.Barns.Single().Grade, DataStore.PlayerData.Coin));
    }

    [Fact]
    public void A_worker_past_its_table_shows_the_last_row_with_no_buttons_and_buys_nothing()
    {
        var dialog = Open(() =>
        {
            DataStore.PlayerData.Coin = 5000;
            var w = StorageRig.Worker();
            w.Grade = 9;
            DataStore.PlayerData.ScrapYardWorkers.Add(w);
        });
        // Grade 9 is past the last row, level 3, so that row is shown. Its price of 0 reads as
        // Free in the worker row, although no button is there to take it.
        Assert.Equal(["Lv 3", "Force 1.5", "Free"], Texts(dialog.WorkerRow));
        Assert.False(dialog.WorkerRow.BtnUpgrade!.GameObject.ActiveSelf);
        Assert.False(RewardShown(dialog.WorkerRow));
        Assert.True(TutorialForceClickController.TutorialBtnClicked);
        _rig.InLoop(() => dialog.UpgradeWorker(false));
        Assert.Equal((9, 5000), (DataStore.PlayerData.ScrapYardWorkers.Single().Grade, DataStore.PlayerData.Coin));
    }

    [Fact]
    public void With_no_coins_a_free_row_is_enabled_the_free_hire_goes_through_and_free_hammer_and_storage_rows_do_not()
    {
        var hammer = new HammerLvTableSettings(new[] { new HammerLvTableSettings.LvData(1, 1f, 0), new HammerLvTableSettings.LvData(2, 1.5f, 0), new HammerLvTableSettings.LvData(3, 2f, 0) });
        var barn = new BarnLvTableSettings(new[] { new BarnLvTableSettings.LvData(0, 0, 0), new BarnLvTableSettings.LvData(1, 100, 0), new BarnLvTableSettings.LvData(2, 200, 0) });
        var dialog = Open(() => DataStore.PlayerData.Coin = 0, Settings(hammer: hammer, barn: barn));
        Assert.True(Clickable(dialog.HammerRow));
        Assert.True(Clickable(dialog.BarnRow));
        Assert.True(Clickable(dialog.WorkerRow));
        // A price of 0 enables all three buttons, but only the hire accepts it. The hammer and
        // storage purchases refuse, so both stay at level 1.
        _rig.InLoop(() => { dialog.UpgradeHammer(false); dialog.UpgradeBarn(false); dialog.UpgradeWorker(false); });
        Assert.Equal(1, DataStore.PlayerData.HammerGrade);
        Assert.Equal(1, DataStore.PlayerData.Barns.Single().Grade);
        Assert.Equal(1, DataStore.PlayerData.ScrapYardWorkers.Single().Grade);
    }

    [Fact]
    public void The_first_station_teaches_the_free_hire_and_lets_go_after_it()
    {
        var dialog = Open(() => DataStore.PlayerData.Coin = 5000, Settings(barnId: UpgradeDialog.Upgrade01ID));
        // The lesson needs three things together: this station's id, a hire that is still free,
        // and a worker slot that exists. The two tests that follow each take one of them away.
        Assert.True(dialog.IsTutorialMode());
        Assert.False(TutorialForceClickController.TutorialBtnClicked);
        Assert.False(dialog.CloseButton!.Interactable);
        Assert.Equal("Disable", dialog.CloseButton.GetComponent<UiStateAnimator>()!.State);
        Assert.True(dialog.TutorialArrow!.ActiveSelf);
        // With 5000 coins the row is affordable, so it is the lesson that blocks it and not the
        // price.
        Assert.False(Clickable(dialog.HammerRow));
        Assert.False(Clickable(dialog.BarnRow));
        Assert.False(RewardShown(dialog.HammerRow) || RewardShown(dialog.BarnRow) || RewardShown(dialog.WorkerRow));
        Assert.True(Clickable(dialog.WorkerRow));

        Click(dialog.CloseButton);
        Click(dialog.HammerRow.BtnUpgrade);
        // Neither the blocked close button nor the blocked hammer button has had any effect.
        Assert.Equal((0, 1), (_closed, DataStore.PlayerData.HammerGrade));

        Click(dialog.WorkerRow.BtnUpgrade);
        _rig.Step();
        Assert.False(dialog.IsTutorialMode());
        Assert.True(TutorialForceClickController.TutorialBtnClicked);
        Assert.True(dialog.CloseButton.Interactable);
        Assert.False(dialog.TutorialArrow.ActiveSelf);
        Assert.True(Clickable(dialog.HammerRow));
        Assert.True(RewardShown(dialog.HammerRow));
    }

    [Fact]
    public void Another_station_with_a_free_hire_is_no_lesson_but_hides_the_hammer_and_storage_videos()
    {
        // Only the id differs from the lesson's case. The videos are hidden all the same, since
        // that depends on the free hire and not on the station.
        var dialog = Open(() => DataStore.PlayerData.Coin = 5000, Settings(barnId: "c1_storage_002"));
        Assert.False(dialog.IsTutorialMode());
        Assert.True(TutorialForceClickController.TutorialBtnClicked);
        Assert.True(dialog.CloseButton!.Interactable);
        Assert.False(dialog.TutorialArrow!.ActiveSelf);
        Assert.True(Clickable(dialog.HammerRow));
        Assert.False(RewardShown(dialog.HammerRow) || RewardShown(dialog.BarnRow));
    }

    [Fact]
    public void Without_the_worker_slot_the_first_station_is_no_lesson_and_the_hire_charges_nothing()
    {
        // The hire costs 150 here and 500 coins would cover it, so unchanged coins can only mean
        // that the missing slot stopped the purchase before payment.
        var table = new WorkerLvTableSettings(new[] { new WorkerLvTableSettings.LvData(0, 0, 0, 150), new WorkerLvTableSettings.LvData(1, 1f, 10, 400) });
        var dialog = Open(() => DataStore.PlayerData.Coin = 500, Settings(barnId: UpgradeDialog.Upgrade01ID, workerId: "nobody", workers: table));
        Assert.False(dialog.IsTutorialMode());
        Assert.True(dialog.CloseButton!.Interactable);
        Click(dialog.WorkerRow.BtnUpgrade);
        Assert.Equal(500, DataStore.PlayerData.Coin);
        Assert.Empty(DataStore.PlayerData.ScrapYardWorkers);
        Assert.Contains(_rig.Game.Warnings, w => w.Contains("nobody", StringComparison.Ordinal));

        // A free row with no slot is not a lesson either: the panel can still be closed.
        dialog._settings = Settings(barnId: UpgradeDialog.Upgrade01ID, workerId: "nobody");
        // The default table makes the hire free again. A lesson now would lock the close button
        // while waiting for a hire that cannot happen.
        _rig.InLoop(dialog.UpdateUI);
        Assert.False(dialog.IsTutorialMode());
        Assert.True(dialog.CloseButton.Interactable);
    }

    /// <summary>
    /// Frames between the two clicks, then levels bought: two frames fall within 50 ms and lose the
    /// second click, four are enough for both.
    /// </summary>
    public static TheoryData<int, int> Gaps => new() { { 2, 1 }, { 4, 2 } };

    [Theory, MemberData(nameof(Gaps))]
    public void Clicks_within_50_ms_count_once(int frames, int bought)
    {
        var dialog = Open(() => { DataStore.PlayerData.Coin = 100_000; DataStore.PlayerData.ScrapYardWorkers.Add(StorageRig.Worker()); });
        Click(dialog.HammerRow.BtnUpgrade);
        _rig.Step(frames);
        Click(dialog.HammerRow.BtnUpgrade);
        // The grade starts at 1, hence the added one.
        Assert.Equal(1 + bought, DataStore.PlayerData.HammerGrade);
    }

    [Fact]
    public void A_coin_button_comes_clickable_a_frame_after_the_refresh()
    {
        var dialog = Open(() => { DataStore.PlayerData.Coin = 10; DataStore.PlayerData.ScrapYardWorkers.Add(StorageRig.Worker()); });
        var button = dialog.HammerRow.BtnUpgrade!;
        Assert.False(button.Interactable);
        _rig.InLoop(() =>
        {
            DataStore.PlayerData.Coin = 100;
            dialog.UpdateUI();
            // In the frame of the refresh the button already looks enabled but does not yet accept
            // a click. Code that refreshes and clicks has to let a frame pass in between.
            Assert.Equal("Normal", button.GetComponent<UiStateAnimator>()!.State);
            Assert.False(button.Interactable);
        });
        _rig.Step();
        Assert.True(button.Interactable);
    }

    public sealed class NeverReady : IDisposable
    {
        /// <summary>
        /// Wraps an instance whose videos never become ready, so that a wait for one lasts until
        /// something ends it. Being nested, this class can use the private helpers and the private
        /// constructor.
        /// </summary>
        private readonly UpgradeDialogTests _t = new("watch", "never");

        public void Dispose() => _t.Dispose();

        [Fact]
        public void A_purchase_click_in_a_video_wait_is_ignored_and_a_close_ends_the_wait_and_shuts_the_panel()
        {
            var dialog = _t.Open(() => { DataStore.PlayerData.Coin = 100_000; DataStore.PlayerData.ScrapYardWorkers.Add(StorageRig.Worker()); });
            var reward = dialog.HammerRow.BtnReward!;
            _t.Click(reward.Inner);
            _t._rig.Step(5);
            Assert.True(reward.IsLoading);
            Assert.True(dialog.IsProcessing);
            _t.Click(dialog.HammerRow.BtnUpgrade);
            _t.Click(dialog.BarnRow.BtnUpgrade);
            // Coins are plentiful, so it is the running video wait that turns both purchases away.
            Assert.Equal((1, 1), (DataStore.PlayerData.HammerGrade, DataStore.PlayerData.Barns.Single().Grade));

            _t._rig.Step(5);
            _t.Click(dialog.CloseButton);
            _t._rig.Step();
            Assert.False(reward.IsLoading);
            Assert.True(reward.Interactive);
            Assert.False(dialog.IsProcessing);
            Assert.Equal(1, DataStore.PlayerData.HammerGrade);
            // The wait ends within one frame of the close click, but the callback comes only after
            // the panel's closing time, between 0.2 and 0.3 s later.
            Assert.Equal(0, _t._closed);
            _t._rig.StepSeconds(0.2);
            Assert.Equal(0, _t._closed);
            _t._rig.StepSeconds(0.1);
            Assert.Equal(1, _t._closed);
            Assert.False(dialog.IsShowing);

            // Opened again, each click buys once.
            _t._rig.InLoop(() => dialog.Popup(() => _t._closed++));
            // A handler left over from the first opening would buy a second level per click, so
            // the grade is checked after each one.
            _t._rig.Step(2);
            _t.Click(dialog.HammerRow.BtnUpgrade);
            Assert.Equal(2, DataStore.PlayerData.HammerGrade);
            _t._rig.Step(4);
            _t.Click(dialog.HammerRow.BtnUpgrade);
            Assert.Equal(3, DataStore.PlayerData.HammerGrade);
        }
    }

    [Fact]
    public void A_watched_video_grants_the_level_free_and_a_ticket_pays_instead()
    {
        var dialog = Open(() => { DataStore.PlayerData.Coin = 0; DataStore.PlayerData.ScrapYardWorkers.Add(StorageRig.Worker()); });
        _rig.InLoop(() => dialog.OnClick(UpgradeDialog.BtnKind.StorageReward));
        // Six seconds let the simulated video run to its end; the level is granted only after
        // that, at no cost in coins.
        _rig.StepSeconds(6);
        Assert.False(dialog.IsProcessing);
        Assert.Equal((2, 0), (DataStore.PlayerData.Barns.Single().Grade, DataStore.PlayerData.Coin));
        Assert.Single(_rig.Game.Services.Log.Of("ads", "showReward"));
        Assert.True(dialog.BarnRow.BtnReward!.Interactive);

        DataStore.TicketData.VideoTicket = 1;
        var shows = _rig.Game.Services.Log.Of("ads", "showReward").Count;
        _rig.InLoop(() => dialog.OnClick(UpgradeDialog.BtnKind.HammerReward));
        // With a ticket the level comes within the same loop call: the ticket goes from 1 to 0,
        // and the count of videos shown stays where it was.
        Assert.Equal((2, 0), (DataStore.PlayerData.HammerGrade, DataStore.TicketData.VideoTicket));
        Assert.Equal(shows, _rig.Game.Services.Log.Of("ads", "showReward").Count);
    }
}
