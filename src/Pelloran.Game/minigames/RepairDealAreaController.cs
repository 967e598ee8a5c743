/*
 * Takes one lot through a cycle of lock, repair and sale. Activate settles a leftover sale and
 * starts a mode; ConsumeCoin pays the lock down, ConsumeScrap pays the wreck down, and
 * OnChangeRepairCost starts the part animations that lead to OnRepairFixed and the sale, which
 * brings the next wreck. Costs live in reactive properties whose subscribers run inside the
 * assignment, so setting one can carry out a whole mode change before the next statement. Lock and
 * repair share one circle collider; each adds its own trigger component to it and removes that
 * component when its cost reaches 0.
 */
using System.Collections;
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.UI;
using Pelloran.Player;
using R3;

namespace Pelloran.Minigames;

/// <summary>
/// A repair-and-sell lot: coins poured into its ring open it, scrap poured in while zoomed on the wreck brings back
/// its tires, doors and window, and the finished car is sold to a customer before the next wreck comes.
/// </summary>
public sealed partial class RepairDealAreaController : Behaviour
{
    public enum State { Lock = 0, Reapir = 1, Fixed = 2 }

    /// <summary>
    /// Names the last stage started, not finished; the IsRepaired flags mark the finish.
    /// OnChangeRepairCost moves only from one value to the next, so a stage is neither skipped nor
    /// started twice for the same wreck.
    /// </summary>
    public enum RepairProgress { None = 0, Tire = 1, Door = 2, Window = 3, FixedAll = 4 }

    public const string AreaDetectorName = "AreaDetector";
    public const string CarName = "ClashCar";
    public const float ZoomMoveTime = 0.25f;
    public const float ZoomSettleTime = 0.3f;
    /// <summary>
    /// Compared with a squared distance, so the real radius is the root of 0.1, about 0.32 units.
    /// </summary>
    public const float NearTarget = 0.1f;
    /// <summary>
    /// In milliseconds, unlike the zoom times above, which are in seconds.
    /// </summary>
    public const int StagePauseMs = 250;

    public const int D = RepairPayment.D;
    public const int H = RepairPayment.H;
    public const int K = RepairPayment.K;
    public const int K10 = RepairPayment.K10;
    public const int K100 = RepairPayment.K100;
    public const int M = RepairPayment.M;

    internal RepairDealSettings? _settings;
    internal GameObject? _parking;
    internal SphereCollider? _areaCircle;
    internal GameObject? _lockCounter;
    internal Text? _lockCostText;
    internal NavObstacle? _lockObstacle;
    internal GameObject? _repairCounter;
    internal Text? _repairCostText;
    internal Text? _repairCoinText;
    internal NavObstacle? _repairObstacle;
    internal CrashCar? _carTemplate;
    internal VirtualCamera? _vcam;
    internal VFXStarter? _spawn;
    internal VFXStarter? _fixed;
    internal VFXStarter? _gold;
    internal Collider? _fixedColider;
    internal CustomerPath? _enterPath;
    internal SellPopupper? _sellPopupper;
    internal CharacterNavigator? _customerTemplate;
    internal Collider? _interstitialArea;

    private IDisposable? _lockCostSubscription;
    private IDisposable? _lockReleaseSubscription;
    private IDisposable? _repairCostSubscription;
    private IDisposable? _repairCompleteSubscription;
    /// <summary>
    /// Kept so that StopEnter can kill the walk to the circle's centre when the player leaves
    /// during it.
    /// </summary>
    private Tween _enterMove;
    /// <summary>
    /// Null until the first check. After that the result stands for the life of the lot, so parts
    /// assigned later are not looked at again.
    /// </summary>
    private bool? _valid;

