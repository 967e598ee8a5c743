using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;

namespace Pelloran.Upgrades;

/// <summary>The blacksmith: two hammer levels for a video, then gone for a while.</summary>
public sealed class BlacksmithController : LevelVisitor
{
    public const string RewardName = "blacksmith";

    public sealed class BSSettings
    {
        public float _reapawnTime = 120f;
        public HammerLvTableSettings? _lvSettings;

        public float RespawnTime => _reapawnTime;
        public IReadOnlyList<HammerLvTableSettings.LvData> LvTable =>
            _lvSettings?.LvTable ?? (IReadOnlyList<HammerLvTableSettings.LvData>)Array.Empty<HammerLvTableSettings.LvData>();
    }

    internal BSSettings _settings = new();
    internal AnimationClips _clips = new();

    public BSSettings Settings => _settings;

    protected override AnimationClips? Clips => _clips;

    protected override float RespawnTime => _settings.RespawnTime;

    /// <summary>True when the hammer is at (or past) the table's last level.</summary>
    public bool IsLvMax => DataStore.PlayerData.HammerGrade >= _settings.LvTable.Count - 1;

    protected override bool OfferUnavailable() => IsLvMax;

    protected override Task<bool> OpenDialog() => DialogController.ShowDialog<bool, BlacksmithDialog>(Dialog.DialogKind.BSReward);
}

/// <summary>The blacksmith's offer: the hammer's level now and two on, granted for a video.</summary>
public sealed class BlacksmithDialog : VisitorOfferDialog
{
    internal HammerLvTableSettings? _lvSettings;
    internal Text? _txtLvCurrent;
    internal Text? _txtLvNext;

    public Text? TxtLvCurrent => _txtLvCurrent;
    public Text? TxtLvNext => _txtLvNext;

    protected override string LogName => BlacksmithController.RewardName;

    private int Next => _lvSettings is null ? DataStore.PlayerData.HammerGrade : LevelVisitor.Offered(DataStore.PlayerData.HammerGrade, _lvSettings.LvTable.Count);

    protected override void SetContent()
    {
        if (_txtLvCurrent is not null) _txtLvCurrent.Value = LevelVisitor.Num(DataStore.PlayerData.HammerGrade);
        if (_txtLvNext is not null) _txtLvNext.Value = LevelVisitor.Num(Next);
    }

    protected override void Grant()
    {
        if (_lvSettings is null) return;
        var row = _lvSettings.LvTable[Next];
        var data = DataStore.PlayerData;
        data.HammerGrade = row.Lv;
        data.HammerPower = row.Power;
        DataStore.Save();
    }
}
