/*
 * Offers a storage upgrade through a visiting architect and applies it. The controller finds the
 * station to serve, reports no offer when there is nothing left to build, and hands the station
 * and its saved record to the dialog before showing it. The dialog displays the current and
 * offered levels, or a note when it has no usable storage. Grant then writes the new level to the
 * player data, saves, and has the station reload.
 */
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Upgrades;

/// <summary>The architect: two storage levels of the nearest open station at or below its island, for a video.</summary>
public sealed class ArchitectController : LevelVisitor
{
    public const string RewardName = "architect";

    public sealed class ArchitectSettings
    {
        public float _respawnTime = 120f;

        public float RespawnTime => _respawnTime;
    }

    internal ArchitectSettings _settings = new();
    internal AnimationClips _clips = new();

    private Block? _block;

    public ArchitectSettings Settings => _settings;

    protected override AnimationClips? Clips => _clips;

    protected override float RespawnTime => _settings.RespawnTime;

    /// <summary>
    /// Cached once found; while the linker gives no block, each read asks again.
    /// </summary>
    public Block? Block => _block ??= _blockLinker?.GetBlock();

    /// <summary>The station whose saved record the architect serves: its own island's, else the nearest below.</summary>
    public bool TryGetBarnData(out UpgradeAreaController? controller, out BarnData? data)
    {
        controller = null;
        data = null;
        if (Block is not { } block || WorldMapAccessor.Instance is not { } map) return false;
        // From island 3 this tries 3, 2, 1, then 0. An island without a station, or whose station
        // has no saved record, is passed over.
        for (var i = block.IslandNo; i >= 0; i--)
        {
            var station = map.GetUpgrade(block.City, i);
            if (station is null) continue;
            controller = station;
            if (DataStore.PlayerData.TryGetBarnData(block.City, station.Data.ID, out var saved))
            {
                data = saved;
                return true;
            }
        }
        // The loop may have left a station without a record here; clearing it keeps both results
        // null whenever the answer is false.
        controller = null;
        return false;
    }

    /// <summary>True when there is nothing to build: no saved storage, or it is at its table's last level.</summary>
    public bool CheckLvMax()
    {
        if (!TryGetBarnData(out var controller, out var data)) return true;
        var rows = controller!.Settings?.LvTable.Count ?? 0;
        // Grades count from 0: with 5 rows, grade 4 is the last and grade 3 can still rise.
        // Missing settings count as 0 rows, so the answer is then true.
        return data!.Grade >= rows - 1;
    }

    protected override bool OfferUnavailable() => CheckLvMax();

    protected override Task<bool> OpenDialog()
    {
        ArchitectDialog dialog;
        try
        {
            dialog = DialogController.GetDialog<ArchitectDialog>(Dialog.DialogKind.ArchitectReward);
        }
        catch
        {
            // No dialog will open to release the reservation, so it is released here before the
            // error goes on to the caller.
            DialogController.Reservated = false;
            throw;
        }
        var found = TryGetBarnData(out var controller, out var data);
        // Both values are passed or neither, and with neither the dialog shows its no-storage
        // note.
        dialog.Init(new ArchitectDialog.ArchitectDialogSettings { Data = found ? data : null, UpgradeArea = found ? controller : null });
        return DialogController.ShowDialog(dialog);
    }
}

/// <summary>The architect's offer: a storage's level now and two on, or, with no storage left, a note.</summary>
public sealed class ArchitectDialog : VisitorOfferDialog
{
    public sealed class ArchitectDialogSettings
    {
        public BarnData? Data;
        public UpgradeAreaController? UpgradeArea;
    }

    internal Button? _noBarnCloseButton;
    internal Text? _txtLvCurrent;
    internal Text? _txtLvNext;
    internal GameObject? _rewardContent;
    internal GameObject? _noBarnContent;

    private ArchitectDialogSettings _settings = new();

    public Text? TxtLvCurrent => _txtLvCurrent;
    public Text? TxtLvNext => _txtLvNext;
    public GameObject? RewardContent => _rewardContent;
    public GameObject? NoBarnContent => _noBarnContent;
    public Button? NoBarnCloseButton => _noBarnCloseButton;

    /// <summary>
    /// Must run before the dialog is shown, since SetContent and Grant read these settings; null
    /// gives empty ones.
    /// </summary>
    public void Init(ArchitectDialogSettings settings) => _settings = settings ?? new ArchitectDialogSettings();

    protected override string LogName => ArchitectController.RewardName;

    private int Rows => _settings.UpgradeArea?.Settings?.LvTable.Count ?? 0;

    protected override void SetContent()
    {
        // An empty level table counts as no storage, because there would be no row to offer.
        var has = _settings.Data is not null && _settings.UpgradeArea is not null && Rows > 0;
        _rewardContent?.SetActive(has);
        _noBarnContent?.SetActive(!has);
        if (!has) return;
        var grade = _settings.Data!.Grade;
        if (_txtLvCurrent is not null) _txtLvCurrent.Value = LevelVisitor.Num(grade);
        if (_txtLvNext is not null) _txtLvNext.Value = LevelVisitor.Num(LevelVisitor.Offered(grade, Rows));
    }

    public override void SetBtnEvents()
    {
        base.SetBtnEvents();
        // The note has its own close button, which needs the same closing behaviour as those the
        // base class wires.
        SubscribeClose(_noBarnCloseButton);
    }

    protected override void Grant()
    {
        if (_settings.Data is not { } offered || _settings.UpgradeArea is not { Settings: { } table } station) return;
        // Uses the same calculation and the same record as SetContent, so the level granted
        // matches the one displayed.
        var row = table.LvTable[LevelVisitor.Offered(offered.Grade, table.LvTable.Count)];
        // The stored amount is read again now, so scrap delivered or collected while the dialog
        // was open is not overwritten by an old figure.
        var amount = DataStore.PlayerData.TryGetBarnData(offered.City, offered.ID, out var now) ? now.Amount : offered.Amount;
        var record = new BarnData { City = offered.City, ID = offered.ID, Grade = row.Lv, Capacity = row.Capacity, Amount = amount };
        DataStore.PlayerData.UpdateBarnData(record);
        DataStore.Save();
        // Comes after the record is written, so that the station can pick up the new level.
        station.UpdateData();
    }
}
