using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Meta;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Upgrades;

/// <summary>
/// An island's storage station. Workers unload into it and their time away is credited to it; the player
/// walking in takes the whole store as flying pieces, and standing on for 2 s opens the island's dialog.
/// </summary>
public sealed class UpgradeAreaController : Behaviour, IIslandArea
{
    /// <summary>The most pieces shown flying in one transfer.</summary>
    public const int ViewItemCount = 30;

    /// <summary>Seconds of standing before the dialog opens.</summary>
    public const float ShowTime = 2.0f;

    private const int GoToBarn = (int)ArrowTutorialController.TutorialProgress.GoToBarn;

    private string _id = "";
    private BlockLinker? _blockLinker;
    private Block? _linkBlock;
    private BarnData? _data;

    // Set by the content when it builds the station.
    internal BarnLvTableSettings? _settings;
    internal GameObject? _shop;
    internal NavObstacle? _obstacle;
    internal SphereCollider? _colider;
    internal Template? _scrap;
    internal BarnCapacity _uiCapacity = new();
    internal UpgradeDialog? _dialog;
    internal Template? _pop;
    internal Transform? _circleArea;

    public void Setup(string id, BlockLinker linker)
    {
        _id = id;
        _blockLinker = linker;
        _linkBlock = null;
        _data = null;
    }

    public string ID => _id;

    public BlockLinker? BlockLinker => _blockLinker;

    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();

    void IIslandArea.FileOn(WorldMap map) => map.File(this, LinkBlock, "Storage station");

    public BarnLvTableSettings? Settings => _settings;

    public BarnCapacity UICapacity => _uiCapacity;

    public UpgradeDialog? Dialog => _dialog;

    public UpgradePopupArea? PopupArea { get; private set; }

    public bool ReceivingScraps { get; private set; }

    public bool IsDialogShowing { get; private set; }

    public float Timer { get; private set; }

    public bool IsPlayMode { get; private set; }

    /// <summary>Dialog flows started, one per visit at most.</summary>
    public int DialogRequests { get; private set; }

    private CityType City => LinkBlock?.City ?? CityType.City001;

    /// <summary>The station's saved record, or a new first-level one until it is saved.</summary>
    public BarnData Data
    {
        get
        {
            // The saved list's object is the one every reader shares; another writer may have replaced it.
            if (_data is not null && DataStore.PlayerData.Barns.Contains(_data)) return _data;
            if (DataStore.PlayerData.TryGetBarnData(City, _id, out var saved)) return _data = saved;
            return _data ??= NewData();
        }
    }

    /// <summary>Where workers walk to unload: the set point, else the trigger's own.</summary>
    public Transform CircleArea => _circleArea ??= _colider?.Transform ?? Transform;

    private BarnData NewData()
    {
        int grade = 1, capacity = 100;
        if (_settings is { LvTable.Count: >= 2 } s)
        {
            grade = s.LvTable[1].Lv;
            capacity = s.LvTable[1].Capacity;
        }
        else if (_settings is not null)
        {
            Log.Error($"{Transform.Path}: the storage table has no first level; new records get level 1, capacity 100");
        }
        return new BarnData { City = City, ID = _id, Grade = grade, Capacity = capacity };
    }

    protected override void Awake()
    {
        _uiCapacity.Owner = this;
        LockMode();
    }

    protected override void Start()
    {
        var data = Data;
        if (data.Amount < 0)
        {
            Log.Warning($"storage {data.City}/{data.ID}: a saved amount of {data.Amount} reads as empty");
            data.Amount = 0;
        }
        _uiCapacity.SetUI(data);
        if (!IsOpen()) return;
        // A station open from the start, or paid just before the game stopped, keeps its record from now on.
        if (!DataStore.PlayerData.TryGetBarnData(data.City, data.ID, out _))
        {
            DataStore.PlayerData.AddBarnData(data);
            DataStore.Save();
        }
        PlayMode();
    }

