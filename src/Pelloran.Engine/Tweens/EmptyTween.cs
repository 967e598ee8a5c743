namespace Pelloran.Engine.Tweens;

/// <summary>A tween that moves nothing: a callback point (zero length) or a plain wait.</summary>
internal sealed class EmptyTween : TweenCore
{
    protected override void Advance(double time, bool end, bool resume)
    {
    }

    protected override void ResetKind()
    {
    }
}
