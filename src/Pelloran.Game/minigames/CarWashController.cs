/*
 * Runs the stand from unlock to payment, one car and one customer at a time. Start or OnUnlock
 * leads to UnlockGame, which clones the game, listens to the pad and puts out the first car
 * through SpawnCar. A pad entry starts RunGame, which awaits the game's RunAsync, pays unless the
 * wash was cancelled, clears the bay and sets _spawnTimer. The Spawner loop counts that timer down
 * and calls SpawnCar again. _carWaiting and _visiting decide whether an entry counts.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;
using Pelloran.Scrap;

namespace Pelloran.Minigames;

/// <summary>
/// The car wash stand: hidden until its block opens, then a muddy van and its puzzled owner wait in the bay.
/// Stepping onto the pad holds the player and runs the wash; a finished wash is paid after a handshake, and the
/// next car comes <see cref="CarWashSettings.RespawnTime"/> seconds after the last one left.
/// </summary>
public sealed class CarWashController : Behaviour
{
    /// <summary>
    /// In a paid visit these waits run one after another: 0.5 s of handshake, payment, 0.25 s more
    /// of it, then 1 s idle, so 1.75 s pass before the bay starts to clear.
    /// </summary>
    public const float HandShakeTime = 0.5f;
    public const float PayTime = 0.25f;
    public const float AfterPayTime = 1f;
    public const float LeaveTime = 0.25f;

    internal CarWashSettings _settings = new();
    internal CarWashGameController? _gameTemplate;
    internal CarWashUI? _ui;
    internal BlockLinker? _blockLinker;
    internal GameObject? _gameContent;
    internal GameObject? _allContent;
    internal Collider? _enterCollider;
    internal Template? _smokeEffect;
    internal Template? _gold;
    internal SellPopupper? _popupTemplate;
    internal CharacterNavigator? _customerTemplate;
    internal AnimationClip? _confusedClip;

    private CarWashGameController? _gameController;
    private CarWashPopupArea? _popupArea;
    private CharacterNavigator? _customerNavigator;
    /// <summary>
    /// Seconds until the next car. Zero or less means no countdown is running, so the initial -1
    /// keeps Spawner idle until a visit ends.
    /// </summary>
    private float _spawnTimer = -1;
    /// <summary>
    /// The stand's own record of a cancel, because RunAsync returns normally from a cancelled wash
    /// too; RunGame reads it to skip the payment.
    /// </summary>
    private bool _requestCancel;
    private bool _carWaiting;
    private bool _visiting;

    public CarWashSettings Settings => _settings;
    public CarWashGameController? GameController => _gameController;
    public CharacterNavigator? Customer => _customerNavigator;
    public CarWashUI? UI => _ui;
    public GameObject? GameContent => _gameContent;
    public GameObject? AllContent => _allContent;
    public Collider? EnterCollider => _enterCollider;
    public float SpawnTimer => _spawnTimer;
    public bool IsPlayMode { get; private set; }
    public bool CarWaiting => _carWaiting;
    public bool Visiting => _visiting;

    protected override void Awake()
    {
        _gameTemplate?.GameObject.SetActive(false);
        _popupTemplate?.GameObject.SetActive(false);
        _customerTemplate?.GameObject.SetActive(false);
    }

    protected override void Start()
    {
        // Either source is enough, the block's current state or its saved lock data, so opening
        // does not depend on the block already showing its saved state.
        var block = _blockLinker?.GetBlock();
        if (block is not null && (block.LockType == BlockLockType.Unlock
            || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked)))
        {
            UnlockGame();
            return;
        }
        _allContent?.SetActive(false);
    }

    /// <summary>Opens the stand; the scene binds it to its block's unlock.</summary>
    public void OnUnlock() => UnlockGame();

    private void UnlockGame()
    {
        // Both Start and the bound unlock can arrive here. A second pass would add another pad
        // listener, game and Spawner loop, and two loops would run the timer down twice as fast.
        if (IsPlayMode || !IsAlive()) return;
        IsPlayMode = true;
        _allContent?.SetActive(true);
        if (_enterCollider is not null)
        {
            _popupArea = _enterCollider.GameObject.AddComponent<CarWashPopupArea>();
            _popupArea.OnPlayerEnter += OnPlayerEnter;
        }
        if (_gameTemplate is not null)
        {
            _gameController = Instantiate(_gameTemplate, _gameTemplate.Transform.Parent);
            // Has to come before SpawnCar, whose Reset reaches the gauge through the UI handed
            // over here.
            if (_ui is not null) _gameController.Initialize(_ui);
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
        // Two flags are needed: the game's ends its wash loop, the stand's withholds the payment.
        if (_gameController is null || !_gameController.IsAlive()) return;
        _gameController.RequestCancel();
        _requestCancel = true;
    }

    private void SpawnCar()
    {
        _gameContent?.SetActive(true);
        _requestCancel = false;
        if (_gameController is not null)
        {
            // Reset comes before activation, so the game becomes visible with its new car and its
            // washers already sent home.
            _gameController.Reset();
            _gameController.GameObject.SetActive(true);
        }
        if (_customerTemplate is not null)
        {
            _customerTemplate.GameObject.SetActive(false);
            _customerNavigator = Instantiate(_customerTemplate, _customerTemplate.Transform.Parent);
            _customerNavigator.GameObject.SetActive(true);
            if (_confusedClip is not null) _customerNavigator.AnimationPlayer.Play(_confusedClip);
        }
        _carWaiting = true;
    }

    private async Task Spawner()
    {
        var ct = DestroyToken;
        // The awaited call yields true on cancellation, which ends the loop without an exception
        // when the stand is destroyed.
        while (!await GameTask.NextFrameSuppressCancellation(ct))
        {
            // A timer at 0.01 with a 0.016 s frame drops to -0.006 and spawns once; from then on
            // this check skips every frame until RunGame sets the timer again.
            if (_spawnTimer <= 0) continue;
            _spawnTimer -= Time.DeltaTime;
            // Landing exactly on 0 counts as due, or a step that lands there would hold the bay empty for good.
            if (_spawnTimer <= 0) SpawnCar();
        }
    }

    private void OnPlayerEnter(CharacterNavigator player)
    {
        // Entries with no car waiting, or during a visit, start nothing: a second wash would pay twice.
        if (!_carWaiting || _visiting) return;
        RunGame(player).Forget();
    }

    private async Task RunGame(CharacterNavigator player)
    {
        var game = _gameController;
        if (game is null) return;
        var ct = DestroyToken;
        // Both flags change before the first await, so a second pad entry during the camera move
        // is already turned away.
        _visiting = true;
        _carWaiting = false;
        try
        {
            player.MoveStop = true;
            await PlayerCamera.ChangeVcamTask(game.GameVcam);

            if (_popupArea is not null) player.Agent.Warp(_popupArea.Transform.Position);
            if (_customerNavigator is not null)
            {
                // LookAt may also tilt the player toward a customer standing higher or lower;
                // zeroing the local X angle keeps the turn and drops the pitch.
                player.Rotator.LookAt(_customerNavigator.Transform.Position, Transform.Up);
                var e = player.Rotator.LocalEulerAngles;
                player.Rotator.LocalEulerAngles = new Vector3(0, e.Y, e.Z);
            }
            player.PlayIdle();

            // The camera change takes no token, so a stand destroyed during it is noticed only
            // here.
            ct.ThrowIfCancellationRequested();
            await game.RunAsync(ct);

            ct.ThrowIfCancellationRequested();
            // Held in a local so that the clean-up after the later waits acts on this visit's
            // customer, whatever the field holds by then.
            var customer = _customerNavigator;
            customer?.StopMotion();
            customer?.PlayIdle();
            await PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
            ct.ThrowIfCancellationRequested();

            // A cancelled wash skips only the handshake and the payment; the car and customer
            // still leave and the respawn timer still starts.
            if (!_requestCancel)
            {
                if (customer is not null)
                {
                    customer.HandShake(player);
                    player.StopMotion();
                    player.HandShake(customer);
                }
                await GameTask.Delay(HandShakeTime, ct: ct);
                Pay();
                await GameTask.Delay(PayTime, ct: ct);
                player.StopMotion();
                player.StartMotion();
                player.PlayIdle();
                customer?.StopMotion();
                customer?.PlayIdle();
                await GameTask.Delay(AfterPayTime, ct: ct);
            }

            if (player.CheckInterstitialTimingForMiniGame())
            {
                var done = false;
                player.StartInterstitial(() => done = true);
                // The player stays held until the interstitial's callback arrives.
                await GameTask.WaitUntil(() => done, ct);
            }

            // Not awaited: the car's own 0.25 s delay runs alongside LeaveTime, so car and
            // customer vanish at about the same moment.
            game.CleanupAsync().Forget();
            if (customer is not null && _smokeEffect is not null)
                VFXStarter.PlayAndAutoDestroy(_smokeEffect, customer.Transform.Position);
            await GameTask.Delay(LeaveTime, ct: ct);
            if (customer is not null && customer.IsAlive()) Destroy(customer.GameObject);
            if (ReferenceEquals(_customerNavigator, customer)) _customerNavigator = null;
            player.MoveStop = false;
            _gameContent?.SetActive(false);
            // Starts the countdown for the next car. The value must be above 0, since Spawner
            // treats anything else as no countdown.
            _spawnTimer = _settings.RespawnTime;
        }
        finally
        {
            _visiting = false;
        }
    }

    /// <summary>
    /// The popup and gold effect are optional; the coins are added and saved with or without them.
    /// </summary>
    private void Pay()
    {
        if (_popupTemplate is not null)
        {
            if (_gold is not null) VFXStarter.PlayAndAutoDestroy(_gold, _popupTemplate.Transform.Position);
            var popup = Instantiate(_popupTemplate, _popupTemplate.Transform.Parent);
            popup.SetNum(_settings.CoinCount);
            popup.Popup(() => Destroy(popup.GameObject));
        }
        var data = DataStore.PlayerData;
        data.Coin = Saturating.Add(data.Coin, _settings.CoinCount);
        DataStore.Save();
    }
}
