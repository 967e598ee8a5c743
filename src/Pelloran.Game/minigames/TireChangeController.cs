/*
 * Runs the stand as a cycle: PlayMode sets out a car and a customer and opens the trigger,
 * StartGame plays one game, and PlayResult or Clear leads into RespawnModeAsync, which returns to
 * PlayMode after a wait. Awake must check the settings before Start may open the stand, because
 * _inert ends the cycle for good. Within a game, GameLoop works two wheels through the shared
 * WheelNuts and NutLoop. A cancel is the flag CancelGame, polled between awaits and turned into a
 * failed result, while destruction of the stand arrives through DestroyToken as an exception that
 * unwinds through StartGame's finally block.
 */
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Engine.UI;
using Pelloran.Player;
using Pelloran.Scrap;
using Pelloran.Services;
using R3;

namespace Pelloran.Minigames;

/// <summary>
/// The tire change stand: a customer's car waits raised on a jack; a player who walks in is hidden while the
/// wrench tightens four nuts on a rear wheel and four on a front one, the gauge filling by an eighth a nut.
/// Then the car drops, the customer drives off along the road and the player is paid; a cancel makes customer
/// and car vanish. Either way the next customer comes after the respawn time.
/// </summary>
public sealed class TireChangeController : Behaviour
{
    /// <summary>Gauge gain per tightened nut; eight nuts fill it.</summary>
    public const float GaugeRate = 0.125f;

    /// <summary>
    /// Tied to GaugeRate: two wheels of 4 nuts at 0.125 each make exactly 1.0, so a change here
    /// needs a matching change there.
    /// </summary>
    public const int NutsPerWheel = 4;
    public const int RoadLength = 6;
    /// <summary>
    /// Local position on the jack; PlayResult later sets Y to 0 and keeps X and Z, so the car drops
    /// straight down.
    /// </summary>
    public static readonly Vector3 CarRaised = new(0, 1.8f, 1.8f);
    public static readonly Vector3 CarEuler = new(0, 90, 0);
    /// <summary>
    /// Added to the wheel's world position as it is, so the wheel's own rotation does not turn it.
    /// </summary>
    public static readonly Vector3 WrenchOffset = new(0, -0.4f, 0.75f);

    /// <summary>The cancel button and the gauge of the game's overlay.</summary>
    public sealed class CancelUI
    {
        public Transform? Root;
        public Button? CloseBtn;
        public UIGaugeController? Gauge;
        public IDisposable? ClickEvent;

        /// <summary>The first click of the button runs <paramref name="action"/>.</summary>
        public void SetClickListener(Action action)
        {
            // Dropping the earlier subscription first means that showing the overlay twice still
            // leaves one live handler.
            ClickEvent?.Dispose();
            ClickEvent = CloseBtn?.OnClickAsObservable().Take(1).Subscribe(_ => action());
        }

        public void RemoveClickListener()
        {
            ClickEvent?.Dispose();
            // Cleared so that a repeated call does nothing; HideUI runs both on the normal path of
            // a game and again in its finally block.
            ClickEvent = null;
        }

        public void ResetGauge()
        {
            if (Gauge is not null) Gauge.NormalizedValue = 0f;
        }

        public void GaugeUp(float amount)
        {
            // Adds to the gauge's current value and animates over 0.1 s, whereas ResetGauge sets
            // zero directly.
            if (Gauge is not null) Gauge.SetNormalizedValue(Gauge.NormalizedValue + amount, 0.1f);
        }
    }

    /// <summary>The game's virtual cameras, in their authored order.</summary>
    public sealed class VCams
    {
        /// <summary>
        /// A completed game switches through SetVcam, PlayVcam03, TransitVcam03, PlayVcam04 and
        /// EndVcam, then back to the player camera's default.
        /// </summary>
        public VirtualCamera? StartVCam;
        public VirtualCamera? PlayVcam01;
        public VirtualCamera? PlayVcam02;
        public VirtualCamera? PlayVcam03;
        public VirtualCamera? PlayVcam04;
        public VirtualCamera? TransitVcam01;
        public VirtualCamera? TransitVcam02;
        public VirtualCamera? TransitVcam03;
        public VirtualCamera? SetVcam;
        public VirtualCamera? EndVcam;
    }

