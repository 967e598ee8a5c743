/*
 * Turns pointer drags into a moving washer, cleared dirt and a win. Initialize must come first, as
 * it stores the gauge and hint; RunGameAsync then loops once per frame, calling Spraying while the
 * pointer is down and Released when it goes up. Both talk to the loop through fields: _didWin and
 * _autoWin end it as a win, _requestCancel as a cancel, which is tested first. Mission count and
 * analytics are recorded here, while the coins are left to the caller.
 */
using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Services.Haptics;
using Pelloran.Player;
using Pelloran.Services;

namespace Pelloran.Minigames;

/// <summary>
/// The window wash: the player drags a pressure washer over a filthy windscreen; its spray clears the dirt and
/// knocks off the splats over it, and the game is won when few splats are left.
/// </summary>
public sealed class WindowWashGameController : Behaviour
{
    /// <summary>
    /// Splats left at which the timer to a win starts: with 3 left it runs 5 s, while letting go
    /// wins only at ReleaseWinCount, 2, or fewer.
    /// </summary>
    public const int AutoWinCount = 3;
    /// <summary>
    /// With the fade below, the brush is clear to 40 pixels and opaque from 52; it needs 2 × 40 + 1
    /// + 12 = 93 pixels, so CreateBrush doubles 64 to 128.
    /// </summary>
    public const int BrushRadius = 40;
    public const float BrushFade = 0.3f;
    public const float TouchRayLength = 1000f;
    public const float DragFactor = 1.25f;
    public const float MinHeight = 5f, MaxHeight = 7.5f;
    /// <summary>
    /// The spray ray starts 1 behind the nozzle and is 5 long, so it reaches 4 in front and can
    /// still meet a surface right at the nozzle.
    /// </summary>
    public const float SprayBack = 1f, SprayLength = 5f;
    public const float GaugeTime = 0.1f;
    public const float TutorialHideShare = 0.2f;
    public const float LongWinTime = 5f, ShortWinTime = 1.5f;
    public const int ReleaseWinCount = 2;
    public const float ReturnTime = 0.25f;
    public const float EndDelay = 0.1f;
    public const string DirtyWindowName = "DirtyWindow";
    public const string WindowColliderName = "WindowCollider";
    public const string TouchColliderName = "TouchCollider";
    public const string MiniGameName = "WindowWash";

    internal Camera? _mainCamera;
    internal MeshRenderer? _dirtySkinnedMeshRenderer;
    internal Transform? _pressureWasherParent;
    internal Transform? _pressureWasherCollider;
    internal GameObject? _pressureWasherParticle;
    internal VirtualCamera? _vcam;
    internal List<GameObject> _windowColliders = new();

    private WindowPainter? _painter;
    private UIGaugeController? _uiGaugeController;
    private GameObject? _uiTutorial;
    private bool _requestCancel;
    private Vector3 _pressureWasherStartPos;
    private Vector3 _pressureWasherStartRotation;
    /// <summary>
    /// Last point touched on the touch collider. Zero stands for no earlier point, so the first
    /// contact of a drag only records it and the washer does not jump.
    /// </summary>
    private Vector3 _lastTouchPos;
    private int _washSoundID = -1;
    private float _autoWin = -1;
    private bool _didWin;
    private int _startingColliderCount;
    /// <summary>
    /// Shared by both casts in Spraying, so the touch point is copied out before the second cast
    /// overwrites it. At most 16 hits are seen per cast.
    /// </summary>
    private readonly RaycastHit[] _hits = new RaycastHit[16];

    public VirtualCamera? MainVirtualCamera => _vcam;
    public WindowPainter? Painter => _painter;
    public Transform? PressureWasher => _pressureWasherParent;
    public Transform? Nozzle => _pressureWasherCollider;
    public GameObject? Spray => _pressureWasherParticle;
    public IReadOnlyList<GameObject> WindowColliders => _windowColliders;
    public MeshRenderer? DirtyWindow => _dirtySkinnedMeshRenderer;
    public Vector3 LastTouchPos => _lastTouchPos;
    public float AutoWin => _autoWin;
    public bool DidWin => _didWin;
    public bool IsRunning { get; private set; }
    public bool LoopPlaying => _washSoundID != -1;

    protected override void Start() => _pressureWasherParent?.GameObject.SetActive(false);

    public void Initialize(WindowWashUI ui)
    {
        _uiGaugeController = ui.UIGaugeController;
        if (_uiGaugeController is not null) _uiGaugeController.NormalizedValue = 0;
        _uiTutorial = ui.WindowWashTutorial;
        _uiTutorial?.SetActive(true);
        _pressureWasherParent?.GameObject.SetActive(true);
    }

    public void RequestCancel()
    {
        _uiTutorial?.SetActive(false);
        _requestCancel = true;
        _pressureWasherParent?.GameObject.SetActive(false);
    }

