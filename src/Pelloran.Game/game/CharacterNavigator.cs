using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Services;
using Pelloran.Upgrades;
using R3;

namespace Pelloran.Player;

/// <summary>
/// The one character component: the player, hired workers and customers carry it on their root. It owns the
/// agent, the animation and the companions that hold tools, vehicle, effects, skin and the scrap counter.
/// </summary>
public sealed partial class CharacterNavigator : Behaviour, IPlayable, IDriver, IEquiper, IHammerUser, ISkinChanger, IBreakCharacter
{
    public const string PlayerTag = "Player";
    public const string NpcTag = "NPC";

    /// <summary>How far a drag step may land from where it aimed; a step of up to 1.2 into an obstacle finds no point and stops.</summary>
    public const float DragWarpReach = 0.5f;

    // Set by the content when it builds the character.
    internal bool _aiMode;
    internal CharacterSettings _settings = new();
    internal Transform Rotator = null!;
    internal NavAgent Agent = null!;
    internal AnimationPlayer AnimationPlayer = null!;
    internal AnimationClips Clips = null!;
    internal AvatarMasks Masks = new();
    internal ClipSettings ClipSetting = new();
    internal VehicleDirector? _vehicleDirector;
    internal ToolDirector Tools = null!;
    internal CharacterVFXPlayer? _vfxPlayer;
    internal ScrapCountPopupper? _scrapCounter;

    private ReactiveProperty<AreaType>? _stayingAreaEvent;
    private IDisposable? _stayingAreaSubscription;
    private CharacterInterstitial? _interstitial;
    private bool _interstitialLooked;
    private CharacterSkinChanger? _changeColor;
    private bool _changeColorLooked;

    /// <summary>The block the character is on; written by the areas that place it.</summary>
    public CharacterPlace Place { get; } = new();

    public bool MoveStop { get; set; }
    public bool AnimStop { get; private set; }
    public bool EquipStop { get; set; }

    public Transform Self { get; private set; } = null!;
    public AnimationClip IdleMotion { get; private set; } = null!;
    public AnimationClip RunMotion { get; private set; } = null!;

    /// <summary>While true the touch controller sends no drag steps; ad breaks and the shop dialog set it.</summary>
    public bool CancelControl { get; set; }

    /// <summary>True while a scripted sequence drives the player; the idle ad-break starter waits meanwhile.</summary>
    public bool HasCharacterStaging { get; set; }

    public CheckRenderer? CheckRenderer { get; private set; }

    /// <summary>The second animation layer, made on the first hammer equip.</summary>
    public AnimationLayer? HammerLayer { get; private set; }

    /// <summary>The running block-camera switch.</summary>
    public Routine? VcamTask { get; private set; }

    public CharacterInterstitial? Interstitial
    {
        get
        {
            if (!_interstitialLooked) { _interstitial = GetComponent<CharacterInterstitial>(); _interstitialLooked = true; }
            return _interstitial;
        }
    }

    public CharacterSkinChanger? ChangeColor
    {
        get
        {
            if (!_changeColorLooked) { _changeColor = GetComponent<CharacterSkinChanger>(); _changeColorLooked = true; }
            return _changeColor;
        }
    }

    public bool AiMode => _aiMode;
    public CharacterSettings Settings => _settings;
    public VehicleDirector? VehicleDirector => _vehicleDirector;
    public CharacterVFXPlayer? VfxPlayer => _vfxPlayer;
    public ScrapCountPopupper? ScrapCounter => _scrapCounter;

    /// <summary>Whether the object's tag names the player (a substring test, as every check inside a character does).</summary>
    public bool IsPlayerTagged => GameObject.Tag.Contains(PlayerTag, StringComparison.Ordinal);

    /// <summary>The character stands in an area.</summary>
    public bool IsInArea => StayingArea != AreaType.None;

    public bool IsRendered => CheckRenderer is null || CheckRenderer.IsRendered;

    /// <summary>The observable area; subscribers hear of changes only.</summary>
    public Observable<AreaType>? StayingAreaEvent => _stayingAreaEvent;

    public AreaType StayingArea
    {
        get => _stayingAreaEvent?.Value ?? AreaType.None;
        set { if (_stayingAreaEvent is not null) _stayingAreaEvent.Value = value; }
    }