    // Set by the content when it builds the stand.
    internal TireChangeSettings? _settings;
    internal Transform? _root;
    internal TireChangeCar? _targetCar;
    internal CharacterDetector? _detector;
    internal TireChangeDriver? _driver;
    internal TireChangeDriverController? _driverController;
    internal CharacterNavigator? _customerTemplate;
    internal GameObject? _jack;
    internal GameObject? _shop;
    internal TireChangeTutorial? _tutorial;
    internal BlockLinker? _blockLinker;
    internal Template? _popEffect;
    internal Template? _fixedEffect;
    internal Template? _goldPopupper;
    internal CancelUI _ui = new();
    internal VCams _vcams = new();

    /// <summary>
    /// Once true it stays true: PlayModeAsync and PlayMode return at once, so the stand cannot open
    /// again.
    /// </summary>
    private bool _inert;
    private bool _listening;
    private CharacterNavigator? _customer;

    /// <summary>
    /// Cleared at the start of a game and set by the cancel button. Setting it interrupts nothing
    /// by itself; the wheel steps look at it after their waits and leave early.
    /// </summary>
    public bool CancelGame { get; set; }

    /// <summary>The waiting customer; none once its object is gone.</summary>
    public CharacterNavigator? Customer
    {
        // A destroyed object can still be referenced, so a plain null check is not enough. After a
        // drive-off nobody clears the field, and this test is what makes the departed customer
        // read as none.
        get => _customer is not null && _customer.IsAlive() ? _customer : null;
        private set => _customer = value;
    }

    /// <summary>
    /// Set before the game's first await and cleared in its finally block, so it also covers the ad
    /// break at the end; entries in between are ignored.
    /// </summary>
    public bool IsGameStarted { get; private set; }

    public TireChangeSettings? Settings => _settings;
    public Transform? Root => _root;
    public TireChangeCar? TargetCar => _targetCar;
    public CharacterDetector? Detector => _detector;
    public TireChangeDriver? Driver => _driver;
    public TireChangeDriverController? DriverController => _driverController;
    public CharacterNavigator? CustomerTemplate => _customerTemplate;
    public GameObject? Jack => _jack;
    public GameObject? Shop => _shop;
    public TireChangeTutorial? Tutorial => _tutorial;
    public CancelUI UI => _ui;
    public VCams Cameras => _vcams;
    public bool IsInert => _inert;

    /// <summary>Respawn flows started so far; a test of the fault path reads it.</summary>
    public int RespawnCount { get; private set; }

    protected override void Awake()
    {
        if (_settings is null)
        {
            Log.Error($"tire change stand '{Transform.Path}': {TireChangeSettings.AssetName} is missing; the stand stays locked");
            _inert = true;
        }
        else if (_settings.Problem() is { } problem)
        {
            Log.Error($"tire change stand '{Transform.Path}': {problem}; the stand stays locked");
            _inert = true;
        }
        // Runs for usable settings too: the stand begins closed, and Start or the unlock event
        // opens it.
        LockMode();
    }

    protected override void Start()
    {
        if (_inert || _blockLinker?.GetBlock() is not { } block) return;
        // Either the player's saved unlock or a block that is unlocked by its type opens the stand
        // at load. Without a block the method has already returned and the stand stays closed.
        var open = (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked)
                   || block.LockType == BlockLockType.Unlock;
        if (open) PlayMode();
    }

    protected override void OnDestroy()
    {
        if (_listening && _detector is not null) _detector.OnPlayerEnter -= OnPlayerEnter;
        _ui.RemoveClickListener();
    }

    public void LockMode()
    {
        _detector?.Off();
        _root?.GameObject.SetActive(false);
    }

    /// <summary>Bound to the block linker's unlock event.</summary>
    public void OnUnloked() => PlayModeAsync().Forget();

    /// <summary>Held: nothing calls it; a scene may bind it.</summary>
    public void StartPlayMode() => PlayModeAsync().Forget();

    /// <summary>Held: nothing calls it; a scene may bind it.</summary>
    public void StartRespawnMode() => RespawnModeAsync().Forget();

    public async Task PlayModeAsync()
    {
        if (_inert) return;
        PlayPop();
        await GameTask.DelayMilliseconds(500, ct: DestroyToken);
        PlayMode();
    }

    public async Task RespawnModeAsync()
    {
        RespawnCount++;
        _detector?.Off();
        // The full gap is longer than RespawnTime, since PlayModeAsync adds 0.5 s after its pop
        // effect. With a RespawnTime of 10 s the next customer stands there after about 10.5 s, or
        // about 11 s after a cancel, because Clear waits 0.5 s before it calls this.
        await GameTask.Delay(_settings!.RespawnTime, ct: DestroyToken);
        PlayModeAsync().Forget();
    }

