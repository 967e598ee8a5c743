/*
 * Runs an upgrade panel that stays alive between openings. Popup merges the button clicks into one
 * stream feeding OnClick, which either closes the panel or starts a single purchase at a time
 * through Handle. A purchase reads the saved grade, takes the price from that grade's table row,
 * stores or hands on the values of the next row, then redraws through UpdateUI. The saved player
 * data is the shared state, so the rows are computed from it on each refresh rather than cached
 * here. Close drops the clicks, shrinks the body and then runs the callback given to Popup, which
 * the storage station waits for.
 */
using System.Globalization;
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Engine.UI;
using Pelloran.Meta;
using Pelloran.Services;
using R3;

namespace Pelloran.Upgrades;

/// <summary>
/// One island's upgrade panel: the player's hammer, the island's worker and its storage, each a level up for
/// coins or for a video. On the first station, while the worker is still free, only the hire can be pressed.
/// </summary>
public sealed class UpgradeDialog : Behaviour
{
    /// <summary>The storage whose panel teaches the hire.</summary>
    public const string Upgrade01ID = "c1_storage_001";

    public const string FreeText = "Free";
    public const string EmployText = "Employ";
    public const float TweenTime = 0.25f;
    /// <summary>
    /// The window is shared by the merged buttons, so a press on one also swallows a press on
    /// another within 50 ms.
    /// </summary>
    public static readonly TimeSpan ClickThrottle = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Tags each click in the merged stream, so that one handler can tell which button it came
    /// from.
    /// </summary>
    public enum BtnKind
    {
        Close = 0,
        WorkerCoin = 1,
        WorkerReward = 2,
        StorageCoin = 3,
        StorageReward = 4,
        HammerCoin = 5,
        HammerReward = 6,
    }

    /// <summary>The widgets of one row.</summary>
    public class Layout
    {
        public Text? Lv;
        public Text? Upgrade;
        public Text? UpgradeCoin;
        public Button? BtnUpgrade;
        public UpgradeRewardBtn? BtnReward;

        /// <summary>
        /// Stamp of the row's newest button refresh. SetCoinButton compares it after its wait, and
        /// HideButtons raises it to void a refresh still waiting.
        /// </summary>
        internal int Version;
    }

    public sealed class WorkerLayout : Layout
    {
        public Image? DisableIcon;
        public Text? WorkerName;
    }

    internal UpgradeDialogSettings? _settings;
    internal GameObject? _root;
    internal Transform? _body;
    internal Layout _hammer = new();
    internal WorkerLayout _worker01 = new();
    internal Layout _barn = new();
    internal Button? _btnClose;
    internal GameObject? _tutorialArrow;

    /// <summary>
    /// Held from Popup until Close takes it, so it runs at most once per opening.
    /// </summary>
    private Action? OnClosed;
    /// <summary>
    /// The live click subscription of the current opening; null before the first Popup and after
    /// Close.
    /// </summary>
    private IDisposable? BtnClickers;

    /// <summary>
    /// True from an accepted purchase click until Handle ends, which for a reward spans the whole
    /// video. Close ignores it.
    /// </summary>
    public bool IsProcessing { get; private set; }

    public bool IsShowing => (_root ?? GameObject).ActiveSelf;

    public UpgradeDialogSettings? Settings => _settings;
    public Layout HammerRow => _hammer;
    public WorkerLayout WorkerRow => _worker01;
    public Layout BarnRow => _barn;
    public Button? CloseButton => _btnClose;
    public GameObject? TutorialArrow => _tutorialArrow;
    public Transform? Body => _body;

    protected override void Awake()
    {
        // Starts at zero scale so the first opening grows from nothing, as later ones do.
        if (_body is not null) _body.LocalScale = Vector3.Zero;
        _root?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        BtnClickers?.Dispose();
        BtnClickers = null;
    }

    private CityType City => _settings?.City ?? CityType.City001;

    // ---------------- opening ----------------

