/*
 * Runs the stand's cycle of truck, game, pay and respawn. Start or OnUnlock leads to UnlockGame,
 * which adds the pad trigger, spawns the first truck and starts the Spawner loop. Stepping on the
 * pad runs OnPlayerEnterAsync, which awaits RunCarLoopAsync, then RunCustomerPay unless Cancel was
 * pressed, and then arms _spawnTimer so that Spawner brings the next truck. The fields for the
 * game, driver and coin popup belong to the current truck and are replaced together in SpawnCar.
 */
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Minigames;

/// <summary>
/// The window wash stand: once its block is open a truck with a filthy windscreen waits on the deck. The pad
/// takes the player out of walking control for the game; after a won game the driver pays, the truck pops
/// away and the next one comes <see cref="WindowWashNavSettings.RespawnTime"/> seconds later.
/// </summary>
public sealed class WindowWashController : Behaviour
{
    public const float PayWait = 1f;
    public const float AfterPayWait = 1.5f;
    public const float AdBreakWait = 1f;

    internal WindowWashCarController? _carTemplate;
    internal WindowWashUI? _ui;
    internal WindowWashNavSettings _windowWashNavSettings = new();
    internal Collider? _enterCollider;
    internal GameObject? _content;
    internal BlockLinker? _blockLinker;

    private WindowWashGameController? _gameController;
    private WindowWashCarController? _carController;
    private WindowWashCustomerController? _customerController;
    private Template? _gold;
    private SellPopupper? _sellPopupper;
    private WindowWashPopupArea? _popupArea;
    /// <summary>
    /// Seconds until the next truck. Zero or below means no countdown is running, as at the start,
    /// while a truck waits and during a visit until its last step.
    /// </summary>
    private float _spawnTimer = -1;
    /// <summary>
    /// Set by OnClose and read after the game: true skips the payment, though the truck still
    /// leaves and the next one is still timed.
    /// </summary>
    private bool _requestCancel;
    private bool _visiting;

    public WindowWashNavSettings Settings => _windowWashNavSettings;
    public WindowWashCarController? CarController => _carController;
    public WindowWashGameController? GameController => _gameController;
    public WindowWashCustomerController? CustomerController => _customerController;
    public WindowWashUI? UI => _ui;
    public GameObject? Content => _content;
    public float SpawnTimer => _spawnTimer;
    public bool IsPlayMode { get; private set; }
    public bool Visiting => _visiting;

    /// <summary>A truck stands at the stand and no visit runs.</summary>
    public bool CarWaiting => _carController is not null && _carController.IsAlive() && !_visiting;

    protected override void Awake()
    {
        _carTemplate?.GameObject.SetActive(false);
        _content?.SetActive(false);
    }

