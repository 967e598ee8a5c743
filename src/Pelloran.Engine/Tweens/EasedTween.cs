namespace Pelloran.Engine.Tweens;

/// <summary>A tween whose look is a function of its eased progress.</summary>
internal abstract class EasedTween : TweenCore
{
    protected sealed override void Advance(double time, bool end, bool resume)
    {
        float u = end || Duration <= 0 ? 1f : (float)(time / Duration);
        Apply(u, Ease.Evaluate(u), end);
    }

    /// <summary>
    /// Shows time fraction <paramref name="u"/>, eased to <paramref name="e"/>; <paramref name="end"/> is set
    /// once, at the last frame.
    /// </summary>
    protected abstract void Apply(float u, float e, bool end);
}
