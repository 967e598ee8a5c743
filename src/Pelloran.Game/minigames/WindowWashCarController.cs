using System.Numerics;
using Pelloran.Engine;
using Pelloran.Player;

namespace Pelloran.Minigames;

/// <summary>A customer's truck at the window wash: it brings its own game, driver and coin popup.</summary>
public sealed class WindowWashCarController : Behaviour
{
    public const float ShrinkTime = 0.1f;
    public const int DestroyDelayMs = 100;

    internal WindowWashGameController? _gameController;
    internal Collider? _enterCollider;
    internal WindowWashCustomerController? _customerController;
    internal Template? _gold;
    internal SellPopupper? _sellPopupper;
    internal Template? _popEffect;

    public WindowWashGameController? GameController => _gameController;
    public SellPopupper? SellPoppupper => _sellPopupper;
    public Template? Gold => _gold;
    public WindowWashCustomerController? CustomerController => _customerController;
    public Collider? EnterCollider => _enterCollider;

    public void DisableEnterCollider()
    {
        if (_enterCollider is not null) _enterCollider.Enabled = false;
    }

    /// <summary>Pops the truck away: a puff, a shrink to nothing in 0.1 s, gone 100 ms later.</summary>
    public async Task Destroy(CancellationToken ct)
    {
        _ = ct;
        DisableEnterCollider();
        if (_popEffect is not null) VFXStarter.PlayAndAutoDestroy(_popEffect, Transform.Position);
        _ = Transform.TweenScale(Vector3.Zero, ShrinkTime).SetLink(GameObject);
        await GameTask.DelayMilliseconds(DestroyDelayMs);
        if (IsAlive()) Destroy(GameObject);
    }
}
