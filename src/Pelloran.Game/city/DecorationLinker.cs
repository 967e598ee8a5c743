using System.Numerics;
using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>Scenery of a block: hidden while the block is locked, grown in when it unlocks.</summary>
public sealed class DecorationLinker : Behaviour
{
    public const float RevealTime = 0.25f;

    private BlockLinker? _blockLinker;
    private Template? _look;

    public BlockLinker? Linker => _blockLinker;

    /// <summary>
    /// Authoring: the linker naming the block, and the builder of the decoration's shapes, run again for the
    /// growing copy. Binds the reveal to the linker's event.
    /// </summary>
    public void Setup(BlockLinker linker, Template? look)
    {
        _blockLinker = linker ?? throw new ArgumentNullException(nameof(linker));
        _look = look;
        linker.SetUnlockEvent(OnUnlocked);
    }

    protected override void Awake()
    {
        var block = _blockLinker?.GetBlock();
        if (block is null)
        {
            Log.Error("Block not found.block=_" + (_blockLinker is not null ? _blockLinker.GameObject.Name : Name));
            return;
        }
        if (block.LockType == BlockLockType.Unlock) PlayMode();
        else if (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked) PlayMode();
        else LockMode();
    }

    public void PlayMode() => GameObject.SetActive(true);

    public void LockMode() => GameObject.SetActive(false);

    public void OnUnlocked() => RevealAsync().Forget();

    private async Task RevealAsync()
    {
        var self = Transform;
        var scale = self.LocalScale;
        var copy = CopyWithoutLinker();
        if (copy is null)
        {
            PlayMode();
            return;
        }
        try
        {
            copy.Transform.LocalScale = Vector3.Zero;
            copy.SetActive(true);
            await GameTask.NextFrame(copy.GetComponent<Marker>()!.DestroyToken);
            await copy.Transform.TweenLocalScale(scale, RevealTime).SetEase(Ease.Linear).SetLink(copy);
            PlayMode();
        }
        finally
        {
            Destroy(copy);
        }
    }

    /// <summary>The decoration's shapes again, at its pose, without this component or a linker.</summary>
    private GameObject? CopyWithoutLinker()
    {
        if (_look is null) return null;
        GameObject copy;
        try
        {
            copy = Instantiate(_look, Transform.Parent);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"copying decoration {GameObject.Transform.Path}");
            return null;
        }
        copy.Transform.LocalPosition = Transform.LocalPosition;
        copy.Transform.LocalRotation = Transform.LocalRotation;
        foreach (var linker in copy.GetComponentsInChildren<DecorationLinker>(true)) Destroy(linker);
        foreach (var linker in copy.GetComponentsInChildren<BlockLinker>(true)) Destroy(linker);
        copy.AddComponent<Marker>();
        return copy;
    }

    /// <summary>Gives the copy a token of its own, so the reveal ends if the copy goes first.</summary>
    private sealed class Marker : Behaviour { }
}
