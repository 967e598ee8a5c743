using System.Numerics;

namespace Pelloran.Engine.Tweens;

/// <summary>Moves along an eased line to the end while hopping: each hop adds 4·power·u·(1−u) of height.</summary>
internal sealed class JumpTween : TransformTween
{
    private Vector3 _start;
    private Vector3 _end;
    private float _power;
    private int _jumps;
    private bool _local;

    internal void Init(Transform target, Vector3 end, float power, int jumps, bool local)
    {
        Target = target;
        _end = end;
        _power = power;
        _jumps = jumps;
        _local = local;
    }

    protected override void Begin() => _start = _local ? Target.LocalPosition : Target.Position;

    protected override void Apply(float u, float e, bool end)
    {
        Vector3 p;
        if (end)
        {
            p = _end;
        }
        else
        {
            p = _start + (_end - _start) * e;
            // The hops follow time itself, so each is a parabola of equal length whatever the ease.
            float k = u * _jumps;
            float hop = k - MathF.Floor(k);
            p.Y += 4f * _power * hop * (1f - hop);
        }

        if (_local) Target.LocalPosition = p;
        else Target.Position = p;
    }

    protected override void ResetTransformKind()
    {
        _start = default;
        _end = default;
    }
}
