using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>
/// Scenery behind an area lock on a block: nothing shows while the block is locked; once it is open the lock
/// shows, and the scenery grows in when the lock is paid.
/// </summary>
public sealed class AreaLockedDecoration : Behaviour
{
    internal BlockLinker? _blockLinker;
    internal AreaLocker? _locker;
    internal GameObject? _decoration;

    private bool _revealHooked;

    /// <summary>Authoring: the block, the lock and the scenery it guards; the builder binds <see cref="OnUnlocked"/> to the block.</summary>
    public void Setup(BlockLinker linker, AreaLocker locker, GameObject decoration)
    {
        _blockLinker = linker;
        _locker = locker;
        _decoration = decoration;
    }

    protected override void Awake()
    {
        _decoration?.SetActive(false);
        _locker?.Hide();
    }

    protected override void Start()
    {
        var block = _blockLinker?.GetBlock();
        if (block is null) return;
        if (block.LockType == BlockLockType.Unlock
            || (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked))
            Open();
    }

    /// <summary>The block's unlock handler.</summary>
    public void OnUnlocked() => Open();

    /// <summary>Shows the scenery when its lock is paid, else the lock, which reveals the scenery when paid.</summary>
    public void Open()
    {
        if (_locker is null) return;
        if (_locker._settings is null)
        {
            Log.Error($"{Transform.Path}: the area lock has no LockSettings; nothing shows");
            return;
        }
        if (_locker.IsUnlocked())
        {
            _locker.Hide();
            _decoration?.SetActive(true);
            return;
        }
        if (!_revealHooked)
        {
            _revealHooked = true;
            _locker.OnUnlocked += Reveal;
        }
        _locker.Show();
    }

    private void Reveal() => RevealAsync().Forget();

    private async Task RevealAsync()
    {
        _locker?.Hide();
        if (_decoration is null) return;
        var scale = _decoration.Transform.LocalScale;
        _decoration.Transform.LocalScale = Vector3.Zero;
        _decoration.SetActive(true);
        await _decoration.Transform.TweenLocalScale(scale, DecorationLinker.RevealTime).SetEase(Ease.Linear).SetLink(_decoration);
    }
}
