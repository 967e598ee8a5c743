using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Engine.Animation;
using Pelloran.Player;

namespace Pelloran.City;

/// <summary>
/// The ferry terminal of a block: its kiosk hides while the block is locked and pops up when it opens; stepping
/// up to the kiosk turns the player's camera to the bridge view. A sailor idles on the moored ferry throughout.
/// </summary>
public sealed class FerryTerminalController : Behaviour
{
    public const float SlidedefaultZ = -40.0f;
    public static readonly Vector3 SlideDefault = new(0, 0, SlidedefaultZ);

    /// <summary>How far above the kiosk the pop plays.</summary>
    public const float PopHeight = 7f;

    /// <summary>Milliseconds between the pop and the kiosk.</summary>
    public const int RevealDelayMs = 250;

    internal int _slideCount;
    internal Transform? _slideObject;
    internal Transform? _unlockObject;
    internal Template? _popEffect;
    internal CharacterDetector? _characterDetector;
    internal BlockLinker? _blockLinker;
    internal AnimationPlayer? _sailor;
    internal AnimationClip? _sailorIdle;

    private Block? _linkBlock;

    public Block? LinkBlock => _linkBlock ??= _blockLinker?.GetBlock();

    protected override void Awake()
    {
        _unlockObject?.GameObject.SetActive(false);
        if (_characterDetector is not null)
        {
            _characterDetector.On();
            _characterDetector.OnPlayerEnter += OnPlayerStay;
        }
        if (_sailor is not null && _sailorIdle is not null) _sailor.Play(_sailorIdle);
    }

    protected override void Start()
    {
        LockMode();
        var block = LinkBlock;
        if (block is null) return;
        if ((DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked)
            || block.LockType == BlockLockType.Unlock)
            PlayMode();
    }

    public void LockMode() => _unlockObject?.GameObject.SetActive(false);

    public void PlayMode() => _unlockObject?.GameObject.SetActive(true);

    /// <summary>The block's unlock handler.</summary>
    public void OnUnlocked() => StartPlayMode().Forget();

    private async Task StartPlayMode()
    {
        if (_popEffect is not null && _unlockObject is not null)
            VFXStarter.PlayAndAutoDestroy(_popEffect, _unlockObject.Position + new Vector3(0, PopHeight, 0));
        // Tied to the terminal: a reload inside the wait must not show a kiosk that is gone.
        await GameTask.DelayMilliseconds(RevealDelayMs, ct: DestroyToken);
        PlayMode();
    }

    /// <summary>The player stepped up to the kiosk.</summary>
    public void OnPlayerStay(CharacterNavigator player) => player.OnPassingBlock(BlockType.FerryBridge);

    /// <summary>Places the slide by its section count; run by the builder, as an editor would on a change.</summary>
    public void OnValidate()
    {
        if (_slideObject is null) return;
        _slideObject.LocalPosition = new Vector3(SlideDefault.X, SlideDefault.Y, SlidedefaultZ - 10f * _slideCount);
    }
}