    public RepairDealSettings? Settings => _settings;
    public BlockLinker? BlockLinker { get; set; }
    public LockData? LockData { get; private set; }
    public ReactiveProperty<int>? LockCost { get; private set; }
    public ReactiveProperty<bool>? LockRelease { get; private set; }
    public RepairDealArea.LockCircle? LockCircleArea { get; private set; }
    public RepairData? RepairData { get; private set; }
    public ReactiveProperty<int>? RepairCost { get; private set; }
    public ReactiveProperty<bool>? RepairComplete { get; private set; }
    public RepairCircle? RepairCircleArea { get; private set; }
    public RepairCircle? FixedCircleArea { get; private set; }
    public Routine? RepairEnter { get; private set; }
    public Routine? RepairExit { get; private set; }
    public bool ZoomedCamera { get; private set; }
    /// <summary>
    /// Set on entering the repair circle and cleared on leaving it. Once the cost is 0 the exit
    /// handler is gone, so the player stays known for the sale.
    /// </summary>
    public CharacterNavigator? Player { get; private set; }
    public CrashCar? Car { get; private set; }
    public RepairProgress AnimationProgress { get; private set; }
    public bool IsRepairedTire { get; private set; }
    public bool IsRepairedDoor { get; private set; }
    public bool IsRepairedWindow { get; private set; }
    /// <summary>
    /// InitRepairMode sets it to DestroyToken, and the part animations receive it so that they end
    /// with the lot.
    /// </summary>
    public CancellationToken Token { get; private set; }

    /// <summary>True when the lot's settings or parts are unusable: it shows its pad and takes nothing.</summary>
    public bool IsInert => !(_valid ??= Validate());

    public GameObject? Parking => _parking;
    public SphereCollider? AreaCircle => _areaCircle;
    public Text? LockCostText => _lockCostText;
    public Text? RepairCostText => _repairCostText;
    public Text? RepairCoinText => _repairCoinText;
    public GameObject? LockCounter => _lockCounter;
    public GameObject? RepairCounter => _repairCounter;
    public NavObstacle? LockObstacle => _lockObstacle;
    public NavObstacle? RepairObstacle => _repairObstacle;
    public VirtualCamera? Vcam => _vcam;
    public Collider? InterstitialArea => _interstitialArea;
    public Collider? FixedColider => _fixedColider;

    private int FullRepairCost => _settings!.RepairCost;

    /// <summary>
    /// Checks the settings and every part the lot needs, logging the first fault with the lot and field once.
    /// Content calls it at scene build; <see cref="Activate"/> asks again only when nobody did.
    /// </summary>
    public bool Validate()
    {
        // A known result returns before the log call, which keeps the error to one entry per lot.
        if (_valid is { } known) return known;
        var problem = Problem();
        _valid = problem is null;
        if (problem is not null) Log.Error($"{Transform.Path}: RepairDealAreaController.{problem}; the lot shows its pad and takes nothing");
        return _valid.Value;
    }

    private string? Problem()
    {
        // The first fault found is the one reported, so the order of these checks decides the
        // message when several parts are missing.
        if (_settings is null) return "_settings: missing";
        if (_settings.Problem() is { } bad) return $"_settings.{bad}";
        if (_parking is null) return "_parking: missing";
        if (_areaCircle is null) return "_areaCircle: missing";
        if (_lockCounter is null) return "_lockCounter: missing";
        if (_lockCostText is null) return "_lockCostText: missing";
        if (_lockObstacle is null) return "_lockObstacle: missing";
        if (_repairCounter is null) return "_repairCounter: missing";
        if (_repairCostText is null) return "_repairCostText: missing";
        if (_repairCoinText is null) return "_repairCoinText: missing";
        if (_repairObstacle is null) return "_repairObstacle: missing";
        if (_carTemplate is null) return "_carTemplate: missing";
        if (_carTemplate.CarType is < CarType.Car001 or > CarType.Car010) return $"_carTemplate: car type {_carTemplate.CarType} is not Car001-Car010";
        if (_vcam is null) return "_vcam: missing";
        if (_spawn is null) return "_spawn: missing";
        if (_fixed is null) return "_fixed: missing";
        if (_gold is null) return "_gold: missing";
        if (_fixedColider is null) return "_fixedColider: missing";
        // An empty path counts as missing, because the sale reads its last point as the meeting
        // place.
        if (_enterPath is null || _enterPath.Path.Count == 0) return "_enterPath: missing or empty";
        if (_sellPopupper is null) return "_sellPopupper: missing";
        if (_customerTemplate is null) return "_customerTemplate: missing";
        if (_interstitialArea is null) return "_interstitialArea: missing";
        return null;
    }

    // ---------------- activation ----------------

