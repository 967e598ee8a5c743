namespace Pelloran.Engine.Tweens;

/// <summary>
/// A value of a target object read once at the start and written each frame; the accessors take the target,
/// so static lambdas serve and starting one allocates nothing.
/// </summary>
internal sealed class TargetValueTween<TTarget, T> : EasedTween where TTarget : class where T : struct
{
    private TTarget? _target;
    private Func<TTarget, T>? _getter;
    private Action<TTarget, T>? _setter;
    private Func<T, T, float, T>? _lerp;
    private T _start;
    private T _end;

    internal void Init(TTarget target, Func<TTarget, T> getter, Action<TTarget, T> setter, T end, Func<T, T, float, T> lerp)
    {
        _target = target;
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    protected override void Begin() => _start = _getter!(_target!);

    protected override void Apply(float u, float e, bool end) =>
        _setter!(_target!, end && e == 1f ? _end : _lerp!(_start, _end, e));

    internal override string Describe() => $"{typeof(T).Name} of {_target}";

    protected override void ResetKind()
    {
        _target = null;
        _getter = null;
        _setter = null;
        _lerp = null;
        _start = default;
        _end = default;
    }
}