    protected override void Start()
    {
        // Without a block nothing opens here and the stand waits for OnUnlock. Otherwise it opens
        // if the block is unlocked by its own type or by the player's saved data.
        var block = _blockLinker?.GetBlock();
        if (block is null) return;
        if (block.LockType == BlockLockType.Unlock
            || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked))
            UnlockGame();
    }

    /// <summary>Opens the stand; the scene binds it to its block's unlock.</summary>
    public void OnUnlock() => UnlockGame();

    private void UnlockGame()
    {
        // Start and OnUnlock can both arrive here; the flag lets one through, as a second pass
        // would add another trigger, truck, spawn loop and Cancel listener.
        if (IsPlayMode || !IsAlive()) return;
        IsPlayMode = true;
        if (_enterCollider is not null)
        {
            _popupArea = _enterCollider.GameObject.AddComponent<WindowWashPopupArea>();
            _popupArea.OnPlayerEnter += OnPlayerEnter;
        }
        SpawnCar();
        Spawner().Forget();
        _ui?.CloseButton?.OnClick.AddListener(OnClose);
    }

    protected override void OnDestroy()
    {
        if (_popupArea is not null) _popupArea.OnPlayerEnter -= OnPlayerEnter;
        _ui?.CloseButton?.OnClick.RemoveListener(OnClose);
    }

    private void OnClose()
    {
        if (_gameController is null || !_gameController.IsAlive()) return;
        // The game's flag ends its loop; the stand's own flag, set next, withholds the pay.
        _gameController.RequestCancel();
        _requestCancel = true;
    }

    private void SpawnCar()
    {
        if (_carTemplate is null) return;
        var car = Instantiate(_carTemplate, Transform);
        _carController = car;
        _gameController = car.GameController;
        _gold = car.Gold;
        _sellPopupper = car.SellPoppupper;
        _customerController = car.CustomerController;
        _content?.SetActive(true);
        car.GameObject.SetActive(true);
    }

    private async Task Spawner()
    {
        var ct = DestroyToken;
        while (!await GameTask.NextFrameSuppressCancellation(ct))
        {
            if (_spawnTimer <= 0) continue;
            // With the default RespawnTime of 6 and frames of 0.5 s, the twelfth step lands on 0
            // and spawns; from then on the test above skips until a later visit sets the timer
            // again.
            _spawnTimer -= Time.DeltaTime;
            // Landing exactly on 0 counts as due, or a step that lands there would leave the stand empty.
            if (_spawnTimer <= 0) SpawnCar();
        }
    }

    private void OnPlayerEnter(CharacterNavigator player)
    {
        // A second entry during a visit (the driver still paying) or at an empty stand starts nothing.
        if (!CarWaiting) return;
        OnPlayerEnterAsync(player).Forget();
    }

    private async Task OnPlayerEnterAsync(CharacterNavigator player)
    {
        var car = _carController;
        var game = _gameController;
        if (car is null || game is null || _ui is null) return;
        var ct = DestroyToken;
        // Set before the first await, so CarWaiting turns false at once; the finally clears it on
        // a cancel or an exception too.
        _visiting = true;
        try
        {
            player.MoveStop = true;
            if (_popupArea is not null) player.Agent.Warp(_popupArea.Transform.Position);
            player.Rotator.LookAt(car.Transform.Position);
            game.Initialize(_ui);

            await RunCarLoopAsync(player, car, game, ct);
            if (ct.IsCancellationRequested) return;

            var paid = false;
            if (!_requestCancel)
            {
                await RunCustomerPay(ct);
                paid = true;
            }
            await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);

            if (player.CheckInterstitialTimingForMiniGame())
            {
                if (paid) await GameTask.Delay(AdBreakWait, ct: ct);
                // The ad reports its end through a callback, so a flag polled by WaitUntil holds
                // the visit, and the truck, until then.
                var done = false;
                player.StartInterstitial(() => done = true);
                await GameTask.WaitUntil(() => done, ct);
            }

            if (ct.IsCancellationRequested) return;
            // The shrink is not awaited. The reference is dropped right after, so the pad starts
            // nothing until SpawnCar fills the field again.
            car.Destroy(ct).Forget();
            if (ReferenceEquals(_carController, car)) _carController = null;
            _content?.SetActive(false);
            _spawnTimer = _windowWashNavSettings.RespawnTime;
        }
        finally
        {
            _visiting = false;
        }
    }

    private async Task RunCarLoopAsync(CharacterNavigator player, WindowWashCarController car, WindowWashGameController game, CancellationToken ct)
    {
        car.DisableEnterCollider();
        await PlayerCamera.ChangeVcamTask(game.MainVirtualCamera);
        if (ct.IsCancellationRequested) return;

        // The figure is hidden and the agent stopped for the game; the lines after it undo this,
        // but not when the token is cancelled.
        player.AnimationPlayer.GameObject.SetActive(false);
        _ui?.UIGaugeController?.Show();
        player.CancelNavigate();
        player.StopMotion();
        player.StopAgent();

        if (_blockLinker?.GetBlock() is { } block)
        {
            player.Place.X = block.X;
            player.Place.Y = block.Y;
            player.Place.City = block.City;
            player.Place.IslandNo = block.IslandNo;
        }

        // Cleared before Cancel is shown, or a press from the former game would cost this one its
        // pay.
        _requestCancel = false;
        _ui?.CloseButton?.GameObject.SetActive(true);
        try
        {
            await game.RunGameAsync(ct);
        }
        finally
        {
            // Cancel is only ever shown while a game runs, so a press between games cancels nothing.
            _ui?.CloseButton?.GameObject.SetActive(false);
        }
        if (ct.IsCancellationRequested) return;

        _ui?.UIGaugeController?.Hide();
        player.AnimationPlayer.GameObject.SetActive(true);
        player.StartAgent();
        player.StartMotion();
    }

    private async Task RunCustomerPay(CancellationToken ct)
    {
        var driver = _customerController;
        driver?.Window?.SetActive(false);
        await PlayerCamera.ChangeVcamTask(driver?.VCam);

        // Throwing, rather than returning, makes the caller skip the rest of the visit and go
        // straight to its finally.
        ct.ThrowIfCancellationRequested();
        driver?.Pay();
        await GameTask.Delay(PayWait, ct: ct);

        ct.ThrowIfCancellationRequested();
        if (_sellPopupper is not null)
        {
            var popup = Instantiate(_sellPopupper, _sellPopupper.Transform.Parent);
            // Lifted by 1 before the effect is placed, because the effect reads the popup's
            // position. The clone is removed through Popup's callback.
            popup.Transform.Position += new System.Numerics.Vector3(0, 1, 0);
            if (_gold is not null) VFXStarter.PlayAndAutoDestroy(_gold, popup.Transform.Position);
            popup.GameObject.SetActive(true);
            popup.SetNum(_windowWashNavSettings.CoinCount);
            popup.Popup(() => Destroy(popup.GameObject));
        }
        // The coins are booked after PayWait and saved before AfterPayWait, so a cancel in the
        // last pause does not lose them, while one in the first pause pays nothing.
        var data = DataStore.PlayerData;
        data.Coin = Saturating.Add(data.Coin, _windowWashNavSettings.CoinCount);
        DataStore.Save();
        await GameTask.Delay(AfterPayWait, ct: ct);

        ct.ThrowIfCancellationRequested();
        driver?.DriveIdle();
    }
}
