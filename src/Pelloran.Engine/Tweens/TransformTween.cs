/*
 * Shares the target transform among its subclasses, whose Init sets it, and drops it when the core
 * is reset.
 */
namespace Pelloran.Engine.Tweens;

/// <summary>A tween that moves one transform.</summary>
internal abstract class TransformTween : EasedTween
{
    protected Transform Target = null!;

    internal override string Describe() => $"{GetType().Name} of {Target.Path}";

    /// <summary>
    /// Sealed so that no subclass can skip releasing Target; subclasses clear their own state in
    /// ResetTransformKind, where Target is already null.
    /// </summary>
    protected sealed override void ResetKind()
    {
        Target = null!;
        ResetTransformKind();
    }

    protected abstract void ResetTransformKind();
}