    /// <summary>Resets the lot's display and enters the starting state of its settings; the group sets <see cref="BlockLinker"/> first.</summary>
    public void Activate()
    {
        // Everything but the area detector is switched off, and each mode switches its own parts
        // on again. The pad comes back before the inert check, so an unusable lot still shows it.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name != AreaDetectorName) child.SetActive(false);
        }
        _parking?.SetActive(true);
        // Stays off until the sale enables it, after the car has been set on the ground.
        if (_fixedColider is not null) _fixedColider.Enabled = false;
        if (IsInert) return;

        PayPendingSale();
        switch (_settings!.State)
        {
            case State.Lock:
                InitLockMode();
                break;
            case State.Reapir:
                InitRepairMode();
                break;
            default:
                // A sale needs a finished wreck, which a lot just shown does not have.
                Log.Warning($"{Transform.Path}: lot {_settings.ID} starts as Fixed, which has no wreck to sell; it starts repairing");
                InitRepairMode();
                break;
        }
    }

    /// <summary>A car repaired in an earlier run whose customer never paid: its price is paid now, once.</summary>
    private void PayPendingSale()
    {
        var settings = _settings!;
        if (!RepairPendingSales.TryTake(settings.City, settings.ID, out var sale) || sale is null) return;
        var player = DataStore.PlayerData;
        // A negative stored price counts as 0, so it cannot draw coins out of the purse; the
        // mission count still goes up.
        var coin = Math.Max(0, sale.Coin);
        player.Coin = Pelloran.Scrap.Saturating.Add(player.Coin, coin);
        DataStore.MissionData.AddCount(MissionType.RepairCar);
        DataStore.Save();
        DataStore.SaveMission();
        Log.Info($"{RepairPendingSales.Key}: lot {settings.City}/{settings.ID} pays {coin} coins for the car sold before the last quit");
    }

    /// <summary>Nothing calls it: <c>Fixed</c> starts a sale, <c>Reapir</c> a repair.</summary>
    public void NextState(State state)
    {
        // Lock has no case here, so asking for it changes nothing.
        switch (state)
        {
            case State.Fixed:
                RunFixedMode();
                break;
            case State.Reapir:
                RunRepairMode();
                break;
        }
    }

    /// <summary>Starts the sale routine; nothing calls it.</summary>
    public void RunFixedMode() => RunFixedModeImpl().Forget();

    /// <summary>Hides the lock and brings the first wreck.</summary>
    public void OnLockRelease()
    {
        // The lock has to be hidden first: this switches off the circle that both modes share, and
        // RunRepairMode switches it on again. In the other order the new wreck would wait in a
        // dead circle.
        VisibleLockObjects(false);
        RunRepairMode();
    }

    /// <summary>A new wreck with its dust ring: after the lock opens and after each sale.</summary>
    public void RunRepairMode()
    {
        if (_spawn is not null && _spawn.IsAlive()) _spawn.PlayCopyAndAutoDestroy(_spawn.Transform.Position);
        InitRepairMode();
    }

    // ---------------- lock ----------------

    public void InitLockMode()
    {
        var settings = _settings!;
        var player = DataStore.PlayerData;
        // An unlocked record goes straight to repair without any lock subscriptions, a locked one
        // resumes at its saved cost, and a missing one is created at the full cost and saved.
        if (player.TryGetLockData(settings.City, settings.ID, out var data))
        {
            if (data.IsUnlocked)
            {
                LockData = data;
                VisibleLockObjects(false);
                InitRepairMode();
                return;
            }
        }
        else
        {
            player.AddLockData(settings.City, settings.ID, settings.LockCost);
            player.TryGetLockData(settings.City, settings.ID, out data);
            DataStore.Save();
        }
        LockData = data!;
        // Goes before the subscriptions, because it empties the label that the first LockCost
        // value fills.
        VisibleLockObjects(true);

        _lockReleaseSubscription?.Dispose();
        // The release is wired before the cost. Subscribing to LockCost delivers its current value
        // at once, so a saved cost of 0 sets LockRelease and opens the lot while this method is
        // still running.
        LockRelease = new ReactiveProperty<bool>(false);
        _lockReleaseSubscription = LockRelease.Where(released => released).Subscribe(_ => OnLockRelease());
        _lockCostSubscription?.Dispose();
        LockCost = new ReactiveProperty<int>(LockData.Cost);
        _lockCostSubscription = LockCost.Where(cost => cost >= 0).Subscribe(OnChangeLockCost);

        // A lock saved as paid in the same call opened above; only an open one gets its circle.
        if (LockCost.Value <= 0) return;
        // Added to the collider's own object, so that the trigger callbacks reach it.
        LockCircleArea = _areaCircle!.GameObject.AddComponent<RepairDealArea.LockCircle>();
        LockCircleArea.OnStay += OnLockAreaStay;
    }

    public void VisibleLockObjects(bool visible)
    {
        if (_lockCostText is not null) _lockCostText.Value = "";
        _lockCounter?.SetActive(visible);
        SetObstacle(_lockObstacle, visible);
        SetCircle(visible);
    }

    public void OnChangeLockCost(int cost)
    {
        if (_lockCostText is not null) _lockCostText.Value = cost.ToUnitFormat(1);
        // Only an exact 0 opens the lot. The property does not pass on a value equal to the last
        // one, so the release runs once per lock.
        if (cost == 0 && LockRelease is not null) LockRelease.Value = true;
    }

    public void OnLockAreaStay(CharacterNavigator character)
    {
        _ = character;
        // Only amounts above 0 pay: a negative saved purse would otherwise count as money.
        if (DataStore.PlayerData.Coin <= 0) return;
        ConsumeCoin();
    }

    public void ConsumeCoin()
    {
        if (LockData is null || LockCost is null) return;
        var player = DataStore.PlayerData;
        var coin = player.Coin;
        var cost = LockCost.Value;
        // The step depends on both the purse and the cost; 0 means there is nothing to pay, and
        // the call ends without a save.
        var step = RepairPayment.CoinStep(coin, cost);
        if (step == 0) return;
        var (newCoin, newCost) = RepairPayment.Pay(coin, cost, step);
        // Written before LockCost changes, so that code run by that assignment already finds the
        // new cost in the record.
        LockData.Cost = newCost;
        // At 0 this opens the lot right here, so the wreck and its record are stored before this step's coins.
        LockCost.Value = newCost;
        player.UpdateLockData(LockData);
        // The new purse was worked out before the callbacks ran, so a subscriber that changed the
        // coins in between would have its change overwritten.
        player.Coin = newCoin;
        DataStore.Save();
        // By now the opening has already put the repair circle on the same object, so only this
        // component is destroyed and not the object.
        if (LockCost.Value == 0 && LockCircleArea is not null)
        {
            LockCircleArea.OnStay -= OnLockAreaStay;
            Destroy(LockCircleArea);
            LockCircleArea = null;
        }
    }

    // ---------------- repair ----------------

    public void InitRepairMode()
    {
        var settings = _settings!;
        Token = DestroyToken;
        var player = DataStore.PlayerData;
        if (player.TryGetRepairData(settings.City, settings.ID, out var data) && data.Cost > 0)
        {
            RepairData = data;
        }
        else
        {
            // A finished (0) or impossible (negative) record is stale: it makes way for a new wreck at the full cost.
            if (data is not null) player.RemoveRepairData(data);
            RepairData = new RepairData { City = settings.City, ID = settings.ID, Cost = settings.RepairCost };
            player.AddRepairData(RepairData);
            DataStore.Save();
        }

        var template = _carTemplate!;
        var copy = Instantiate(template.GameObject, Transform);
        copy.Name = CarName;
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalEulerAngles = template.Transform.LocalEulerAngles;
        Car = copy.GetComponent<CrashCar>()!;
        // Works on the new copy and never on the template, because it shifts unpaid parts from
        // their fitted places. It runs before the copy is switched on.
        Car.Crash(RepairData.Cost, settings.RepairCost);
        copy.SetActive(true);

        // Switches the shared circle back on after the lock or the last sale turned it off, and
        // empties the cost label, so it has to come before the RepairCost subscription that fills
        // it.
        VisibleRepairObjects(true);

        // Stages the saved cost already covers are marked as started and finished. This must come
        // before the RepairCost subscription, whose first value would otherwise play them again. A
        // wreck resumed with only its tires paid begins at Tire and waits for the doors' share.
        AnimationProgress = RepairProgress.None;
        var p = RepairShare.Paid(RepairData.Cost, settings.RepairCost);
        if (RepairShare.HasTires(p)) { IsRepairedTire = true; AnimationProgress = RepairProgress.Tire; }
        if (RepairShare.HasDoors(p)) { IsRepairedDoor = true; AnimationProgress = RepairProgress.Door; }
        if (RepairShare.HasWindow(p)) { IsRepairedWindow = true; AnimationProgress = RepairProgress.Window; }

        _repairCompleteSubscription?.Dispose();
        // Each wreck gets a new property that starts at false, and the old subscription is
        // disposed so that the previous wreck cannot set off another sale.
        RepairComplete = new ReactiveProperty<bool>(false);
        _repairCompleteSubscription = RepairComplete.Where(done => done).Subscribe(_ => OnRepairFixed());
        _repairCostSubscription?.Dispose();
        RepairCost = new ReactiveProperty<int>(RepairData.Cost);
        _repairCostSubscription = RepairCost.Where(cost => cost >= 0).Subscribe(OnChangeRepairCost);

        // Needed anew for each wreck, because ConsumeScrap destroys the component when the cost
        // reaches 0.
        RepairCircleArea = _areaCircle!.GameObject.AddComponent<RepairCircle>();
        RepairCircleArea.OnEnter += OnRepairAreaEnter;
        RepairCircleArea.OnStay += OnRepairAreaStay;
        RepairCircleArea.OnExit += OnRepairAreaExit;

        if (_interstitialArea is not null)
        {
            _interstitialArea.GameObject.SetActive(false);
            _interstitialArea.Enabled = false;
        }
        // Scrap is taken only while this is true, so nothing flows until the next zoom-in has
        // finished.
        ZoomedCamera = false;
    }

    public void VisibleRepairObjects(bool visible)
    {
        if (_repairCostText is not null) _repairCostText.Value = "";
        if (_repairCoinText is not null) _repairCoinText.Value = (_settings?.Coin ?? 0).ToUnitFormat(1);
        _repairCounter?.SetActive(visible);
        SetObstacle(_repairObstacle, visible);
        SetCircle(visible);
    }

    public void OnRepairAreaEnter(CharacterNavigator character)
    {
        // A zoom-out still running is stopped first, or it would clear ZoomedCamera under the new
        // zoom-in.
        StopExit();
        if (RepairEnter is { IsRunning: true }) return;
        Player = character;
        RepairEnter = StartRoutine(RepairAreaEnter(character));
        // If the routine finished inside StartRoutine, its own reset came before the assignment
        // above, so the finished handle is cleared here.
        if (!RepairEnter.IsRunning) RepairEnter = null;
    }

    public void OnRepairAreaExit(CharacterNavigator character)
    {
        // An unfinished zoom-in is stopped before the zoom-out starts, or it could still set
        // ZoomedCamera after the player has left.
        StopEnter(character);
        if (RepairExit is { IsRunning: true }) return;
        Player = null;
        RepairExit = StartRoutine(RepairAreaExit(character));
        if (!RepairExit.IsRunning) RepairExit = null;
    }

    public void OnRepairAreaStay(CharacterNavigator character)
    {
        // Nothing is taken while the camera is still on its way or when there is no scrap; a
        // negative amount counts as none.
        if (!ZoomedCamera || DataStore.PlayerData.Scrap <= 0) return;
        ConsumeScrap();
        // The payment that finishes the wreck freezes the player on the spot, through the last
        // animations, until the sale lets go.
        if (RepairCost is { Value: 0 }) character.MoveStop = true;
    }

    public IEnumerator RepairAreaEnter(CharacterNavigator character)
    {
        character.MoveStop = true;
        var zoom = PlayerCamera.ChangeVcamTask(_vcam);
        while (!zoom.IsCompleted) yield return null;

        character.StopAgent();
        character.PlayRun();
        var circle = _areaCircle!.Transform.Position;
        // The target takes the player's own height, so the move stays level whatever the height of
        // the circle.
        var target = new Vector3(circle.X, character.Transform.Position.Y, circle.Z);
        if (Vector3.DistanceSquared(character.Transform.Position, target) < NearTarget)
        {
            character.Transform.Position = target;
        }
        else
        {
            // The loop below also ends when the tween is no longer active, so a killed move cannot
            // hold the routine; SetPosAndRot then puts the player on the target anyway.
            var moved = false;
            _enterMove = character.Transform.TweenMove(target, ZoomMoveTime).SetLink(character.GameObject).OnComplete(() => moved = true);
            while (!moved && _enterMove.IsActive) yield return null;
        }

        character.PlayIdle();
        character.StartAgent();
        var carAngles = Car is not null && Car.IsAlive() ? Car.Transform.EulerAngles : Vector3.Zero;
        // Adds half a turn about Y to the car's angles: with the car at 30 degrees the player
        // faces 210, and without a car 180.
        character.SetPosAndRot(target, carAngles + new Vector3(0, 180f, 0));
        yield return new WaitForSeconds(ZoomSettleTime);
        // Set last, after the settle time, because this is what lets OnRepairAreaStay start taking
        // scrap.
        ZoomedCamera = true;
        RepairEnter = null;
    }

    public IEnumerator RepairAreaExit(CharacterNavigator character)
    {
        _ = character;
        var zoom = PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
        while (!zoom.IsCompleted) yield return null;
        ZoomedCamera = false;
        RepairExit = null;
    }

    // A zoom-in stopped part way may have frozen the player; the walk-out hands control back first.
    private void StopEnter(CharacterNavigator character)
    {
        if (RepairEnter is null) return;
        // Read before StopRoutine, since what matters is whether the zoom-in was still under way
        // at this moment.
        var running = RepairEnter.IsRunning;
        StopRoutine(RepairEnter);
        RepairEnter = null;
        if (_enterMove.IsActive) _enterMove.Kill();
        if (running && character.IsAlive()) character.StartAgent();
    }

    private void StopExit()
    {
        if (RepairExit is null) return;
        StopRoutine(RepairExit);
        RepairExit = null;
    }

    public void ConsumeScrap()
    {
        if (RepairData is null || RepairCost is null) return;
        var player = DataStore.PlayerData;
        var scrap = player.Scrap;
        var cost = RepairCost.Value;
        var step = RepairPayment.ScrapStep(scrap, cost);
        // No step means no sound, no update and no save, so standing in the circle with nothing to
        // pay costs nothing.
        if (step == 0) return;
        var (newScrap, newCost) = RepairPayment.Pay(scrap, cost, step);
        RepairData.Cost = newCost;
        // Runs OnChangeRepairCost at once, which may start one or more part animations before the
        // next statement.
        RepairCost.Value = newCost;
        // The exit handler goes together with the circle, so a player who moves off now no longer
        // starts RepairAreaExit; the sale brings the camera back itself.
        if (RepairCost.Value == 0 && RepairCircleArea is not null)
        {
            RepairCircleArea.OnEnter -= OnRepairAreaEnter;
            RepairCircleArea.OnStay -= OnRepairAreaStay;
            RepairCircleArea.OnExit -= OnRepairAreaExit;
            Destroy(RepairCircleArea);
            RepairCircleArea = null;
        }
        SoundController.Instance?.PlaySE(SE.ConsumeScrap);
        player.UpdateRepairData(RepairData);
        // As with the coins, this amount was worked out before the callbacks, so scrap changed by
        // a subscriber in between would be overwritten.
        player.Scrap = newScrap;
        DataStore.AutoSave();
    }

    public void OnChangeRepairCost(int cost)
    {
        var p = RepairShare.Paid(cost, FullRepairCost);
        // These are separate checks in stage order, so one payment can start several stages: going
        // from nothing to fully paid starts Tire, Door, Window and FixedAll in a single call. Each
        // later task then waits for the flag of the stage before it, which keeps the animations in
        // sequence.
        if (RepairShare.HasTires(p) && !IsRepairedTire && AnimationProgress == RepairProgress.None)
        {
            AnimationProgress = RepairProgress.Tire;
            RepairTire().Forget();
        }
        if (RepairShare.HasDoors(p) && !IsRepairedDoor && AnimationProgress == RepairProgress.Tire)
        {
            AnimationProgress = RepairProgress.Door;
            RepairDoor().Forget();
        }
        if (RepairShare.HasWindow(p) && !IsRepairedWindow && AnimationProgress == RepairProgress.Door)
        {
            AnimationProgress = RepairProgress.Window;
            RepairWindow().Forget();
        }
        if (RepairShare.IsComplete(p) && AnimationProgress == RepairProgress.Window)
        {
            AnimationProgress = RepairProgress.FixedAll;
            RepairFixedAll().Forget();
        }
        if (_repairCostText is not null) _repairCostText.Value = cost.ToUnitFormat(1);
    }

    // The stage waits are not tied to the lot; each also ends once the lot is gone, so none polls for ever.
    public async Task RepairTire()
    {
        // The first stage waits for no other. Its flag goes up only after the animation and the
        // pause, and that is what releases RepairDoor.
        await Car!.RepairTire(_fixed, Token);
        await GameTask.DelayMilliseconds(StagePauseMs);
        IsRepairedTire = true;
    }

    public async Task RepairDoor()
    {
        // On a wreck resumed with its tires paid the flag is already up, so the doors have no
        // animation to wait for.
        await GameTask.WaitUntil(() => IsRepairedTire || !IsAlive());
        // The wait may have ended because the lot is gone, so this is checked before the car is
        // touched.
        if (!IsAlive() || Car is null) return;
        await Car.RepairDoor(_fixed, Token);
        await GameTask.DelayMilliseconds(StagePauseMs);
        IsRepairedDoor = true;
    }

    public async Task RepairWindow()
    {
        await GameTask.WaitUntil(() => IsRepairedDoor || !IsAlive());
        if (!IsAlive() || Car is null) return;
        await Car.RepairWindow(_fixed, Token);
        await GameTask.DelayMilliseconds(StagePauseMs);
        IsRepairedWindow = true;
    }

    public async Task RepairFixedAll()
    {
        // Needs all three flags, because a wreck paid off in one step gets here while its tires
        // are still sliding.
        await GameTask.WaitUntil(() => (IsRepairedTire && IsRepairedDoor && IsRepairedWindow) || !IsAlive());
        if (!IsAlive() || RepairComplete is null) return;
        // Setting this runs OnRepairFixed within the assignment, which clears the flags and starts
        // the sale.
        RepairComplete.Value = true;
    }

    public void OnRepairFixed()
    {
        // InitRepairMode only raises these flags, so they are lowered here for the next wreck. One
        // left true would make OnChangeRepairCost pass over its stage, and the later stages, which
        // need that step, would not start.
        IsRepairedTire = false;
        IsRepairedDoor = false;
        IsRepairedWindow = false;
        AnimationProgress = RepairProgress.None;
        VisibleRepairObjects(false);
        var settings = _settings!;
        // The repair record is removed ahead of the same Save that stores the pending sale, so the
        // car is not kept as both a wreck and a sale.
        if (RepairData is not null) DataStore.PlayerData.RemoveRepairData(RepairData);
        // Kept until the customer pays, in this same frame's write, so a quit before the handshake loses nothing.
        RepairPendingSales.Add(new PendingSaleData { City = settings.City, ID = settings.ID, Coin = settings.Coin });
        DataStore.Save();
        // Not awaited; the sale runs on its own and ends in RunRepairMode, which closes the cycle.
        RunFixedModeImpl().Forget();
    }

    // ---------------- helpers ----------------

    private void SetCircle(bool visible)
    {
        if (_areaCircle is null) return;
        // Collider and object are switched together, because an enabled collider on an inactive
        // object would raise no trigger events.
        _areaCircle.Enabled = visible;
        _areaCircle.GameObject.SetActive(visible);
    }

    private static void SetObstacle(NavObstacle? obstacle, bool visible)
    {
        if (obstacle is null) return;
        obstacle.Enabled = visible;
        obstacle.GameObject.SetActive(visible);
    }

    protected override void OnDestroy()
    {
        // The fields are null on a lot that never reached the mode in question. Disposing the
        // others keeps a late value from calling into a destroyed lot.
        _lockCostSubscription?.Dispose();
        _lockReleaseSubscription?.Dispose();
        _repairCostSubscription?.Dispose();
        _repairCompleteSubscription?.Dispose();
    }
}