    /// <summary>Runs the game; completes when it is won, cancelled or the token is cancelled.</summary>
    public async Task RunGameAsync(CancellationToken ct)
    {
        IsRunning = true;
        try
        {
            _requestCancel = false;
            _mainCamera = PlayerCamera.Main ?? Camera.Main;
            if (_pressureWasherParent is not null)
            {
                _pressureWasherStartRotation = _pressureWasherParent.EulerAngles;
                _pressureWasherStartPos = _pressureWasherParent.Position;
            }
            _autoWin = -1;
            _didWin = false;
            _startingColliderCount = _windowColliders.Count;
            // A painter owns its brush and its texture copy, so an earlier one is released before
            // it is replaced.
            _painter?.Release();
            _painter = new WindowPainter();
            _painter.SetBrush(WindowPainter.CreateBrush(BrushRadius, BrushFade));
            if (_dirtySkinnedMeshRenderer is not null) _painter.SetRenderTarget(_dirtySkinnedMeshRenderer);
            if (await GameTask.NextFrameSuppressCancellation(ct)) return;

            while (true)
            {
                if (ct.IsCancellationRequested || _requestCancel) return;
                if (_autoWin > 0)
                {
                    _autoWin -= Time.DeltaTime;
                    // Landing exactly on 0 wins too, or a timer that lands there would never win.
                    if (_autoWin <= 0) _didWin = true;
                }
                if (_didWin)
                {
                    AnalyticsManager.Instance.LogMiniGameCompleted(MiniGameName);
                    DataStore.MissionData.AddCount(MissionType.WindowWash);
                    DataStore.SaveMission();
                    // The gauge is filled here because a win can come with up to 3 splats left.
                    // EndDelay equals GaugeTime, which gives the fill time to run before the game
                    // ends.
                    _uiGaugeController?.SetNormalizedValue(1f, GaugeTime);
                    _pressureWasherParent?.GameObject.SetActive(false);
                    _dirtySkinnedMeshRenderer?.GameObject.SetActive(false);
                    await GameTask.Delay(EndDelay, ct: ct);
                    return;
                }
                var held = Input.PointerHeld;
                if (held || Input.PointerDown) Spraying();
                // A press and release inside one frame sprays and then lets go, so nothing stays on.
                if (Input.PointerUp && !held) Released();
                if (await GameTask.NextFrameSuppressCancellation(ct)) return;
            }
        }
        finally
        {
            StopLoop();
            IsRunning = false;
        }
    }

    private void Released()
    {
        StopLoop();
        _lastTouchPos = Vector3.Zero;
        _pressureWasherParticle?.SetActive(false);
        // With 3 or more splats left the washer glides home over 0.25 s while its rotation snaps
        // back; with 2 or fewer the win is picked up on the next pass of the loop.
        if (_windowColliders.Count > ReleaseWinCount)
        {
            if (_pressureWasherParent is not null)
            {
                _pressureWasherParent.TweenMove(_pressureWasherStartPos, ReturnTime).SetLink(_pressureWasherParent.GameObject);
                _pressureWasherParent.EulerAngles = _pressureWasherStartRotation;
            }
        }
        else
        {
            _didWin = true;
        }
    }

    private void Spraying()
    {
        if (_washSoundID == -1) _washSoundID = SoundController.Instance?.PlayLoopSE(SE.LoopWaterCannon) ?? -1;
        if (_mainCamera is null || _pressureWasherParent is null || _pressureWasherCollider is null) return;

        var count = Physics.RaycastNonAlloc(_mainCamera.ScreenPointToRay(Input.PointerPosition), _hits, TouchRayLength);
        var found = false;
        var point = Vector3.Zero;
        for (var i = 0; i < count; i++)
        {
            if (_hits[i].GameObject.Name != TouchColliderName) continue;
            point = _hits[i].Point;
            found = true;
            break;
        }
        if (!found)
        {
            _pressureWasherParticle?.SetActive(false);
            return;
        }

        _pressureWasherParticle?.SetActive(true);
        if (_lastTouchPos != Vector3.Zero)
        {
            var candidate = _pressureWasherParent.Position + (point - _lastTouchPos) * DragFactor;
            // A move that would leave the height range is dropped whole, not clamped. At height
            // 7.4 an upward drag of 0.2 gives 7.4 + 0.25 = 7.65, so the washer stays put; the
            // touch point still advances.
            if (candidate.Y >= MinHeight && candidate.Y < MaxHeight) _pressureWasherParent.Position = candidate;
        }
        _lastTouchPos = point;

        var forward = _pressureWasherCollider.Forward;
        var hits = Physics.RaycastNonAlloc(_pressureWasherCollider.Position - forward * SprayBack, forward, _hits, SprayLength);
        var painted = false;
        for (var i = 0; i < hits; i++)
        {
            var hit = _hits[i];
            var name = hit.GameObject.Name;
            if (name == DirtyWindowName)
            {
                ServiceHub.Find()?.Haptics.Tap(HapticType.MediumImpact);
                _painter?.Paint(hit);
                painted = true;
            }
            else if (name == WindowColliderName && _windowColliders.Remove(hit.GameObject))
            {
                hit.GameObject.SetActive(false);
                // The cast avoids integer division, which would give 0 until the last splat. From
                // 20 splats, 4 gone gives 0.2, which keeps the hint; 5 gone gives 0.25 and hides
                // it.
                var share = (_startingColliderCount - _windowColliders.Count) / (float)_startingColliderCount;
                _uiGaugeController?.SetNormalizedValue(share, GaugeTime);
                if (share > TutorialHideShare) _uiTutorial?.SetActive(false);
                // Clearing the last splat sets 1.5 s over whatever was left. The test for a
                // negative timer below lets the 5 s start once, so further hits do not prolong it.
                if (_windowColliders.Count == 0) _autoWin = ShortWinTime;
                else if (_windowColliders.Count <= AutoWinCount && _autoWin < 0) _autoWin = LongWinTime;
            }
        }
        // The effect stays on only if the ray met the dirty window in this call; a splat alone
        // does not keep it.
        if (!painted) _pressureWasherParticle?.SetActive(false);
    }

    private void StopLoop()
    {
        // Released, the end of a run and OnDestroy all call this; the guard makes a repeat do
        // nothing.
        if (_washSoundID == -1) return;
        SoundController.Instance?.StopSE(SE.LoopWaterCannon, _washSoundID);
        _washSoundID = -1;
    }

    protected override void OnDestroy()
    {
        StopLoop();
        _painter?.Release();
        _painter = null;
    }
}
