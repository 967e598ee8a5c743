using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;

namespace Pelloran.Upgrades;

/// <summary>
/// What the visitors share: hidden until their block opens, then walking to each open neighbour and back;
/// the player walking in is held, faced, zoomed on and offered the visitor's gift for a video.
/// </summary>
public abstract class VisitorController : Behaviour
{
    /// <summary>Seconds of one patrol leg.</summary>
    public const float WalkTime = 6.0f;

    public const int AppearDelayMs = 100;
    public const int TurnDelayMs = 300;
    public const float StepBackDistance = 5f;
    public const float StepBackTime = 0.5f;
    public const float StepBackSearch = 5f;

    /// <summary>The visitor's looping clips.</summary>
    public class AnimationClips
    {
        public AnimationClip? _idle;
        public AnimationClip? _walk;
        public AnimationClip? _talk;

        public AnimationClip? Idle => _idle;
        public AnimationClip? Walk => _walk;
        public AnimationClip? Talk => _talk;
    }

    // Set by the content when it builds the visitor.
    internal AnimationPlayer? _animator;
    internal CharacterDetector? _detector;
    internal NavAgent? _agent;
    internal Transform? _charaRoot;
    internal Collider? _collider;
    internal Template? _popEffect;
    internal BlockLinker? _blockLinker;
    internal VirtualCamera? _zoomCamera;
    internal float _fade = 0.2f;

    private bool _walking;

    /// <summary>The unix second of the last accepted entry; 0 before the first.</summary>
    public long HitTime { get; protected set; }

    public bool IsPlayMode { get; private set; }

    /// <summary>True from an accepted entry until the offer flow has ended.</summary>
    public bool IsOffering { get; private set; }

    public NavAgent? Agent => _agent;
    public Transform? CharaRoot => _charaRoot;
    public CharacterDetector? Detector => _detector;

    protected abstract AnimationClips? Clips { get; }

    /// <summary>The block the visitor stands on.</summary>
    public Block? LinkedBlock => _blockLinker?.GetBlock();

    protected override void Awake() => LockMode();

