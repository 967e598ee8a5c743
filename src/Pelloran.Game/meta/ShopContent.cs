using Pelloran.Engine;

namespace Pelloran.Meta;

/// <summary>One content of the gift page.</summary>
public abstract class ShopContent : Behaviour
{
    /// <summary>The page's refresh, run after a claim.</summary>
    public Action? Callback;

    /// <summary>The content can be claimed now.</summary>
    public virtual bool IsClaimable => false;

    public virtual bool WasClaimed => false;

    public abstract void InitUI();

    public abstract void UpdateUI();

    public virtual void EmphasizeUI() { }

    public virtual void RefreshUI() => Callback?.Invoke();
}