    protected override void Awake()
    {
        Self = Transform;
        IdleMotion = Clips.Idle;
        RunMotion = Clips.Run;
        AnimationPlayer.Play(Clips.Idle);
        if (IsPlayerTagged)
        {
            var p = Self.Position;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "pos\uFF1A{0},{1}", p.X, p.Z));
        }
        Agent.UpdateRotation = false;
        Tools.IsPlayer = !_aiMode;
        if (_aiMode)
        {
            Agent.Avoidance = NavAvoidance.Low;
            Agent.Radius = 0.5f;
        }
        // The game has no skinned meshes: the check sits on the first renderer of the model.
        var renderer = AnimationPlayer.GetComponentInChildren<Renderer>(includeInactive: true);
        if (renderer is not null) CheckRenderer = renderer.GameObject.AddComponent<CheckRenderer>();
        _stayingAreaEvent = new ReactiveProperty<AreaType>(AreaType.None);
        _stayingAreaSubscription = _stayingAreaEvent.Skip(1).Subscribe(OnChangeStayingArea);
    }

    protected override void OnDisable()
    {
        // Routines end with the object; their handles must not outlive them.
        NavigateProc = null;
        VcamTask = null;
    }

    protected override void OnDestroy()
    {
        _stayingAreaSubscription?.Dispose();
        _stayingAreaEvent?.Dispose();
    }

    // ---------------- lookups ----------------

    /// <summary>The player's character behind a collider: tag exactly "Player" and a navigator.</summary>
    public static bool TryGetPlayer(Collider collider, [NotNullWhen(true)] out CharacterNavigator? character) =>
        TryGetCharacter(collider, PlayerTag, out character);

    /// <summary>A worker behind a collider: tag exactly "NPC" and a navigator.</summary>
    public static bool TryGetNpc(Collider collider, [NotNullWhen(true)] out CharacterNavigator? character) =>
        TryGetCharacter(collider, NpcTag, out character);

    public static bool TryGetCharacter(Collider collider, string tag, [NotNullWhen(true)] out CharacterNavigator? character)
    {
        character = null;
        if (collider is null || !collider.IsAlive() || collider.GameObject.Tag != tag) return false;
        character = collider.GetComponent<CharacterNavigator>();
        return character is not null;
    }

    // ---------------- gates ----------------

    public void StopAgent()
    {
        MoveStop = true;
        Agent.Enabled = false;
    }

    public void StartAgent()
    {
        MoveStop = false;
        Agent.Enabled = true;
    }

    public void StopMotion()
    {
        AnimStop = true;
        IdleMotion = Clips.GetIdleClip(IsRide);
        AnimationPlayer.Play(IdleMotion);
        HammerLayer?.Stop();
    }

    public void StartMotion()
    {
        AnimStop = false;
        IdleMotion = Clips.GetIdleClip(IsRide);
        AnimationPlayer.Play(IdleMotion);
    }

    public void StopEquip()
    {
        UnequipTool();
        EquipStop = true;
    }

    public void StartEquip()
    {
        EquipStop = false;
        UnequipTool();
    }

    private bool IsRide => _vehicleDirector is { IsRide: true };

    // ---------------- animation ----------------

    public void PlayIdle() => PlayMotion(IdleMotion);

    public void PlayRun() => PlayMotion(RunMotion);

    private void PlayMotion(AnimationClip clip)
    {
        if (AnimStop || AnimationPlayer.IsPlaying(clip)) return;
        var state = AnimationPlayer.Play(clip, ClipSetting.FadeSpeed);
        state.Duration = ClipSetting.Duration;
    }

    /// <summary>Turns to face the other character and plays the handshake.</summary>
    public void HandShake(CharacterNavigator other)
    {
        var e = other.Rotator.EulerAngles;
        Rotator.EulerAngles = new Vector3(e.X, e.Y + 180f, e.Z);
        AnimationPlayer.Play(Clips.HandSake);
    }

    // ---------------- area ----------------

    private void OnChangeStayingArea(AreaType area)
    {
        if (IsPlayerTagged && area is AreaType.SclapYard or AreaType.TireTree) GetOutVehicle();
    }

    // ---------------- hammer power ----------------

    public decimal GetHammerPower()
    {
        if (IsPlayerTagged) return DataStore.PlayerData.GetHammerPower();
        if (TryGetComponent<IScrapWorker>(out var worker)) return worker.GetHammerPower();
        return 1m;
    }

    // ---------------- ad breaks ----------------

    public bool CheckInterstitialTiming()
    {
        if (DialogController.Reservated) return false;
        return Interstitial?.CanShowInterstitial() ?? false;
    }

    public bool CheckInterstitialTimingForMiniGame()
    {
        if (RemoteConfigManager.RemoteData().InterMiniGame <= 0) return false;
        return Interstitial?.CanShowInterstitial() ?? false;
    }

    /// <summary>Starts an ad break; a character without one calls back at once, so nobody waits for good.</summary>
    public void StartInterstitial(Action? callback)
    {
        if (Interstitial is { } interstitial) interstitial.StartInterstitial(callback);
        else callback?.Invoke();
    }

    // ---------------- drag ----------------

    public void OnControllerMove(Vector2 direction, bool isDragging)
    {
        if (_aiMode || MoveStop) return;
        if (RemoteConfigManager.RemoteData().InterWalk >= 1 && CheckInterstitialTiming())
        {
            CancelControl = true;
            PlayIdle();
            StartInterstitial(() => CancelControl = false);
            return;
        }
        if (Agent.PathPending) Agent.Velocity = Vector3.Zero;
        Agent.IsStopped = true;
        var yaw = MathF.Atan2(direction.X, direction.Y) * 57.29578f;
        if (yaw < 0) yaw += 360f;
        Rotator.EulerAngles = new Vector3(0, yaw, 0);
        var w = IsRide ? _settings.VehiclePathWeighting : _settings.CharacterPathWeighting;
        var next = Self.Position + new Vector3(w * direction.X, 0, w * direction.Y) * Time.DeltaTime;
        Agent.WarpClear(next, DragWarpReach);
        Agent.IsStopped = false;
        if (!AnimationPlayer.IsPlaying(RunMotion)) AnimationPlayer.Play(RunMotion, 0f, 0.75f);
    }

    public void OnControllerMoveEnd()
    {
        if (_aiMode || MoveStop) return;
        Agent.Velocity = Vector3.Zero;
        Agent.IsStopped = true;
        PlayIdle();
    }

    // ---------------- effects and counter ----------------

    public void PlayEffect(int kind, Vector3 position)
    {
        if (kind == 0) _vfxPlayer?.PlayHammerHit(position);
    }

    public void PopupScrapCounter(int num)
    {
        if (_scrapCounter is null) return;
        _scrapCounter.SetNum(num <= 0 ? 1 : num);
        _scrapCounter.Popup();
    }

    // ---------------- block camera ----------------

    /// <summary>The player entered a block: switches to the bridge or the default camera, one switch at a time.</summary>
    public void OnPassingBlock(BlockType blockType)
    {
        if (VcamTask is not null) return;
        if (!IsActiveAndEnabled) return;
        var set = PlayerCamera.Vcam;
        var target = blockType == BlockType.FerryBridge ? set?.Bridge : set?.Default;
        // Most blocks keep the camera that is live: no switch, so no routine to make on every block passed.
        var live = PlayerCamera.Brain?.ActiveVirtualCamera;
        if (target is null || (live is not null && live.Name == target.Name)) return;
        VcamTask = StartRoutine(VcamSwitch(target));
        // A switch that ended inside the start call must not leave its handle behind.
        if (VcamTask is { IsRunning: false }) VcamTask = null;
    }

    private IEnumerator<object?> VcamSwitch(VirtualCamera? target)
    {
        try
        {
            var live = PlayerCamera.Brain?.ActiveVirtualCamera;
            if (target is not null && (live is null || live.Name != target.Name))
                yield return PlayerCamera.ChangeVcam(target);
        }
        finally
        {
            VcamTask = null;
        }
    }

    // ---------------- nested types ----------------

    /// <summary>The clips of a character, in the order the content lists them.</summary>
    public sealed class AnimationClips
    {
        public required AnimationClip Idle { get; init; }
        public required AnimationClip Run { get; init; }
        public required AnimationClip Hammer { get; init; }
        public required AnimationClip HandSake { get; init; }
        public required AnimationClip PowerUp { get; init; }
        public required AnimationClip MotorCycleRide { get; init; }

        public AnimationClip GetIdleClip(bool isRide) => isRide ? MotorCycleRide : Idle;
        public AnimationClip GetRunClip(bool isRide) => isRide ? MotorCycleRide : Run;
    }

    /// <summary>Body masks of the extra animation layers.</summary>
    public sealed class AvatarMasks
    {
        public IReadOnlyList<string> Hammer { get; init; } = Array.Empty<string>();
    }

    /// <summary>Seconds per loop and cross-fade seconds used when idle or run starts.</summary>
    public sealed class ClipSettings
    {
        public float Duration { get; init; } = 1.0f;
        public float FadeSpeed { get; init; } = 0.25f;
    }

    /// <summary>The block a character stands on.</summary>
    public sealed class CharacterPlace
    {
        public CityType City { get; set; }
        public int IslandNo { get; set; }
        public int X { get; set; }
        public int Y { get; set; }
    }
}