    /// <summary>Opens the panel; <paramref name="onClosed"/> runs once it has closed.</summary>
    public void Popup(Action? onClosed)
    {
        // Hidden first; UpdateUI below shows it again if the hire is still pending.
        _tutorialArrow?.SetActive(false);
        OnClosed = onClosed;
        // An opening without a Close in between would otherwise leave two subscriptions, and one
        // press would reach OnClick twice.
        BtnClickers?.Dispose();
        var sources = new[]
        {
            Source(_btnClose, BtnKind.Close),
            Source(_hammer.BtnUpgrade, BtnKind.HammerCoin),
            Source(_hammer.BtnReward, BtnKind.HammerReward),
            Source(_worker01.BtnUpgrade, BtnKind.WorkerCoin),
            Source(_worker01.BtnReward, BtnKind.WorkerReward),
            Source(_barn.BtnUpgrade, BtnKind.StorageCoin),
            Source(_barn.BtnReward, BtnKind.StorageReward),
        };
        if (_btnClose is not null) _btnClose.Interactable = !IsTutorialMode();
        // ThrottleFirst passes the first click and drops the rest of the window. Merging before
        // throttling is what makes the limit cover the panel as a whole.
        BtnClickers = Observable.Merge(sources)
            .ThrottleFirst(ClickThrottle, LoopTimeProvider.Instance)
            .Subscribe(OnClick);

        // Zeroed before the object is activated, so the panel isn't seen at full size before the
        // tween starts.
        if (_body is not null) _body.LocalScale = Vector3.Zero;
        (_root ?? GameObject).SetActive(true);
        UpdateUI();
        _body?.TweenLocalScale(Vector3.One, TweenTime).SetEase(Ease.OutQuint).SetLink(GameObject);
    }

    private Observable<BtnKind> Source(Button? button, BtnKind kind)
    {
        // A missing widget yields a stream that never emits, so Merge still gets an entry for each
        // button.
        if (button is null) return Observable.Empty<BtnKind>();
        // Clears what earlier openings attached. Listeners added to this button from elsewhere are
        // lost too, so other code should not rely on them past a Popup.
        button.OnClick.RemoveAllListeners();
        return button.OnClickAsObservable().TakeUntilDestroy(this).Select(_ => kind);
    }

    private Observable<BtnKind> Source(UpgradeRewardBtn? button, BtnKind kind)
    {
        if (button is null) return Observable.Empty<BtnKind>();
        button.RemoveAllListeners();
        return button.OnClickAsObservable().TakeUntilDestroy(this).Select(_ => kind);
    }

    // ---------------- refresh ----------------

    public void UpdateUI()
    {
        // The mode is worked out afresh on each refresh, so the hire itself releases the close
        // button and removes the arrow through the UpdateUI at the end of UpgradeWorker.
        if (IsTutorialMode())
        {
            TutorialForceClickController.TutorialBtnClicked = false;
            Trigger(_btnClose, "Disable");
            if (_btnClose is not null) _btnClose.Interactable = false;
            if (_tutorialArrow is { ActiveSelf: false }) _tutorialArrow.SetActive(true);
        }
        else
        {
            TutorialForceClickController.TutorialBtnClicked = true;
            Trigger(_btnClose, "Normal");
            if (_btnClose is not null) _btnClose.Interactable = true;
            if (_tutorialArrow is { ActiveSelf: true }) _tutorialArrow.SetActive(false);
        }
        SetHammerUI(_hammer);
        SetWorkerUI(_worker01);
        SetBarnUI(_barn);
    }

    /// <summary>
    /// The refresh is not awaited: texts and visibility are written before this returns, while the
    /// coin button's Interactable follows a frame later.
    /// </summary>
    public void SetHammerUI(Layout hammer) => Guard(SetHammerUIAsync(hammer));
    public void SetWorkerUI(WorkerLayout worker) => Guard(SetWorkerUIAsync(worker));
    public void SetBarnUI(Layout barn) => Guard(SetBarnUIAsync(barn));

    private static void Guard(Task refresh) => refresh.Forget();

    /// <summary>
    /// The grade is used directly as the row index and held inside the table: with 6 rows, grade 9
    /// reads row 5 and grade -1 reads row 0. The table needs at least one row, because Math.Clamp
    /// throws when the maximum is below the minimum.
    /// </summary>
    private static T Row<T>(IReadOnlyList<T> table, int grade) => table[Math.Clamp(grade, 0, table.Count - 1)];

    // At or past the last row nothing more is sold.
    private static bool IsTop<T>(IReadOnlyList<T> table, int grade) => grade >= table.Count - 1;

    private static string Cost(int cost) => IntExtensions.ToUnitFormat(cost, 1);

