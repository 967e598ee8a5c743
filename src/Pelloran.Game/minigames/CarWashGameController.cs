/*
 * Plays one car's wash under a gantry that advances by itself. The stand calls Initialize once,
 * then Reset, RunAsync and CleanupAsync for each car. RunAsync waits for a touch, then every frame
 * moves the roller from the drag, casts the nozzle rays to paint the dirt, updates the gauge and
 * advances the gantry. It ends when OnWin or RequestCancel raises its flag, both of which Reset
 * clears. The raycasts share the _hits buffer, and a sound id of -1 means that loop is not
 * playing.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services;
using Pelloran.Player;
using Pelloran.Services;

namespace Pelloran.Minigames;

/// <summary>
/// The car wash: once the player touches the screen the gantry rolls along the car by itself; dragging up and
/// down lowers and raises the overhead roller, which pushes the side rollers in and out. Every nozzle paints
/// the dirt it reaches; the wash is done when the gantry reaches the trigger at the end of the bay.
/// </summary>
public sealed class CarWashGameController : Behaviour
{
    public const float MoveSpeed = 0.9f;
    public const float ClearDistance = 8.9f;
    public const float TouchRayLength = 20f;
    public const float NozzleRayLength = 1f;
    /// <summary>
    /// Negative, so the side washers get the opposite sign to the drag: lowering the roller by 1
    /// calls MoveBy(0.35) on each.
    /// </summary>
    public const float SideWasherFactor = -0.35f;
    /// <summary>The front nozzles work only while the roller hangs below this gantry-local height.</summary>
    public const float FrontWasherHeight = 6.5f;
    /// <summary>How far above the clearance reference its ray starts.</summary>
    public const float ClearanceRise = 5f;
    public const float TutorialHideValue = 0.15f;
    public const int HapticEvery = 3;
    public const int BrushRadius = 10;
    public const float BrushFade = 1.5f;
    public const float CarLeaveDelay = 0.25f;
    public const float GantryReturnTime = 5f;
    /// <summary>
    /// Raycast hits and the end trigger are matched by these exact object names, so renaming a
    /// scene object without its constant stops the painting, the clearance check or the win.
    /// </summary>
    public const string CarDirtName = "CarDirt";
    public const string GroundColliderName = "GroundCollider";
    public const string MovableWasherName = "MovableWasher";
    public const string MiniGameName = "CarWash";

    internal bool _useStaticCamera;
    internal CarWashCarController? _carTemplate;
    internal int _touchLayerMask;
    internal CarWashWasherController? _mainWasher;
    internal Transform? _bottomCollider;
    internal GameObject? _gameContent;
    internal CarWashColliderController? _winColliderController;
    internal VirtualCamera? _gameVcam, _staticGameVcam;
    internal Template? _carSmokeEffect;
    internal CarWashMovableWasherController? _movableWasherController;
    internal CarWashWasherController? _rightWasher, _leftWasher;
    internal List<Transform> _mainWashers = new(), _frontWashers = new(), _sideWashers = new();

    private WindowPainter? _painter;
    /// <summary>
    /// The world point of the previous touch hit; zero means no drag is in progress.
    /// </summary>
    private Vector3 _lastTouch;
    private bool _washComplete;
    private CarWashUI? _ui;
    private bool _requestCancel;
    private CarWashCarController? _carController;
    private int _hapticCounter;
    /// <summary>
    /// Each id must be stopped with the sound key it was started with; _movableWashWaterSoundID
    /// uses LoopWasherMech in both places.
    /// </summary>
    private int _washWaterSoundID = -1, _washMechSoundID = -1, _movableWashWaterSoundID = -1, _movableMechSoundID = -1;
    /// <summary>
    /// Reused to avoid an allocation per ray. Only the first count entries belong to the latest
    /// cast, the rest are left over, and hits beyond 16 are dropped.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];
    private bool _initialized;

    public VirtualCamera? GameVcam => _useStaticCamera ? _staticGameVcam : _gameVcam;
    public CarWashCarController? CarController => _carController;
    public CarWashCarController? CarTemplate => _carTemplate;
    public WindowPainter? Painter => _painter;
    public CarWashWasherController? MainWasher => _mainWasher;
    public CarWashWasherController? LeftWasher => _leftWasher;
    public CarWashWasherController? RightWasher => _rightWasher;
    public CarWashMovableWasherController? Gantry => _movableWasherController;
    public CarWashColliderController? WinCollider => _winColliderController;
    public IReadOnlyList<Transform> MainWashers => _mainWashers;
    public IReadOnlyList<Transform> FrontWashers => _frontWashers;
    public IReadOnlyList<Transform> SideWashers => _sideWashers;
    public Transform? BottomCollider => _bottomCollider;
    public bool WashComplete => _washComplete;
    public bool CancelRequested => _requestCancel;
    public Vector3 LastTouch => _lastTouch;
    public int HapticCounter => _hapticCounter;
    public bool IsRunning { get; private set; }

    /// <summary>Whether any of the four washer loops is playing.</summary>
    public bool AnyLoopPlaying => _washWaterSoundID != -1 || _washMechSoundID != -1 || _movableWashWaterSoundID != -1 || _movableMechSoundID != -1;

    /// <summary>Called once, right after the stand makes this game.</summary>
    public void Initialize(CarWashUI ui)
    {
        _ui = ui;
        _leftWasher?.Initialize();
        _rightWasher?.Initialize();
        _movableWasherController?.Initialize(MoveSpeed, ClearDistance);
        // The guard keeps a repeated Initialize from subscribing twice, as OnDestroy removes the
        // handler only once.
        if (!_initialized && _winColliderController is not null) _winColliderController.OnColliderEnter += OnWin;
        _initialized = true;
    }

    protected override void OnDestroy()
    {
        if (_winColliderController is not null) _winColliderController.OnColliderEnter -= OnWin;
        StopLoops();
    }

    /// <summary>
    /// Only raises a flag, so the current frame's painting and gauge update finish before RunAsync
    /// leaves its loop.
    /// </summary>
    private void OnWin() => _washComplete = true;

    /// <summary>Sets up the next car: a fresh dirty copy, its painter, washers home, spray off, gauge empty.</summary>
    public void Reset()
    {
        _lastTouch = Vector3.Zero;
        _washComplete = false;
        _requestCancel = false;
        if (Gauge is { } gauge) gauge.NormalizedValue = 0;

        if (_carTemplate is not null)
        {
            _carTemplate.GameObject.SetActive(false);
            _carController = Instantiate(_carTemplate, _carTemplate.Transform.Parent);
            _carController.GameObject.SetActive(true);
            _painter = new WindowPainter();
            _painter.SetBrush(WindowPainter.CreateBrush(BrushRadius, BrushFade));
            if (_carController.DirtySkinnedMeshRenderer is { } dirt) _painter.SetRenderTarget(dirt);
            // Hands the painter to the car, which releases it in its own OnDestroy; this class
            // must not use it once the car is gone.
            _carController.Painter = _painter;
        }

        // The trigger ignores everything until it has a name, so no win can be reported without
        // this call.
        _winColliderController?.Init(MovableWasherName);
        SetParticles(false);
        _gameContent?.SetActive(true);
        _leftWasher?.Reset();
        _rightWasher?.Reset();
        _movableWasherController?.Reset();
    }

    /// <summary>Runs one wash; completes when it is done or cancelled, throws when the token is cancelled.</summary>
    public async Task RunAsync(CancellationToken ct)
    {
        IsRunning = true;
        try
        {
            _ui?.Tutorial?.SetActive(true);
            Gauge?.Show();
            _ui?.CloseButton?.GameObject.SetActive(true);
            SetParticles(true);
            _gameContent?.SetActive(true);

            var started = false;
            while (true)
            {
                ct.ThrowIfCancellationRequested();
                // Tested before the input is read, so the touch that starts the wash takes effect
                // one frame later; a cancel also ends the wait.
                if (started || _requestCancel) break;
                if (Input.PointerHeld || Input.PointerDown) started = true;
                await GameTask.NextFrame(ct);
            }

            while (!ct.IsCancellationRequested && !_washComplete && !_requestCancel)
            {
                // The order matters: the roller moves first so the nozzles paint from this frame's
                // height, and the gantry advances last, after the gauge has read its position.
                HandleInput();
                HandleWashers();
                UpdateGauge();
                _movableWasherController?.DoMove();
                await GameTask.NextFrameSuppressCancellation(ct);
            }

            StopLoops();
            // The loop above swallows cancellation; rethrowing it here keeps a destroyed stand
            // from being treated as a finished wash.
            ct.ThrowIfCancellationRequested();
            // A win and a cancel in one frame is a cancelled wash: the stand pays nothing for it.
            if (_washComplete && !_requestCancel)
            {
                AnalyticsManager.Instance.LogMiniGameCompleted(MiniGameName);
                DataStore.MissionData.AddCount(MissionType.CarWash);
                DataStore.SaveMission();
                Gauge?.Hide();
            }
        }
        finally
        {
            // Covers exits by exception as well. After a normal end it does nothing, because the
            // ids are already -1.
            StopLoops();
            _ui?.CloseButton?.GameObject.SetActive(false);
            IsRunning = false;
        }
    }

    /// <summary>
    /// Hides the wash UI at once but leaves the ending to RunAsync, which sees the flag at its next
    /// check.
    /// </summary>
    public void RequestCancel()
    {
        _ui?.Tutorial?.SetActive(false);
        Gauge?.Hide();
        _ui?.CloseButton?.GameObject.SetActive(false);
        _requestCancel = true;
    }

    /// <summary>Sends the car off: sprays off, the gantry home, a puff, and the car gone a moment later.</summary>
    public async Task CleanupAsync()
    {
        // Kept in a local because Reset can put a new car in the field during the delay; the old
        // one is destroyed and the field cleared only if it still holds that car.
        var car = _carController;
        SetParticles(false);
        _movableWasherController?.MoveBack(GantryReturnTime);
        if (car is not null && _carSmokeEffect is not null)
            VFXStarter.PlayAndAutoDestroy(_carSmokeEffect, car.Transform.Position + Vector3.UnitY);
        // True means this game was destroyed during the wait, so nothing further is touched.
        if (await GameTask.DelaySuppressCancellation(CarLeaveDelay, ct: DestroyToken)) return;
        if (car is not null && car.IsAlive()) Destroy(car.GameObject);
        if (ReferenceEquals(_carController, car)) _carController = null;
    }

    private UIGaugeController? Gauge => _ui?.UIGaugeController;

    private void HandleInput()
    {
        var held = Input.PointerHeld;
        var touched = held || Input.PointerDown;
        if (touched) Touch();
        // A press and release inside one frame is a touch that ended: release it too, or the next press jumps.
        if (Input.PointerUp && !held) Release();

        if (_bottomCollider is null || _mainWasher is null) return;
        // Keeps the roller from sinking into the car or the ground. With Forward pointing down and
        // a Z scale of 0.4, half is 0.2 and the ray 5.2 long; a hit at height 1.0 gives a floor of
        // 1.2, so a roller at 0.9 is lifted to 1.2 and one at 1.5 stays.
        var half = _bottomCollider.LocalScale.Z * 0.5f;
        var count = Physics.RaycastNonAlloc(_bottomCollider.Position + new Vector3(0, ClearanceRise, 0), _bottomCollider.Forward, _hits, half + ClearanceRise);
        for (var i = 0; i < count; i++)
        {
            var name = _hits[i].GameObject.Name;
            if (name != CarDirtName && name != GroundColliderName) continue;
            // Read again for each hit: the roller is only ever raised here, so the highest
            // matching hit decides whatever order the hits come in.
            var p = _mainWasher.Transform.Position;
            var floor = _hits[i].Point.Y + half;
            if (p.Y < floor) _mainWasher.Transform.Position = p with { Y = floor };
        }
    }

    private void Touch()
    {
        var camera = PlayerCamera.Main ?? Camera.Main;
        if (camera is null || _mainWasher is null) return;
        var ray = camera.ScreenPointToRay(Input.PointerPosition);
        // A touch that misses the mask leaves _lastTouch alone, so the next hit is measured from
        // the last point that did land.
        if (!Physics.Raycast(ray, out var hit, TouchRayLength, _touchLayerMask)) return;
        // The -1 checks keep a held touch from starting another copy of each loop every frame.
        if (_washMechSoundID == -1) _washMechSoundID = PlayLoop(SE.LoopWasherMech);
        if (_washWaterSoundID == -1) _washWaterSoundID = PlayLoop(SE.LoopWasherWater);
        if (_movableMechSoundID == -1) _movableMechSoundID = PlayLoop(SE.LoopWasherMech);
        // The first hit of a drag only records its point, so the roller does not jump to the
        // finger. After that, a move from height 2.0 to 1.6 gives dy -0.4: the roller drops 0.4
        // and each side washer gets MoveBy(0.14).
        if (_lastTouch != Vector3.Zero)
        {
            var dy = hit.Point.Y - _lastTouch.Y;
            var p = _mainWasher.Transform.Position;
            _mainWasher.Transform.Position = p with { Y = p.Y + dy };
            _leftWasher?.MoveBy(SideWasherFactor * dy);
            _rightWasher?.MoveBy(SideWasherFactor * dy);
        }
        _lastTouch = hit.Point;
    }

    /// <summary>
    /// Only the loop tied to dragging stops here; the two others started by Touch play on until the
    /// wash ends.
    /// </summary>
    private void Release()
    {
        Stop(SE.LoopWasherMech, ref _movableMechSoundID);
        _lastTouch = Vector3.Zero;
    }

    private void HandleWashers()
    {
        // Only the overhead nozzles drive the haptics and their loop; the results of the front and
        // side nozzles are ignored.
        var painted = PaintAll(_mainWashers);
        if (painted)
        {
            // Counts frames with a hit, so counts 0, 3 and 6 give a tap. The loop starts on those
            // frames only, and after a gap it may return up to two painted frames late.
            var c = _hapticCounter++;
            if (c % HapticEvery == 0)
            {
                if (_movableWashWaterSoundID == -1) _movableWashWaterSoundID = PlayLoop(SE.LoopWasherMech);
                ServiceHub.Find()?.Haptics.Tap(HapticType.MediumImpact);
            }
        }
        else
        {
            Stop(SE.LoopWasherMech, ref _movableWashWaterSoundID);
        }
        if (_mainWasher is not null && _mainWasher.Transform.LocalPosition.Y < FrontWasherHeight) PaintAll(_frontWashers);
        PaintAll(_sideWashers);
    }

    private bool PaintAll(List<Transform> nozzles)
    {
        var painted = false;
        foreach (var nozzle in nozzles)
        {
            var count = Physics.RaycastNonAlloc(nozzle.Position, nozzle.Forward, _hits, NozzleRayLength);
            for (var i = 0; i < count; i++)
            {
                // The result tells whether a ray met the dirt shell, not whether any dirt was left
                // at that spot.
                if (_hits[i].GameObject.Name != CarDirtName) continue;
                _painter?.Paint(_hits[i]);
                painted = true;
            }
        }
        return painted;
    }

    private void UpdateGauge()
    {
        if (_movableWasherController is null) return;
        // The gauge follows the gantry's progress, not the amount of dirt removed. From 0.15 on
        // the tutorial is hidden, and the next RunAsync shows it again.
        var value = _movableWasherController.NormalizedClear;
        if (Gauge is { } gauge) gauge.NormalizedValue = value;
        if (value >= TutorialHideValue) _ui?.Tutorial?.SetActive(false);
    }

    private void SetParticles(bool on)
    {
        _mainWasher?.ParticleSystem?.SetActive(on);
        _leftWasher?.ParticleSystem?.SetActive(on);
        _rightWasher?.ParticleSystem?.SetActive(on);
    }

    /// <summary>
    /// Without a sound controller this gives -1, the same as not playing, so callers simply try
    /// again later.
    /// </summary>
    private static int PlayLoop(SE key) => SoundController.Instance?.PlayLoopSE(key) ?? -1;

    private static void Stop(SE key, ref int id)
    {
        // Makes repeated stops harmless, which lets StopLoops run from several exits.
        if (id == -1) return;
        SoundController.Instance?.StopSE(key, id);
        id = -1;
    }

    private void StopLoops()
    {
        Stop(SE.LoopWasherMech, ref _washMechSoundID);
        Stop(SE.LoopWasherWater, ref _washWaterSoundID);
        Stop(SE.LoopWasherMech, ref _movableWashWaterSoundID);
        Stop(SE.LoopWasherMech, ref _movableMechSoundID);
    }
}