    /// <summary>A new car on the jack and a new customer beside it; the trigger opens.</summary>
    public void PlayMode()
    {
        if (_inert || !IsAlive()) return;
        _driver?.GameObject.SetActive(false);
        _driverController?.GameObject.SetActive(false);
        if (_targetCar is not null)
        {
            _targetCar.Transform.LocalPosition = CarRaised;
            _targetCar.Transform.LocalEulerAngles = CarEuler;
            // Tried before the customer is created, so a failed model leaves no customer standing
            // beside an empty jack.
            if (!_targetCar.SetCar(_settings!.Car))
            {
                // The car's problem is logged by the car; a stand with no usable car stays shut.
                _inert = true;
                LockMode();
                return;
            }
        }
        _jack?.SetActive(true);
        Customer = CreateCustomer();
        Customer?.PlayIdle();
        _root?.GameObject.SetActive(true);
        _detector?.On();
        // Subscribed once: every customer's game goes through the same handler.
        if (!_listening && _detector is not null)
        {
            _detector.OnPlayerEnter += OnPlayerEnter;
            _listening = true;
        }
    }

    public CharacterNavigator? CreateCustomer()
    {
        if (_customerTemplate is null) return null;
        // The place is read in world space from the template and written to the copy, which has no
        // parent. For that reason hiding the stand's root does not hide the customer, and Clear
        // and PlayResult have to destroy it themselves. The copy is shown last, once it is in
        // position.
        var position = _customerTemplate.Transform.Position;
        var euler = _customerTemplate.Rotator.EulerAngles;
        var copy = Instantiate(_customerTemplate, null);
        copy.StopAgent();
        copy.Transform.Position = position;
        copy.Rotator.EulerAngles = euler;
        copy.GameObject.SetActive(true);
        return copy;
    }

    public void OnPlayerEnter(CharacterNavigator player)
    {
        // The flag is raised before StartGame runs, so a second entry event cannot start a game
        // alongside the first.
        if (IsGameStarted) return;
        IsGameStarted = true;
        StartGame(player).Forget();
    }

    public void OnCancel() => CancelGame = true;

    public void ShowUI()
    {
        _ui.Root?.GameObject.SetActive(true);
        _ui.SetClickListener(OnCancel);
        _ui.ResetGauge();
    }

    public void HideUI()
    {
        _ui.Root?.GameObject.SetActive(false);
        _ui.RemoveClickListener();
        _ui.ResetGauge();
    }