    private bool IsOpen()
    {
        var block = LinkBlock;
        if (block is null) return false;
        return block.LockType == BlockLockType.Unlock
               || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var lockData) && lockData.IsUnlocked);
    }

    /// <summary>The handler of the block's unlock: the record is kept from now on and the station appears.</summary>
    public void OnUnlocked()
    {
        var data = Data;
        if (DataStore.PlayerData.TryGetBarnData(data.City, data.ID, out var stored)) _data = stored;
        else DataStore.PlayerData.AddBarnData(data);
        DataStore.Save();
        if (_pop is not null) VFXStarter.PlayAndAutoDestroy(_pop, Transform.Position);
        _uiCapacity.SetUI(Data);
        PlayMode();
    }

    public void LockMode()
    {
        IsPlayMode = false;
        _uiCapacity.Hide();
        AreaLook.Show(false, _shop, _colider, _obstacle);
    }

    public void PlayMode()
    {
        IsPlayMode = true;
        _uiCapacity.Show();
        AreaLook.Show(true, _shop, _colider, _obstacle);
        SetColiderEvent();
    }

    public void SetColiderEvent()
    {
        if (PopupArea is not null || _colider is null) return;
        PopupArea = _colider.GameObject.AddComponent<UpgradePopupArea>();
        PopupArea.OnPlayerEnter += OnPlayerEnter;
        PopupArea.OnPlayerStay += OnPlayerStay;
        PopupArea.OnPlayerExit += OnPlayerExit;
        PopupArea.OnNPCEnter += OnNPCEnter;
    }

    // ---------------- the player ----------------

    public void OnPlayerEnter(CharacterNavigator player)
    {
        var data = DataStore.PlayerData;
        if (data.TutorialProgress == GoToBarn)
        {
            data.TutorialProgress = GoToBarn + 1;
            DataStore.Save();
        }
        ReceivingScraps = true;
        GetScrap(player, () => ReceivingScraps = false).Forget();
    }

    private async Task GetScrap(CharacterNavigator player, Action callback)
    {
        player.PlayIdle();
        player.StopAgent();
        try
        {
            if (!await GiveItem(player)) Timer += ShowTime;
        }
        finally
        {
            if (player.IsAlive()) player.StartAgent();
            callback();
        }
    }

    /// <summary>Hands the whole store to the player; false when it was empty.</summary>
    public async Task<bool> GiveItem(CharacterNavigator player)
    {
        var data = Data;
        if (data.Amount <= 0) return false;
        _uiCapacity.CountZero(data);
        var amount = data.Amount;
        var n = Math.Clamp(amount, 0, ViewItemCount);
        if (_scrap is not null && n > 0)
        {
            var at = player.Transform.Position + new System.Numerics.Vector3(0, 2.5f, 0);
            Item.MoveToTarget(player.Transform, Item.Copy(_scrap, Transform.Parent, at, n));
        }
        await GameTask.Delay(1.0);
        player.PopupScrapCounter(amount);
        // Only what was handed over leaves: scrap that came in meanwhile stays stored.
        data = Data;
        data.Amount = Math.Max(0, data.Amount - amount);
        await GameTask.Delay(1.0);
        data = Data;
        DataStore.PlayerData.UpdateBarnData(data);
        DataStore.PlayerData.Scrap = Saturating.Add(DataStore.PlayerData.Scrap, amount);
        DataStore.Save();
        if (data.Amount > 0) _uiCapacity.SetUI(data);
        return true;
    }

    public void OnPlayerStay(CharacterNavigator player)
    {
        if (ReceivingScraps || DialogController.Reservated || IsDialogShowing) return;
        Timer += Time.DeltaTime;
        if (Timer > ShowTime)
        {
            IsDialogShowing = true;
            ShowDialog(player).Forget();
        }
    }

    public void OnPlayerExit(CharacterNavigator player)
    {
        _ = player;
        IsDialogShowing = false;
        Timer = 0f;
    }

    /// <summary>Holds the player while the island's dialog is open.</summary>
    public async Task ShowDialog(CharacterNavigator player)
    {
        DialogRequests++;
        player.PlayIdle();
        player.StopAgent();
        try
        {
            await PopupUpgradeDialog(player);
        }
        finally
        {
            if (player.IsAlive()) player.StartAgent();
        }
    }

    /// <summary>Shows the panel and, once it has closed and the camera is back, redraws the gauge from the saved record.</summary>
    public async Task PopupUpgradeDialog(CharacterNavigator player)
    {
        _ = player;
        PlayerUI.ShopBtns?.Hide();
        PlayerUI.HammerTimer?.Stop();
        try
        {
            if (_dialog is null)
            {
                Log.Error($"{Transform.Path}: the station has no upgrade panel");
                return;
            }
            var closed = false;
            _dialog.Popup(() => closed = true);
            while (!closed && _dialog.IsAlive()) await GameTask.NextFrame();
            await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
        }
        finally
        {
            PlayerUI.ShopBtns?.Show();
            PlayerUI.HammerTimer?.ReStart();
        }
        // The panel replaces the record when it sells a storage level.
        if (this.IsAlive()) UpdateData();
    }

    // ---------------- workers ----------------

    public void OnNPCEnter(CharacterNavigator npc) => AreaTaskNPC(npc).Forget();

    private async Task AreaTaskNPC(CharacterNavigator npc) => await DepositItem(npc);

    /// <summary>Takes a worker's load into the store; what passes the capacity is lost.</summary>
    public async Task DepositItem(CharacterNavigator npc)
    {
        if (!npc.TryGetComponent<ScrapYardNPCSequencer>(out var worker)) return;
        var n = Math.Clamp(worker.ScrapAmount, 0, ViewItemCount);
        if (_scrap is not null && n > 0)
        {
            var at = npc.Transform.Position + new System.Numerics.Vector3(0, 2.5f, 0);
            Item.MoveToTarget(npc, _uiCapacity.IconPoint ?? Transform, Item.Copy(_scrap, Transform.Parent, at, n));
        }
        await GameTask.Delay(1.0);
        worker.DepositScrap(out var d);
        var data = Data;
        data.Amount = Clamp(data, (long)data.Amount + Math.Max(0, d));
        _uiCapacity.UpdateUI(data);
        DataStore.PlayerData.UpdateBarnData(data);
        DataStore.Save();
    }

    /// <summary>Adds to the store up to its capacity and saves; nothing for 0 or less.</summary>
    public void AddScrap(int scrap)
    {
        if (scrap <= 0) return;
        var data = Data;
        data.Amount = Clamp(data, (long)data.Amount + scrap);
        _uiCapacity.UpdateUI(data);
        DataStore.PlayerData.UpdateBarnData(data);
        DataStore.Save();
    }

    private static int Clamp(BarnData data, long amount) => (int)Math.Clamp(amount, 0, Math.Max(0, data.OverallCapacity));

    /// <summary>Empties the station and returns what it held; the caller saves.</summary>
    public int RemoveAllSupply()
    {
        var data = Data;
        var taken = data.Amount;
        data.Amount = 0;
        _uiCapacity.SetUI(data);
        return taken;
    }

    /// <summary>Takes the saved record again (another writer replaced it) and redraws at once.</summary>
    public void UpdateData()
    {
        if (!DataStore.PlayerData.TryGetBarnData(City, _id, out var saved)) return;
        _data = saved;
        _uiCapacity.SetUI(saved);
    }

    /// <summary>The trigger's reports of the player and of workers.</summary>
    public sealed class UpgradePopupArea : Behaviour
    {
        public event Action<CharacterNavigator>? OnPlayerEnter;
        public event Action<CharacterNavigator>? OnPlayerStay;
        public event Action<CharacterNavigator>? OnPlayerExit;
        public event Action<CharacterNavigator>? OnNPCEnter;

        protected override void OnTriggerEnter(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnPlayerEnter?.Invoke(player);
            else if (CharacterNavigator.TryGetNpc(other, out var npc)) OnNPCEnter?.Invoke(npc);
        }

        protected override void OnTriggerStay(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnPlayerStay?.Invoke(player);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnPlayerExit?.Invoke(player);
        }
    }

    /// <summary>The gauge over the station: stored against overall capacity.</summary>
    public sealed class BarnCapacity
    {
        public const string FullText = "Full";
        public const float UpdateTime = 0.1f;
        public const float ZeroTime = 0.5f;

        internal GameObject? _root;
        internal Image? _icon;
        internal Transform? _iconPoint;
        internal Image? _gauge;
        internal Text? _capacity;

        internal Behaviour? Owner;

        /// <summary>Where a worker's unloaded pieces fly to.</summary>
        public Transform? IconPoint => _iconPoint;

        public Image? Gauge => _gauge;
        public Text? Capacity => _capacity;
        public GameObject? Root => _root;

        public float Fill => _gauge?.FillAmount ?? 0f;
        public string Label => _capacity?.Value ?? "";

        public void Show() => _root?.SetActive(true);

        public void Hide() => _root?.SetActive(false);

        private void Draw(float fill, string text)
        {
            if (_gauge is not null) _gauge.FillAmount = fill;
            if (_capacity is not null) _capacity.Value = text;
        }

        private static string Of(long amount, int cap) => amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/" +
                                                          cap.ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>Redraws at once.</summary>
        public void SetUI(BarnData data)
        {
            var cap = data.OverallCapacity;
            if (cap <= 0) { Draw(1f, FullText); return; }
            var f = (float)((decimal)data.Amount / cap);
            Draw(f, f >= 1f ? FullText : Of(data.Amount, cap));
        }

        /// <summary>Runs the fill up (or down) to the record's amount over what is left of 0.1 s.</summary>
        public void UpdateUI(BarnData data)
        {
            if (data.OverallCapacity <= 0) { SetUI(data); return; }
            Run(UpdateLoop(data));
        }

        /// <summary>Drains the gauge to empty over what is left of 0.5 s.</summary>
        public void CountZero(BarnData data)
        {
            if (data.OverallCapacity <= 0) { SetUI(data); return; }
            Run(ZeroLoop(data));
        }

        private void Run(Task loop) => loop.Forget();

        private CancellationToken Token => Owner?.DestroyToken ?? CancellationToken.None;

        private async Task UpdateLoop(BarnData data)
        {
            var cap = data.OverallCapacity;
            var next = data.Amount;
            var current = Fill * cap;
            var t = Fill * UpdateTime;
            var token = Token;
            while (t < UpdateTime)
            {
                var v = current + (next - current) * (t / UpdateTime);
                Draw(v / cap, Of((long)Math.Round(v, MidpointRounding.ToEven), cap));
                await GameTask.NextFrame(token);
                t += Time.DeltaTime;
            }
            if (data.OverallCapacity == data.Amount) Draw(1f, FullText);
            else Draw((float)next / cap, Of(next, cap));
        }

        private async Task ZeroLoop(BarnData data)
        {
            var cap = data.OverallCapacity;
            var amt = (float)data.Amount;
            var fill = amt / cap;
            var t = fill * ZeroTime;
            var token = Token;
            while (t < ZeroTime)
            {
                var v = amt + (0f - amt) * (t / ZeroTime);
                Draw(v / cap, Of((long)Math.Round(v, MidpointRounding.ToEven), cap));
                await GameTask.NextFrame(token);
                t += Time.DeltaTime;
            }
            Draw(0f, Of(0, cap));
        }
    }
}
