using System.Numerics;
using Pelloran.City;
using Pelloran.Core;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>
/// A repair yard on one block: a garage and its lots, hidden while the block is locked, shown at once on a block
/// already open, and grown in with the lots popping one after another when the block opens in play.
/// </summary>
public sealed class RepairDealGroupController : Behaviour
{
    public const float ShowDelay = 1f;
    public const float GrowTime = 1f;
    public const int PopDelayMs = 300;
    public static readonly Vector3 PopOffset = new(0, 0, 6);

    internal GameObject? _shop;
    internal RepairDealAreaController[] _repairDeals = [];
    internal BlockLinker? _blockLinker;
    internal Curve? _customEasing;
    internal VFXStarter? _popEffect;

    private bool _played;

    public GameObject? Shop => _shop;
    public IReadOnlyList<RepairDealAreaController> RepairDeals => _repairDeals;
    public BlockLinker? BlockLinker => _blockLinker;

    /// <summary>The lots have been activated, by the start or by the opening show.</summary>
    public bool IsPlayMode => _played;

    protected override void Awake() => LockMode();

    protected override void Start()
    {
        var block = _blockLinker?.GetBlock();
        if (block is null)
        {
            Log.Error($"{Transform.Path}: RepairDealGroupController._blockLinker names no block; the repair yard stays hidden");
            return;
        }
        var open = (DataStore.PlayerData.TryGetLockData(block.City, block.ID, out var data) && data.IsUnlocked)
                   || block.LockType == BlockLockType.Unlock;
        if (open) PlayMode();
    }

    public void LockMode()
    {
        _shop?.SetActive(false);
        foreach (var lot in _repairDeals) lot?.GameObject.SetActive(false);
    }

    public void PlayMode()
    {
        if (_played) return;
        _played = true;
        _shop?.SetActive(true);
        foreach (var lot in _repairDeals) Show(lot);
    }

    /// <summary>The block's unlock event: starts the opening show.</summary>
    public void OnUnloked() => StartPlayMode().Forget();

    /// <summary>
    /// The opening show. Its waits are not tied to the group, as authored; after each one the show ends quietly
    /// once the group is gone, so it never touches a destroyed yard.
    /// </summary>
    public async Task StartPlayMode()
    {
        if (_played) return;
        _played = true;
        await GameTask.Delay(ShowDelay);
        if (!IsAlive()) return;

        if (_shop is not null && _shop.IsAlive())
        {
            _shop.Transform.LocalScale = Vector3.Zero;
            _shop.SetActive(true);
            var grown = false;
            var tween = _shop.Transform.TweenScale(Vector3.One, GrowTime).SetLink(_shop).OnComplete(() => grown = true);
            if (_customEasing is not null) _ = tween.SetEase(Ease.Custom(_customEasing));
            await GameTask.WaitUntil(() => grown || !IsAlive() || !_shop.IsAlive());
            if (!IsAlive()) return;
        }

        foreach (var lot in _repairDeals)
        {
            if (lot is null || !lot.IsAlive()) continue;
            if (_popEffect is not null && _popEffect.IsAlive()) _popEffect.PlayCopyAndAutoDestroy(lot.Transform.Position + PopOffset);
            await GameTask.DelayMilliseconds(PopDelayMs);
            if (!IsAlive()) return;
            Show(lot);
        }
    }

    private void Show(RepairDealAreaController? lot)
    {
        if (lot is null || !lot.IsAlive()) return;
        lot.BlockLinker = _blockLinker;
        lot.Activate();
        lot.GameObject.SetActive(true);
    }
}
