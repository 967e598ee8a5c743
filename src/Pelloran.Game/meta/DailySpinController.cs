using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>
/// The daily spin stand: once its block is open, a board counts down to the next free spin; walking onto its
/// entry spot holds the player at the wheel for a game, free when the wait is over, else for a video. A game that
/// began free moves the stand to its next table and starts a new wait, kept under "daily_spin_data".
/// </summary>
public partial class DailySpinController : Behaviour
{
    /// <summary>Set by the debug options after rewriting the spin record: reload it and set the wheel up again.</summary>
    private static readonly RunLocal<bool> s_forceResetData = new("DailySpinController.ForceResetData");
    public static bool ForceResetData { get => s_forceResetData.Value; set => s_forceResetData.Value = value; }

    /// <summary>Set by the debug options after moving the spin timer: reload the timer.</summary>
    private static readonly RunLocal<bool> s_forceChangeTimer = new("DailySpinController.ForceChangeTimer");
    public static bool ForceChangeTimer { get => s_forceChangeTimer.Value; set => s_forceChangeTimer.Value = value; }

    public const string DailySpinDataKey = "daily_spin_data";
    public const string ReadyText = "Ready!";

    /// <summary>The entry spot's relay: reports the player entering and leaving.</summary>
    public sealed class DailySpinPopupArea : Behaviour
    {
        public event Action<CharacterNavigator>? OnPlayerEnter;
        public event Action<CharacterNavigator>? OnPlayerExit;

