using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;

namespace Pelloran.Upgrades;

/// <summary>
/// The station's panel as far as hiring goes: the storage level, the worker's price and a hire button.
/// Its slot, worker id and worker table are set by the content.
/// </summary>
public sealed class UpgradeDialog : Behaviour
{
    public const string HiredText = "Worker: Hired";
    public const string FreeText = "Free";

    internal UpgradeAreaController? _station;
    internal string _workerId = "";
    internal WorkerLvTableSettings? _workerTable;
    internal GameObject? _root;
    internal Text? _title;
    internal Text? _worker;
    internal Button? _hireButton;
    internal Button? _closeButton;

    private Action? _onClosed;
    private bool _wired;

    public bool IsShowing => _root is not null && _root.ActiveSelf;

    public Text? Title => _title;
    public Text? WorkerText => _worker;
    public Button? HireButton => _hireButton;
    public Button? CloseButton => _closeButton;

    protected override void Awake() => _root?.SetActive(false);

    private CityType City => _station?.Data.City ?? CityType.City001;

    /// <summary>Shows the panel; <paramref name="onClosed"/> runs when it closes.</summary>
    public void Popup(Action? onClosed)
    {
        if (!_wired)
        {
            _wired = true;
            if (_hireButton is not null) _hireButton.OnClick.AddListener(OnHire);
            if (_closeButton is not null) _closeButton.OnClick.AddListener(Close);
        }
        _onClosed = onClosed;
        _root?.SetActive(true);
        UpdateUI();
    }

    public void Close()
    {
        _root?.SetActive(false);
        var closed = _onClosed;
        _onClosed = null;
        closed?.Invoke();
    }

    private int HireCost => _workerTable is { LvTable.Count: > 0 } t ? t.LvTable[0].Cost : 0;

    private bool Hired => DataStore.PlayerData.TryGetScrapYardWorkerData(City, _workerId, out _);

    public void UpdateUI()
    {
        if (_title is not null) _title.Value = $"Storage Lv {_station?.Data.Grade ?? 1}";
        var cost = HireCost;
        if (_worker is not null)
            _worker.Value = Hired ? HiredText : "Worker: " + (cost == 0 ? FreeText : IntExtensions.ToUnitFormat(cost, 1));
        if (_hireButton is not null)
            _hireButton.Interactable = !Hired && _workerTable is { LvTable.Count: >= 2 } && (long)DataStore.PlayerData.Coin - cost >= 0;
    }

    /// <summary>Hires the island's worker at level 1; refused when it is hired, unaffordable or has no slot.</summary>
    public void OnHire()
    {
        if (_workerTable is not { LvTable.Count: >= 2 } table || Hired) return;
        var data = DataStore.PlayerData;
        var r = table.LvTable[0];
        var n = table.LvTable[1];
        if ((long)data.Coin - r.Cost < 0) return;
        // No slot means nothing to hire; nothing is charged.
        if (!WorkerManager.HasSlot(City, _workerId))
        {
            Log.Warning($"no worker slot {City}/{_workerId}; nothing hired");
            return;
        }
        data.Coin -= r.Cost;
        DataStore.Save();
        var record = new ScrapYardWorkerData { City = City, ID = _workerId, Grade = n.Lv, Capacity = n.Capacity, HammerPower = n.Power };
        WorkerManager.Spawn(record);
        UpdateUI();
    }
}
