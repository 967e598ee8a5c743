/*
 * Runs a shop stand that is switched off in Awake and opened by PlayMode, either from Start when
 * the block is already open or from OnUnlockd after an effect and a short delay. PlayMode adds a
 * detector to the collider's object, which turns trigger callbacks into player events. Those
 * events drive the visit: enter marks the player's StayingArea, stay adds time to Timer until the
 * dialog opens, and exit resets both along with IsShowing.
 */
using System.Collections;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;

namespace Pelloran.Meta;

/// <summary>
/// The shop stand: hidden until its block opens, then a shopkeeper who opens the shop for a player who stays
/// in the stand's trigger for more than <see cref="ShowTime"/>, once per visit.
/// </summary>
public sealed class ShopAreaController : Behaviour
{
    /// <summary>Seconds of stay before the shop opens.</summary>
    public const float ShowTime = 0.15f;

    /// <summary>The shopkeeper's two clips.</summary>
    public sealed class AnimationClips
    {
        public AnimationClip? Idle;
        public AnimationClip? Thanks;
    }

    /// <summary>The player's trigger on the stand's collider, added when the stand opens.</summary>
    public sealed class ShopAreaDetector : Behaviour
    {
        /// <summary>
        /// Colliders that don't resolve to a player are dropped before these are raised, so the
        /// handlers need no check of their own.
        /// </summary>
        public event Action<CharacterNavigator>? OnEnter;
        public event Action<CharacterNavigator>? OnStay;
        public event Action<CharacterNavigator>? OnExit;

        protected override void OnTriggerEnter(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var p)) OnEnter?.Invoke(p);
        }

        protected override void OnTriggerStay(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var p)) OnStay?.Invoke(p);
        }

        protected override void OnTriggerExit(Collider other)
        {
            if (CharacterNavigator.TryGetPlayer(other, out var p)) OnExit?.Invoke(p);
        }
    }

    // Set by the content when it builds the stand.
    internal GameObject? _shop;
    internal AnimationPlayer? _animationMixer;
    internal SphereCollider? _colider;
    internal NavObstacle[] obstacles = [];
    internal Transform? _effectRoot;
    internal Template? _spawnEffect;
    internal BlockLinker? _blockLinker;
    internal AnimationClips _clips = new();

    private Block? _linkBlock;
    private ShopAreaDetector? _detector;

    /// <summary>
    /// Looked up on first use and kept; while the lookup gives null, each read tries again.
    /// </summary>
    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();

    /// <summary>Seconds of the current stay counted towards opening.</summary>
    public float Timer { get; private set; }

    /// <summary>The shop was opened during the current visit.</summary>
    public bool IsShowing { get; private set; }

    public bool IsPlayMode { get; private set; }
    public GameObject? ShopObject => _shop;
    public AnimationPlayer? Mixer => _animationMixer;
    public SphereCollider? Colider => _colider;
    public IReadOnlyList<NavObstacle> Obstacles => obstacles;
    public ShopAreaDetector? Detector => _detector;

    protected override void Awake() => LockMode();

    protected override void Start()
    {
        var block = LinkBlock;
        if (block is null) return;
        // With no saved record the block's own lock type decides, so a block of type Unlock opens
        // its stand without a save entry.
        var open = (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked)
                   || block.LockType == BlockLockType.Unlock;
        if (open) PlayMode();
    }

    protected override void OnDestroy()
    {
        if (_detector is null) return;
        _detector.OnEnter -= OnPlayerEnter;
        _detector.OnStay -= OnPlayerStay;
        _detector.OnExit -= OnPlayerExit;
    }

    private void LockMode()
    {
        _shop?.SetActive(false);
        if (_colider is not null)
        {
            _colider.GameObject.SetActive(false);
            _colider.Enabled = false;
        }
        _animationMixer?.GameObject.SetActive(false);
        foreach (var o in obstacles) o.Enabled = false;
    }

    private void PlayMode()
    {
        // A second run would add another detector, and each stay step would then count twice
        // towards Timer. The IsAlive test covers a call that arrives after the stand is destroyed.
        if (IsPlayMode || !IsAlive()) return;
        IsPlayMode = true;
        _shop?.SetActive(true);
        if (_colider is not null)
        {
            _colider.GameObject.SetActive(true);
            _colider.Enabled = true;
            _detector = _colider.GameObject.AddComponent<ShopAreaDetector>();
            _detector.OnEnter += OnPlayerEnter;
            _detector.OnStay += OnPlayerStay;
            _detector.OnExit += OnPlayerExit;
        }
        _animationMixer?.GameObject.SetActive(true);
        foreach (var o in obstacles) o.Enabled = true;
        StartRoutine(IdleMotion());
    }

    /// <summary>The stand's reveal; the scene binds it to its block's unlock.</summary>
    public void OnUnlockd() => PopIn().Forget();

    private async Task PopIn()
    {
        if (_spawnEffect is not null && _effectRoot is not null)
            VFXStarter.PlayAndAutoDestroy(_spawnEffect, System.Numerics.Vector3.Zero, _effectRoot);
        // The stand stays hidden for 0.2 seconds after the effect starts; the wait is tied to
        // DestroyToken, so PlayMode isn't reached once that is cancelled.
        await GameTask.Delay(0.2, ct: DestroyToken);
        PlayMode();
    }

    private IEnumerator IdleMotion()
    {
        // Both clips are needed, since the loop plays each to its end in turn; without one of them
        // the shopkeeper gets no motion from here.
        if (_animationMixer is null || _clips.Idle is null || _clips.Thanks is null) yield break;
        _animationMixer.Prepare(_clips.Thanks);
        while (true)
        {
            var idle = _animationMixer.Play(_clips.Idle, 0.25f, 1f);
            while (idle.NormalizedTime < 1f) yield return null;
            var thanks = _animationMixer.Play(_clips.Thanks, 0.25f, 1f);
            while (thanks.NormalizedTime < 1f) yield return null;
        }
    }

    private void OnPlayerEnter(CharacterNavigator player) => player.StayingArea = AreaType.Shop;

    private void OnPlayerStay(CharacterNavigator player)
    {
        // Time counts only while no dialog is reserved and the player's area is still the shop.
        // IsShowing stays true after the dialog closes, so it doesn't open again until the player
        // leaves.
        if (DialogController.Reservated || IsShowing || Timer > ShowTime || player.StayingArea != AreaType.Shop) return;
        Timer += Time.DeltaTime;
        // With steps of 0.02 seconds the eighth brings Timer to 0.16 and opens the shop; the
        // seventh, at 0.14, doesn't.
        if (Timer <= ShowTime) return;
        IsShowing = true;
        ShowDialog(player).Forget();
    }

    private void OnPlayerExit(CharacterNavigator player)
    {
        // Clearing these makes the next visit start from zero; a stay cut short at 0.1 seconds
        // isn't carried over.
        player.StayingArea = AreaType.None;
        IsShowing = false;
        Timer = 0;
    }

    /// <summary>Holds the player while the shop is open on its gift page.</summary>
    public static async Task ShowDialog(CharacterNavigator player)
    {
        // Agent and motion stay stopped until the controller's Show completes: when the page
        // closes, a newer show takes over, or the dialog can't be made. The player may be
        // destroyed during that wait, hence the check before restarting.
        player.StopAgent();
        player.StopMotion();
        await ShopDialogController.Show(Shop.DialogKind.Shop);
        if (!player.IsAlive()) return;
        player.StartAgent();
        player.StartMotion();
    }
}