        protected override void OnTriggerEnter(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnPlayerEnter?.Invoke(player);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var player)) OnPlayerExit?.Invoke(player);
        }
    }

    // Set by the content when it builds the stand.
    internal DailySpinSettings? _settings;
    internal GameObject? _content;
    internal BlockLinker? _blockLinker;
    internal Collider? _enterCollider;
    internal Transform? _spinWheel;
    internal DailySpinGameController? _gameController;
    internal DailySpinUI _ui = new();

    private DailySpinPopupArea? _popupArea;
    private long _targetTime;
    private DailySpinData _currentSpinData = new();
    private bool _visiting;
    private long _shownLeft = -1;

    public bool IsPlayMode { get; private set; }
    public bool IsVisiting => _visiting;
    public long TargetTime => _targetTime;
    public DailySpinData CurrentSpinData => _currentSpinData;
    public DailySpinUI UI => _ui;
    public GameObject? Content => _content;
    public DailySpinGameController? GameController => _gameController;
    public DailySpinPopupArea? PopupArea => _popupArea;

    /// <summary>Visits begun; a second entry during a visit starts none.</summary>
    public int VisitCount { get; private set; }

    private static SaveFile Save => Stores.RequireSave();

    private int TableCount => _settings?.SpinRewardTables.Length ?? 0;

    protected override void Awake() => lockGame();

    protected override void Start()
    {
        var block = _blockLinker?.GetBlock();
        if (block is null) return;
        if (block.LockType == BlockLockType.Unlock
            || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked))
            unlockGame();
        else
            lockGame();
    }

    protected override void OnDestroy()
    {
        if (_popupArea is not null) _popupArea.OnPlayerEnter -= OnEnter;
    }

    /// <summary>Lock mode: the stand is hidden.</summary>
    public void lockGame() => _content?.SetActive(false);

    /// <summary>The handler of the block's unlock: play mode at once.</summary>
    public void OnUnlock() => unlockGame();

    /// <summary>Play mode: loads the record, shows the stand, starts the countdown and listens at the entry spot.</summary>
    public void unlockGame()
    {
        if (IsPlayMode || !IsAlive()) return;
        if (_settings is null)
        {
            Log.Error($"{Transform.Path}: DailySpinSettings missing; the daily spin stays hidden");
            lockGame();
            return;
        }
        if (TableCount == 0)
        {
            Log.Error($"{Transform.Path}: DailySpinSettings has no SpinRewardTables; the daily spin stays hidden");
            lockGame();
            return;
        }
        IsPlayMode = true;
        if (!Save.HasKey(DailySpinDataKey))
            Save.Save(DailySpinDataKey, new DailySpinData { SpinCount = 0, SpawnCount = 0, TimerEndTime = UnixTime.GetCurrent() });
        _currentSpinData = LoadRecord();
        _targetTime = _currentSpinData.TimerEndTime;
        _content?.SetActive(true);
        playTimer(DestroyToken).Forget();

        if (_enterCollider is not null)
        {
            _popupArea = _enterCollider.GameObject.AddComponent<DailySpinPopupArea>();
            _popupArea.OnPlayerEnter += OnEnter;
        }
        var table = CurrentTable;
        _gameController?.Initialize(table, _settings.MaxSpinCount, DestroyToken);
        _gameController?.SetupWheel(table);
    }

    private SpinRewardTable CurrentTable => _settings!.SpinRewardTables[_currentSpinData.SpawnCount];

    /// <summary>The saved record with its table index brought onto a table: a bad save must not index past them.</summary>
    private DailySpinData LoadRecord()
    {
        var data = Save.Load(DailySpinDataKey, new DailySpinData());
        var clamped = Math.Clamp(data.SpawnCount, 0, TableCount - 1);
        if (clamped != data.SpawnCount)
        {
            Log.Warning($"{Transform.Path}: \"{DailySpinDataKey}\" SpawnCount {data.SpawnCount} names no table; using {clamped}");
            data.SpawnCount = clamped;
        }
        return data;
    }

    /// <summary>Seconds until the free spin, between two whole unix seconds.</summary>
    private long SecondsLeft() =>
        (long)(UnixTime.GetDateTime(_targetTime) - UnixTime.GetDateTime(UnixTime.GetCurrent())).TotalSeconds;

    private async Task playTimer(CancellationToken ct)
    {
        while (!ct.IsCancellationRequested)
        {
            if (ForceResetData)
            {
                _currentSpinData = LoadRecord();
                _gameController?.SetupWheel(CurrentTable);
                _targetTime = _currentSpinData.TimerEndTime;
                ForceResetData = false;
            }
            if (ForceChangeTimer)
            {
                _targetTime = LoadRecord().TimerEndTime;
                ForceChangeTimer = false;
            }
            var left = SecondsLeft();
            var title = CurrentTable.TitleText;
            if (_ui.TimerTitleText is { } titleText && titleText.Value != title) titleText.Value = title;
            // The text changes once a second at most; building it only then keeps the frame free of garbage.
            var shown = left <= 0 ? 0 : left;
            if (shown != _shownLeft || _ui.TimerTimeText?.Value.Length == 0)
            {
                _shownLeft = shown;
                var text = shown <= 0 ? ReadyText : CountdownText.WithinDay((int)Math.Min(shown, int.MaxValue));
                if (_ui.TimerTimeText is { } timeText && timeText.Value != text) timeText.Value = text;
            }
            await GameTask.NextFrame(ct);
        }
    }

    private void OnEnter(CharacterNavigator player)
    {
        // One visit at a time: a second entry would run two games on the one wheel.
        if (_visiting) return;
        runGame(player).Forget();
    }

    /// <summary>One visit: the player is held at the wheel for a game, then handed back.</summary>
    public async Task runGame(CharacterNavigator characterNavigator)
    {
        if (_visiting || _gameController is null || _settings is null) return;
        _visiting = true;
        VisitCount++;
        try
        {
            characterNavigator.StopAgent();
            if (_popupArea is not null) characterNavigator.Agent.Warp(_popupArea.Transform.Position);
            if (_spinWheel is not null)
            {
                var rotator = characterNavigator.Rotator;
                rotator.LookAt(_spinWheel.Position, Transform.Up);
                var e = rotator.LocalEulerAngles;
                rotator.LocalEulerAngles = new System.Numerics.Vector3(0f, e.Y, e.Z);
            }
            characterNavigator.PlayIdle();

            var ready = SecondsLeft() <= 0;
            _ui.TimerContent?.SetActive(false);

            var advance = await _gameController.RunGame(ready, characterNavigator);
            await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);

            if (advance)
            {
                var next = Math.Min(_currentSpinData.SpawnCount + 1, TableCount - 1);
                _gameController.SetupWheel(_settings.SpinRewardTables[next]);
                _targetTime = UnixTime.GetCurrent() + _settings.RespawnTime;
                _currentSpinData = new DailySpinData { SpinCount = 0, SpawnCount = next, TimerEndTime = _targetTime };
                Save.Save(DailySpinDataKey, _currentSpinData);
            }
            else
            {
                _gameController.SetupWheel(CurrentTable);
            }
        }
        finally
        {
            _ui.TimerContent?.SetActive(true);
            if (characterNavigator.IsAlive())
            {
                characterNavigator.StartAgent();
                characterNavigator.StopMotion();
                characterNavigator.StartMotion();
                characterNavigator.PlayIdle();
            }
            _visiting = false;
        }
    }
}