    /// <summary>The whole game from the entry to the ad break.</summary>
    public async Task StartGame(CharacterNavigator player)
    {
        var token = DestroyToken;
        // These two flags keep the clean-up from repeating work: "returned" stops the finally
        // block from restoring the player twice, and "ended" stops the catch block from starting a
        // second respawn flow.
        var returned = false;
        var ended = false;
        try
        {
            _detector?.Off();
            CancelGame = false;
            player.StopAgent();
            player.StopMotion();
            player.StopEquip();
            player.GameObject.SetActive(false);
            Customer?.GameObject.SetActive(false);
            ShowUI();
            _shop?.SetActive(false);

            var result = await GameLoop();

            HideUI();
            // A hint still up when the wheels end would stay over the drive-off.
            _tutorial?.Hide();
            _driver?.GameObject.SetActive(false);
            _driverController?.GameObject.SetActive(false);
            await PlayerCamera.ChangeVcamTask(_vcams.EndVcam, 0.5f, CameraBlendStyle.Linear);
            // The camera change takes no token, so destruction during the blend is noticed here,
            // before the stand's objects are used again.
            token.ThrowIfCancellationRequested();
            _shop?.SetActive(true);
            if (Customer is { } customer)
            {
                customer.GameObject.SetActive(true);
                customer.PlayIdle();
            }
            // The blend home is waited for frame by frame with the token, unlike the one above, so
            // destroying the stand ends the wait early.
            await WaitTask(PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default, 0.5f, CameraBlendStyle.Linear), token);

            if (result)
            {
                AnalyticsManager.Instance.LogMiniGameCompleted("TireChange");
                DataStore.MissionData.AddCount(MissionType.TireChange);
                DataStore.SaveMission();
                ReturnPlayer(player);
                returned = true;
                await PlayResult(player);
                // Started without awaiting, so the respawn time already runs while the ad break is
                // on.
                RespawnModeAsync().Forget();
                ended = true;
                await AdBreak(player, 1.0, token);
            }
            else
            {
                ReturnPlayer(player);
                returned = true;
                await Clear();
                ended = true;
                await AdBreak(player, 0, token);
            }
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Reached by faults such as a missing wrench, not by cancellation, which passes on to
            // the caller. If neither ending had finished, Clear removes customer and car and keeps
            // the cycle going; after a finished ending the respawn is already under way.
            Log.Error($"tire change stand '{Transform.Path}': the game failed: {e}");
            if (!ended && IsAlive())
            {
                ended = true;
                Clear().Forget();
            }
        }
        finally
        {
            // However the game ended, the player comes back and nothing of the game stays on screen.
            if (!returned) ReturnPlayer(player);
            // The player is restored above even when the stand is gone; the stand's own objects
            // are touched only while it is alive.
            if (IsAlive())
            {
                HideUI();
                _tutorial?.Hide();
                _driverController?.MoveReset();
                _driver?.GameObject.SetActive(false);
                _driverController?.GameObject.SetActive(false);
                _shop?.SetActive(true);
            }
            // Needed for games that broke off before the blend home; after a normal ending the
            // default camera is already active and nothing happens.
            if (PlayerCamera.Vcam?.Default is { } home && PlayerCamera.Brain?.ActiveVirtualCamera != home)
                PlayerCamera.ChangeVcamTask(home).Forget();
            IsGameStarted = false;
        }
    }

    private static void ReturnPlayer(CharacterNavigator player)
    {
        if (!player.IsAlive()) return;
        // The object is activated before its agent, motion and equipment are started, the reverse
        // of the order in which StartGame stopped and hid it.
        player.GameObject.SetActive(true);
        player.StartAgent();
        player.StartMotion();
        player.StartEquip();
    }

    private static async Task AdBreak(CharacterNavigator player, double wait, CancellationToken token)
    {
        if (!player.CheckInterstitialTimingForMiniGame()) return;
        if (wait > 0) await GameTask.Delay(wait, ct: token);
        var done = false;
        // The callback only sets a flag, and the loop below polls it, so the wait can still end
        // through the token if the callback does not come.
        player.StartInterstitial(() => done = true);
        while (!done) await GameTask.NextFrame(token);
    }

    private static async Task WaitTask(Task task, CancellationToken token)
    {
        while (!task.IsCompleted) await GameTask.NextFrame(token);
        // The task is already complete here; awaiting it brings out its exception, if it failed.
        await task;
    }

    /// <summary>Both wheels in turn; true when both were completed.</summary>
    public async Task<bool> GameLoop()
    {
        _driverController?.MoveReset();
        // A cancelled first wheel needs no check here, because the second step sees CancelGame and
        // returns 0 at once. Two completed wheels give 1 + 1 = 2 and succeed; 1 + 0 fails.
        var first = await RepairTire03();
        _driverController?.MoveReset();
        var second = await RepairTire04();
        return first + second > 1;
    }

    /// <summary>The first wheel, the car's <c>NewTire04</c>: the camera comes in as the new wheel slides on.</summary>
    public async Task<int> RepairTire03()
    {
        var token = DestroyToken;
        if (CancelGame) return 0;
        await PlayerCamera.ChangeVcamTask(_vcams.SetVcam, 0.75f, CameraBlendStyle.Linear);
        token.ThrowIfCancellationRequested();
        if (CancelGame) return 0;
        await GameTask.DelayMilliseconds(300, ct: token);
        if (CancelGame) return 0;
        // Awaited so that the sliding wheel has reached its place before the camera follows it and
        // the wrench is positioned from it.
        if (_targetCar is not null) await _targetCar.ChangeTire(token);
        if (CancelGame) return 0;
        var tire = _targetCar?.NewTire04;
        await FocusWheel(_vcams.PlayVcam03, tire, token);
        _tutorial?.Show();
        var count = await WheelNuts(tire, token);
        // A cancel during the pause below leaves this result at 1, but it skips the transit camera
        // and makes the second wheel return 0, so the game still fails.
        var result = count >= NutsPerWheel ? 1 : 0;
        await GameTask.DelayMilliseconds(500, ct: token);
        if (!CancelGame) await PlayerCamera.ChangeVcamTask(_vcams.TransitVcam03, 0.5f, CameraBlendStyle.Linear);
        token.ThrowIfCancellationRequested();
        return result;
    }

    /// <summary>The second wheel, the car's <c>NewTire03</c>.</summary>
    public async Task<int> RepairTire04()
    {
        var token = DestroyToken;
        if (CancelGame) return 0;
        var tire = _targetCar?.NewTire03;
        await FocusWheel(_vcams.PlayVcam04, tire, token);
        var count = await WheelNuts(tire, token);
        // The count is final here: a cancel pressed in the half second that follows no longer
        // changes the result.
        var result = count >= NutsPerWheel ? 1 : 0;
        await GameTask.DelayMilliseconds(500, ct: token);
        return result;
    }

    private static async Task FocusWheel(VirtualCamera? camera, Transform? tire, CancellationToken token)
    {
        if (camera is not null)
        {
            camera.Follow = tire;
            camera.LookAt = tire;
        }
        await PlayerCamera.ChangeVcamTask(camera, 0.5f, CameraBlendStyle.Linear);
        token.ThrowIfCancellationRequested();
    }

    private async Task<int> WheelNuts(Transform? tire, CancellationToken token)
    {
        // Throwing ends the game as a fault, which StartGame logs and answers with the failure
        // ending.
        var driver = _driver ?? throw new InvalidOperationException($"{Transform.Path}: no wrench");
        var touch = _driverController ?? throw new InvalidOperationException($"{Transform.Path}: no touch input");
        if (tire is not null) driver.Transform.Position = tire.Position + WrenchOffset;
        driver.RotateDriver(0);
        driver.GameObject.SetActive(true);
        touch.GameObject.SetActive(true);
        await GameTask.NextFrame(token);
        // Comes after the wrench has been placed, turned and shown for a frame, so the start
        // position belongs to this wheel and not the previous one.
        driver.SetStartPosition();
        return await NutLoop(driver, touch, token);
    }

    private async Task<int> NutLoop(TireChangeDriver driver, TireChangeDriverController touch, CancellationToken token)
    {
        var count = 0;
        while (true)
        {
            token.ThrowIfCancellationRequested();
            if (CancelGame) break;
            // The touch input holds the wrench only while a nut is awaited. Both it and the hit
            // are cleared once a nut is found, so the next pass waits for a new hit.
            touch.Driver = driver;
            while (touch.HitTarget is null)
            {
                if (CancelGame) return count;
                await GameTask.NextFrame(token);
            }
            if (CancelGame) break;
            Haptic();
            var nut = touch.HitTarget;
            touch.Driver = null;
            touch.HitTarget = null;
            // Taken before the wrench moves to the nut, as this is where it returns after
            // tightening.
            var local = driver.Transform.LocalPosition;
            _ = driver.MoveToNutForLeft(nut, 0.35f);
            await GameTask.DelayMilliseconds(350, ct: token);
            if (CancelGame) break;
            SoundController.Instance?.PlaySE(SE.SpinDriver);
            _ = driver.TightenNutLeft(nut, 0.25f);
            nut.StopEffect();
            nut.DisableTarget();
            _ = nut.Rotate(0.25f);
            // One frame's time per 50 ms pass, as the buzz was tuned.
            var t = 0f;
            // The clock gains one frame's time per pass, not 50 ms. At 60 frames per second that
            // is about 0.0167 a pass, so roughly 15 passes or 0.75 s of buzz, well past the 0.25 s
            // spin started above.
            while (t < 0.25f)
            {
                Haptic();
                await GameTask.DelayMilliseconds(50, ct: token);
                t += Time.DeltaTime;
            }
            if (CancelGame) break;
            _ = driver.MoveToStartPosition(local, 0.25f);
            await GameTask.DelayMilliseconds(250, ct: token);
            // Counted only after the wrench's return time, so a cancel seen earlier drops the nut
            // in progress. A cancel during that last 250 ms still lets this nut count.
            count++;
            _ui.GaugeUp(GaugeRate);
            if (count >= NutsPerWheel) break;
        }
        return count;
    }

    private static void Haptic() => ServiceHub.Find()?.Haptics.Tap(HapticType.MediumImpact);

    /// <summary>The success ending: the car drops, the customer drives it off along the road, the player is paid.</summary>
    public async Task PlayResult(CharacterNavigator player)
    {
        var token = DestroyToken;
        PlayPopAt(Transform.Position);
        _jack?.SetActive(false);
        if (_targetCar is not null) _targetCar.Transform.LocalPosition = _targetCar.Transform.LocalPosition with { Y = 0 };
        await GameTask.DelayMilliseconds(500, ct: token);

        if (Customer is { } customer)
        {
            customer.PlayRun();
            customer.StartAgent();
            var carAt = _targetCar?.Transform.Position ?? Transform.Position;
            // Keeps the customer's own height, so the run to the car stays level whatever the
            // car's height.
            var target = new Vector3(carAt.X, customer.Transform.Position.Y, carAt.Z);
            var look = target - customer.Transform.Position;
            // A customer already at the car, within about 1 mm, gives no usable direction, so its
            // rotation is left alone.
            if (look.LengthSquared() > 1e-6f) customer.Rotator.Rotation = Rotations.LookRotation(look, Vector3.UnitY);
            await customer.Transform.TweenMove(target, 0.75f).SetLink(customer.GameObject).ToTask(token);

            customer.Transform.EulerAngles = Vector3.Zero;
            customer.Rotator.EulerAngles = Vector3.Zero;
            customer.PlayIdle();
            SoundController.Instance?.PlaySE(SE.StartEngine);
            var data = new CarData { CarType = _settings!.Car };
            // The stand's model goes before the customer shows a vehicle of the same type, so the
            // two do not overlap.
            _targetCar?.DestroyCar();
            customer.SetVehicle(data);
            customer.ShowVehicle();
            await GameTask.Delay(0.25, ct: token);

            var path = CreatePath();
            var y = customer.Transform.Position.Y;
            var points = new Vector3[path.Length];
            for (var i = 0; i < path.Length; i++) points[i] = new Vector3(path[i].Position.X, y, path[i].Position.Z);
            SoundController.Instance?.PlaySE(SE.RunCar, customer.Transform);
            // Not awaited: the reward below is paid while the car drives away. The path and the
            // delayed Destroy both take 2 s and must be changed together. Destroy holds this very
            // object, so a new customer put in Customer meanwhile is unaffected.
            _ = customer.Transform.TweenPath(points, 2f, 0.01f).SetEase(Ease.Linear).SetLink(customer.GameObject);
            Destroy(customer.GameObject, 2f);
        }
        else
        {
            _targetCar?.DestroyCar();
        }

        if (_goldPopupper is not null && player.IsAlive())
        {
            var copy = Instantiate(_goldPopupper, player.Transform);
            copy.SetActive(true);
            if (copy.TryGetComponent<GoldPopupper>(out var popup))
            {
                popup.SetNum(_settings!.Coin);
                popup.Popup(0);
            }
        }
        // Saturating: a balance near the top must not wrap to a debt.
        DataStore.PlayerData.Coin = Saturating.Add(DataStore.PlayerData.Coin, _settings!.Coin);
        DataStore.Save();
    }

    /// <summary>The road the customer drives: the stand's block first, then up to six open road blocks.</summary>
    public Transform[] CreatePath()
    {
        // With no block the path is the stand's own position alone, so PlayResult still gets one
        // point to work with.
        if (_blockLinker?.GetBlock() is not { } block) return [Transform];
        var blocks = RoadPathCreator.GetPath(block.X, block.Y, RoadLength);
        var path = new Transform[blocks.Count];
        for (var i = 0; i < blocks.Count; i++) path[i] = blocks[i].Transform;
        return path;
    }

    /// <summary>The failure ending: customer and car vanish, and the next customer is on its way.</summary>
    public async Task Clear()
    {
        PlayPop();
        // StartGame has shown the customer again by the time a cancelled game gets here, so it
        // vanishes in view under the pop effect.
        if (Customer is { } customer) Destroy(customer.GameObject);
        Customer = null;
        _targetCar?.DestroyCar();
        await GameTask.DelayMilliseconds(500, ct: DestroyToken);
        RespawnModeAsync().Forget();
    }

    private void PlayPop()
    {
        PlayPopAt(Transform.Position);
        // The customer copy stands where the template is, so this second effect covers its
        // appearance and its disappearance.
        if (_customerTemplate is not null) PlayPopAt(_customerTemplate.Transform.Position);
    }

    private void PlayPopAt(Vector3 at)
    {
        if (_popEffect is not null) VFXStarter.PlayAndAutoDestroy(_popEffect, at);
    }
}
