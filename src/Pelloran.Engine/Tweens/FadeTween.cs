/*
 * Moves an alpha from the value read in Begin to the one given to Init.
 */
namespace Pelloran.Engine.Tweens;

/// <summary>Fades anything with an alpha.</summary>
internal sealed class FadeTween : EasedTween
{
    private IFadeable? _target;
    private float _start;
    private float _end;

    internal void Init(IFadeable target, float end)
    {
        _target = target;
        _end = end;
    }

    protected override void Begin() => _start = _target!.Alpha;

    /// <summary>
    /// Only progress of exactly 1 snaps to _end; a custom curve that ends at 0 leaves the alpha at
    /// _start.
    /// </summary>
    protected override void Apply(float u, float e, bool end) =>
        _target!.Alpha = end && e == 1f ? _end : _start + (_end - _start) * e;

    internal override string Describe() => $"fade of {_target?.GetType().Name}";

    protected override void ResetKind() => _target = null;
}
