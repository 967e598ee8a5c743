namespace Pelloran.Engine.Tweens;

/// <summary>A value read once at the start and written each frame through a setter.</summary>
internal sealed class ValueTween<T> : EasedTween where T : struct
{
    private Func<T>? _getter;
    private Action<T>? _setter;
    private Func<T, T, float, T>? _lerp;
    private T _start;
    private T _end;

    internal void Init(Func<T> getter, Action<T> setter, T end, Func<T, T, float, T> lerp)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
        _lerp = lerp;
    }

    protected override void Begin() => _start = _getter!();

    // The last frame writes the end exactly: a + (b - a) * 1 can miss b by a bit.
    protected override void Apply(float u, float e, bool end) => _setter!(end && e == 1f ? _end : _lerp!(_start, _end, e));

    internal override string Describe() => $"value of {typeof(T).Name}";

    protected override void ResetKind()
    {
        _getter = null;
        _setter = null;
        _lerp = null;
        _start = default;
        _end = default;
    }
}