    private static string Num(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    private int Coin => DataStore.PlayerData.Coin;

    public async Task SetHammerUIAsync(Layout row)
    {
        if (_settings is null) return;
        var table = _settings.HammerLvTable.LvTable;
        var grade = DataStore.PlayerData.HammerGrade;
        // The current level's row also carries the price of leaving it, so the level, force and
        // cost shown come from the same row.
        var r = Row(table, grade);
        Write(row, "Lv " + Num(r.Lv), "Force " + Num(r.Power), Cost(r.Cost));
        row.BtnReward?.UpdateUI();
        // The video offer stays hidden until the worker row has a price, on any station and not
        // just the tutorial one.
        row.BtnReward?.GameObject.SetActive(!IsWorkerFree());
        // Must come after the reward button's SetActive, which could otherwise show it again at
        // the top level.
        if (IsTop(table, grade)) { HideButtons(row); return; }
        await SetCoinButton(row, Coin >= r.Cost && !IsTutorialMode());
    }

    public async Task SetWorkerUIAsync(WorkerLayout row)
    {
        if (_settings is null) return;
        row.BtnReward?.UpdateUI();
        var table = _settings.WorkerLvTable.LvTable;
        var grade = WorkerGrade();
        var r = GetWorkerData();
        // Row 0 stands for "not hired": no level text, and the hire label in place of the force.
        // The free label depends on the price alone, not on the level.
        Write(row, r.Lv == 0 ? "" : "Lv " + Num(r.Lv), r.Lv == 0 ? EmployText : "Force " + Num(r.Power), r.Cost == 0 ? FreeText : Cost(r.Cost));
        if (row.WorkerName is not null) row.WorkerName.Value = _settings.WorkerName;
        if (row.DisableIcon is not null) row.DisableIcon.Enabled = r.Lv == 0;
        // A free row needs no video, so only the coin button is offered.
        row.BtnReward?.GameObject.SetActive(r.Cost != 0);
        if (IsTop(table, grade)) { HideButtons(row); return; }
        row.BtnUpgrade?.GameObject.SetActive(true);
        // Unlike the other two rows this ignores the tutorial mode, which leaves the hire as the
        // pressable purchase. At cost 0 a balance of 0 is enough.
        await SetCoinButton(row, Coin >= r.Cost);
    }

    public async Task SetBarnUIAsync(Layout row)
    {
        if (_settings is null) return;
        var table = _settings.BarnLvTable.LvTable;
        // Without a saved record this is 1, the same default UpgradeBarn uses, so the price shown
        // is the price charged.
        var grade = BarnGrade();
        var r = Row(table, grade);
        Write(row, "Lv " + Num(r.Lv), "Capacity " + Num(r.Capacity), Cost(r.Cost));
        row.BtnReward?.UpdateUI();
        row.BtnReward?.GameObject.SetActive(!IsWorkerFree());
        if (IsTop(table, grade)) { HideButtons(row); return; }
        await SetCoinButton(row, Coin >= r.Cost && !IsTutorialMode());
    }

    private static void Write(Layout row, string lv, string upgrade, string cost)
    {
        if (row.Lv is not null) row.Lv.Value = lv;
        if (row.Upgrade is not null) row.Upgrade.Value = upgrade;
        if (row.UpgradeCoin is not null) row.UpgradeCoin.Value = cost;
    }

    private static void HideButtons(Layout row)
    {
        // Makes a SetCoinButton still waiting its frame give up, so it can't write to a button
        // hidden meanwhile.
        row.Version++;
        row.BtnUpgrade?.GameObject.SetActive(false);
        row.BtnReward?.GameObject.SetActive(false);
    }

    private async Task SetCoinButton(Layout row, bool enabled)
    {
        if (row.BtnUpgrade is not { } button) return;
        // A later refresh of the row wins over one still waiting its frame.
        var version = ++row.Version;
        // The look changes at once, the Interactable flag only after the next frame. If two
        // refreshes take versions 4 and 5 in one frame, the first wakes, sees 5 and leaves the
        // flag to the second.
        Trigger(button, enabled ? "Normal" : "Disable");
        // The wait ends without an exception when the panel is destroyed, and the button is then
        // left untouched.
        if (await GameTask.NextFrameSuppressCancellation(DestroyToken)) return;
        if (version != row.Version) return;
        button.Interactable = enabled;
    }

    private static void Trigger(Button? button, string trigger)
    {
        if (button is not null && button.TryGetComponent<UiStateAnimator>(out var animator)) animator.SetTrigger(trigger);
    }

    // ---------------- state ----------------

    private int WorkerGrade() =>
        _settings is not null && DataStore.PlayerData.TryGetScrapYardWorkerData(City, _settings.WorkerID, out var w) ? w.Grade : 0;

    /// <summary>
    /// A missing storage record counts as level 1, whereas a missing worker counts as 0, because
    /// the storage exists before any upgrade and the worker must first be hired.
    /// </summary>
    private int BarnGrade() =>
        _settings is not null && DataStore.PlayerData.TryGetBarnData(City, _settings.BarnID, out var b) ? b.Grade : 1;

    /// <summary>The worker table's row of the current worker level; row 0 before the hire.</summary>
    public WorkerLvTableSettings.LvData GetWorkerData()
    {
        // IsWorkerFree and SetWorkerUIAsync check the settings before calling this; a new caller
        // has to do the same or handle the exception.
        if (_settings is null) throw new InvalidOperationException("the upgrade panel has no settings");
        return Row(_settings.WorkerLvTable.LvTable, WorkerGrade());
    }

    /// <summary>
    /// Tests the price of the current row, not whether a worker exists. Rows after the hire
    /// therefore need a cost above 0 for the video buttons to appear.
    /// </summary>
    public bool IsWorkerFree() => _settings is not null && GetWorkerData().Cost == 0;

    /// <summary>Only the free hire of the first station; never when there is no worker to hire.</summary>
    public bool IsTutorialMode() =>
        _settings is not null && _settings.BarnID == Upgrade01ID && IsWorkerFree() && WorkerManager.HasSlot(City, _settings.WorkerID);

    // ---------------- clicks ----------------

    public void OnClick(BtnKind kind)
    {
        // Handled before the IsProcessing check, so the panel can be closed while a video purchase
        // is pending; the reward buttons are told to cancel first.
        if (kind == BtnKind.Close)
        {
            _hammer.BtnReward?.CancelIfNeed();
            _barn.BtnReward?.CancelIfNeed();
            _worker01.BtnReward?.CancelIfNeed();
            Close().Forget();
            return;
        }
        if (IsProcessing) return;
        // Set before Handle starts, so a click arriving during its awaits is dropped rather than
        // queued.
        IsProcessing = true;
        Handle(kind).Forget();
    }

    private async Task Handle(BtnKind kind)
    {
        try
        {
            // The coin cases finish without waiting; the reward cases hold IsProcessing until the
            // video result is in.
            switch (kind)
            {
                case BtnKind.HammerCoin: UpgradeHammer(false); break;
                case BtnKind.WorkerCoin: UpgradeWorker(false); break;
                case BtnKind.StorageCoin: UpgradeBarn(false); break;
                case BtnKind.HammerReward:
                    await Reward(_hammer.BtnReward, "upgrade_hammer", () => UpgradeHammer(true));
                    break;
                case BtnKind.WorkerReward:
                    await Reward(_worker01.BtnReward, "upgrade_" + (_settings?.WorkerLogName ?? ""), () => UpgradeWorker(true));
                    break;
                case BtnKind.StorageReward:
                    await Reward(_barn.BtnReward, "upgrade_" + (_settings?.BarnLogName ?? ""), () => UpgradeBarn(true));
                    break;
            }
        }
        finally
        {
            // The panel outlives its openings: a failed or cancelled purchase must not lock it.
            IsProcessing = false;
        }
    }

    private static async Task Reward(UpgradeRewardBtn? button, string name, Action grant)
    {
        if (button is null) return;
        // The level is granted only on a true result. The button is re-enabled either way, unless
        // it was destroyed during the wait; an exception skips both steps and ends in Handle's
        // finally.
        var earned = await button.ShowReward(name);
        if (earned) grant();
        if (button.IsAlive()) button.Interactive = true;
    }

    // ---------------- purchases ----------------

    private static bool CanPay(int cost, bool zeroCoinRefused)
    {
        var coin = DataStore.PlayerData.Coin;
        // With 0 coins and a price of 0, the hammer and storage are refused while the worker's
        // free hire goes through.
        if (zeroCoinRefused && coin == 0) return false;
        // Spending the exact balance is allowed: 50 coins cover a cost of 50. The subtraction is
        // done in long so that it can't overflow.
        return (long)coin - cost >= 0;
    }

    public void UpgradeHammer(bool isReward)
    {
        if (_settings is null) return;
        var table = _settings.HammerLvTable.LvTable;
        var data = DataStore.PlayerData;
        if (IsTop(table, data.HammerGrade)) return;
        // At grade 3 the price comes from row 3 and the new values from row 4. The row's Lv is
        // then saved as the grade and used as an index next time, so each row's Lv has to equal
        // its position in the table.
        var r = Row(table, data.HammerGrade);
        var n = Row(table, data.HammerGrade + 1);
        if (!isReward)
        {
            if (!CanPay(r.Cost, zeroCoinRefused: true)) return;
            data.Coin -= r.Cost;
        }
        data.HammerGrade = n.Lv;
        data.HammerPower = n.Power;
        DataStore.Save();
        AnalyticsManager.Instance.LogUpgrade("hammer", data.HammerGrade);
        UpdateUI();
    }

    public void UpgradeWorker(bool isReward)
    {
        if (_settings is null) return;
        var table = _settings.WorkerLvTable.LvTable;
        var data = DataStore.PlayerData;
        var id = _settings.WorkerID;
        var had = data.TryGetScrapYardWorkerData(City, id, out var old);
        var grade = had ? old!.Grade : 0;
        if (IsTop(table, grade)) return;
        // A hire or raise with no worker to take it would take the coins for nothing.
        if (!WorkerManager.HasSlot(City, id))
        {
            Log.Warning($"upgrade panel {_settings.BarnID}: no worker slot {City}/{id}; nothing bought");
            return;
        }
        var r = Row(table, grade);
        var n = Row(table, grade + 1);
        if (!isReward)
        {
            if (!CanPay(r.Cost, zeroCoinRefused: false)) return;
            data.Coin -= r.Cost;
            DataStore.Save();
        }
        // A new record is built from the next row, but the amount the worker carries is taken over
        // so a level up doesn't lose it.
        var record = new ScrapYardWorkerData
        {
            Grade = n.Lv, City = City, ID = id, Capacity = n.Capacity, HammerPower = n.Power, Amount = had ? old!.Amount : 0,
        };
        // Grade 1 is reached only from the unhired state, so it creates the worker; higher grades
        // go to the existing one.
        if (record.Grade == 1) WorkerManager.Spawn(record);
        else WorkerManager.Upgrade(record);
        AnalyticsManager.Instance.LogUpgrade(_settings.WorkerLogName, record.Grade);
        UpdateUI();
    }

    public void UpgradeBarn(bool isReward)
    {
        if (_settings is null) return;
        var table = _settings.BarnLvTable.LvTable;
        var data = DataStore.PlayerData;
        var had = data.TryGetBarnData(City, _settings.BarnID, out var old);
        var grade = had ? old!.Grade : 1;
        if (IsTop(table, grade)) return;
        var r = Row(table, grade);
        var n = Row(table, grade + 1);
        if (!isReward)
        {
            if (!CanPay(r.Cost, zeroCoinRefused: true)) return;
            data.Coin -= r.Cost;
            DataStore.Save();
        }
        // This is a new object replacing the saved one, with the stored amount carried over. The
        // station must therefore look its record up again, which it does once the panel has
        // closed.
        var record = new BarnData { Grade = n.Lv, City = City, ID = _settings.BarnID, Capacity = n.Capacity, Amount = had ? old!.Amount : 0 };
        if (had) data.UpdateBarnData(record);
        else data.AddBarnData(record);
        DataStore.Save();
        AnalyticsManager.Instance.LogUpgrade(_settings.BarnLogName, record.Grade);
        // Redraws all rows, since the coins just spent can make the other upgrades unaffordable.
        UpdateUI();
    }

    // ---------------- closing ----------------

    public async Task Close()
    {
        // Unsubscribed before the shrink, so presses during the animation do nothing.
        BtnClickers?.Dispose();
        BtnClickers = null;
        if (_body is not null)
        {
            await _body.TweenLocalScale(Vector3.Zero, TweenTime).SetEase(Ease.OutQuint).SetLink(GameObject);
            _body.LocalScale = Vector3.Zero;
        }
        // Taken and cleared before the call, so a second Close finds null and can't report the
        // same opening twice. The callback runs before the panel object is switched off.
        var closed = OnClosed;
        OnClosed = null;
        closed?.Invoke();
        (_root ?? GameObject).SetActive(false);
    }
}