    protected override void Start()
    {
        var block = LinkedBlock;
        if (block is null) return;
        if (block.LockType == BlockLockType.Unlock
            || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var lockData) && lockData.IsUnlocked))
            PlayMode();
    }

    // ---------------- modes ----------------

    public void OnUnlocked() => StartPlayMode().Forget();

    public async Task StartPlayMode()
    {
        PlayPuff();
        if (await GameTask.DelaySuppressCancellation(AppearDelayMs / 1000.0, ct: DestroyToken)) return;
        PlayMode();
    }

    protected void PlayPuff()
    {
        if (_popEffect is not null && _charaRoot is not null) VFXStarter.PlayAndAutoDestroy(_popEffect, _charaRoot.Position);
    }

    public virtual void LockMode()
    {
        IsPlayMode = false;
        if (_collider is not null) _collider.Enabled = false;
        // Hidden, the visitor must not take entries.
        _detector?.Off();
        if (_agent is not null) _agent.Enabled = false;
        if (_animator is not null) _animator.Enabled = false;
        _charaRoot?.GameObject.SetActive(false);
    }

    public virtual void PlayMode()
    {
        BeforePlayMode();
        IsPlayMode = true;
        if (_collider is not null) _collider.Enabled = true;
        _detector?.On();
        if (_agent is not null) _agent.Enabled = true;
        if (_animator is not null) _animator.Enabled = true;
        _charaRoot?.GameObject.SetActive(true);
        Play(Clips?.Idle);
        if (_walking) return;
        _walking = true;
        if (_detector is not null) _detector.OnPlayerEnter += OnPlayerEnter;
        StartWalking();
    }

    /// <summary>Runs before the visitor shows: the VIP binds its cooldown here.</summary>
    protected virtual void BeforePlayMode() { }

    /// <summary>Starts the patrol (and any loop of the visitor's own) on the visitor's lifetime.</summary>
    protected virtual void StartWalking() => WalkLoop(DestroyToken).Forget();

    protected void Play(AnimationClip? clip)
    {
        if (clip is null || _animator is null || !_animator.IsActiveAndEnabled) return;
        _animator.Play(clip, _fade);
    }

    // ---------------- patrol ----------------

    private static readonly (int Dx, int Dy, Vector3 Offset)[] Neighbours =
    {
        (0, -1, new Vector3(3, 0, -5)),
        (0, 1, new Vector3(3, 0, 5)),
        (-1, 0, new Vector3(-5, 0, 3)),
        (1, 0, new Vector3(5, 0, 3)),
    };

    // The legs are stepped inline: one state machine for the patrol's whole life, none per leg.
    public async Task WalkLoop(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            if (LinkedBlock is { } own && WorldMapAccessor.Instance is { } map)
            {
                for (var n = 0; n < Neighbours.Length; n++)
                {
                    var (dx, dy, offset) = Neighbours[n];
                    if (map.GetBlock(own.X + dx, own.Y + dy) is not { LockType: BlockLockType.Unlock } next) continue;
                    for (var back = 0; back < 2; back++)
                    {
                        var block = back == 0 ? next : own;
                        if (_agent is null || !_agent.IsActiveAndEnabled) continue;
                        _agent.SetDestination((block.Transform.Position + offset) with { Y = Transform.Position.Y });
                        var clock = 0f;
                        while (clock < WalkTime)
                        {
                            var moving = _agent.IsActiveAndEnabled;
                            if (moving) PlayWalk();
                            if (await GameTask.NextFrameSuppressCancellation(token)) return;
                            if (moving) clock += Time.DeltaTime;
                        }
                    }
                }
            }
            if (await GameTask.NextFrameSuppressCancellation(token)) return;
        }
    }

    /// <summary>One leg: six counted seconds toward the block plus the offset; false once cancelled.</summary>
    public async Task<bool> Walk(Block block, Vector3 offset, CancellationToken token)
    {
        if (_agent is null || !_agent.IsActiveAndEnabled) return !token.IsCancellationRequested;
        _agent.SetDestination((block.Transform.Position + offset) with { Y = Transform.Position.Y });
        var clock = 0f;
        while (clock < WalkTime)
        {
            var moving = _agent.IsActiveAndEnabled;
            if (moving) PlayWalk();
            if (await GameTask.NextFrameSuppressCancellation(token)) return false;
            if (moving) clock += Time.DeltaTime;
        }
        return true;
    }

    /// <summary>The clip of a leg, started when not already playing.</summary>
    protected virtual void PlayWalk()
    {
        if (Clips?.Walk is { } walk && _animator is { IsActiveAndEnabled: true } a && !a.IsPlaying(walk)) a.Play(walk, _fade);
    }

    // ---------------- the offer ----------------

    /// <summary>True while the visitor's offer cannot be taken (resting, or nothing left to give).</summary>
    protected abstract bool OfferUnavailable();

    public void OnPlayerEnter(CharacterNavigator player)
    {
        if (OfferUnavailable() || DialogController.Reservated) return;
        var now = UnixTime.GetCurrent();
        // Only the same and the next second are refused; a clock set back must not lock the visitor out.
        if (HitTime > 0 && now - HitTime is >= 0 and < 2) return;
        HitTime = now;
        DialogController.Reservated = true;
        ShowDialog(player).Forget();
    }

    /// <summary>Runs the visitor's dialog through the registry; true when the reward was earned.</summary>
    protected abstract Task<bool> OpenDialog();

    /// <summary>After the dialog: what an earned reward does, and the release of the player.</summary>
    protected abstract Task Finish(CharacterNavigator player, bool rewarded, OfferFlow flow);

    /// <summary>What the flow still owes when it ends: the reservation until the registry has it, the player and the timer.</summary>
    protected sealed class OfferFlow
    {
        private readonly CharacterNavigator _player;
        public bool RegistryOwns;
        public bool Released;

        public OfferFlow(CharacterNavigator player) => _player = player;

        public void Release()
        {
            if (Released) return;
            Released = true;
            PlayerUI.HammerTimer?.ReStart();
            if (!_player.IsAlive()) return;
            _player.StartAgent();
            _player.StartMotion();
            _player.StartEquip();
        }
    }

    public async Task ShowDialog(CharacterNavigator player)
    {
        var flow = new OfferFlow(player);
        IsOffering = true;
        var token = DestroyToken;
        try
        {
            PlayerUI.HammerTimer?.Stop();
            player.StopAgent();
            player.StopMotion();
            player.StopEquip();
            if (_agent is not null) _agent.Enabled = false;
            await GameTask.DelayMilliseconds(TurnDelayMs, ct: token);
            Play(Clips?.Idle);
            LookAt(player.Transform.Position);
            await GameTask.NextFrame(token);
            Play(Clips?.Talk);
            OnTalk();
            if (_zoomCamera is null) throw new InvalidOperationException("the visitor has no zoom camera");
            await PlayerCamera.ChangeVcamTask(_zoomCamera);
            token.ThrowIfCancellationRequested();
            flow.RegistryOwns = true;
            var rewarded = await OpenDialog();
            await GameTask.NextFrame(token);
            await Finish(player, rewarded, flow);
        }
        catch (Exception ex)
        {
            if (ex is not OperationCanceledException) Log.Warning($"{Transform.Path}: the offer ended early: {ex.Message}");
            if (!flow.RegistryOwns) DialogController.Reservated = false;
            if (PlayerCamera.Brain?.ActiveVirtualCamera == _zoomCamera) PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default).Forget();
            if (this.IsAlive() && IsPlayMode && _agent is not null) _agent.Enabled = true;
        }
        finally
        {
            flow.Release();
            IsOffering = false;
        }
    }

    /// <summary>Runs when the visitor starts talking: the VIP stops its money effect.</summary>
    protected virtual void OnTalk() { }

    protected void LookAt(Vector3 point)
    {
        var d = point - Transform.Position;
        if (d.X * d.X + d.Z * d.Z < 1e-6f) return;
        Transform.EulerAngles = new Vector3(0, MathF.Atan2(d.X, d.Z) * 57.29578f, 0);
    }

    /// <summary>Steps away from the player and turns round; toward water or a wall it stops on the nearest walkable ground.</summary>
    protected async Task StepBack()
    {
        var from = Transform.Position;
        var to = from - Transform.Forward * StepBackDistance;
        var move = true;
        if (NavMesh.SamplePosition(to, StepBackSearch, out var hit)) to = hit.Position with { Y = from.Y };
        else move = false;
        var turn = Transform.TweenRotate(Transform.EulerAngles + new Vector3(0, 180, 0), StepBackTime).SetEase(Ease.Linear).SetLink(GameObject);
        if (move)
        {
            var walk = Transform.TweenMove(to, StepBackTime).SetEase(Ease.Linear).SetLink(GameObject);
            await walk;
        }
        await turn;
        // The agent takes the place the tween left it at.
        _agent?.Warp(Transform.Position);
    }

    /// <summary>Waits for the camera to be back on the default view.</summary>
    protected static Task DefaultCamera() => PlayerCamera.ChangeVcamTask(PlayerCamera.Vcam?.Default);
}
