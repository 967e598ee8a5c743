using System.Numerics;

namespace Pelloran.Engine.Tweens;

/// <summary>
/// Follows straight segments from the start through the points at constant speed, optionally facing a point
/// further along the path.
/// </summary>
internal sealed class PathTween : TransformTween
{
    // Points and running lengths are kept between uses, so a reused path allocates nothing.
    private readonly List<Vector3> _points = new();
    private readonly List<float> _lengths = new();
    private float _lookAhead;
    private bool _local;

    internal void Init(Transform target, ReadOnlySpan<Vector3> points, float lookAhead, bool local)
    {
        Target = target;
        _points.Clear();
        _points.Add(default); // the start, read when the tween starts
        foreach (var p in points) _points.Add(p);
        _lookAhead = lookAhead;
        _local = local;
    }

    protected override void Begin()
    {
        _points[0] = _local ? Target.LocalPosition : Target.Position;
        _lengths.Clear();
        float total = 0f;
        _lengths.Add(0f);
        for (int i = 1; i < _points.Count; i++)
        {
            total += Vector3.Distance(_points[i - 1], _points[i]);
            _lengths.Add(total);
        }
    }

    private float Length => _lengths[^1];

    protected override void Apply(float u, float e, bool end)
    {
        float distance = end ? Length : Math.Clamp(e, 0f, 1f) * Length;
        var p = end ? _points[^1] : PointAt(distance);
        if (_local) Target.LocalPosition = p;
        else Target.Position = p;

        if (_lookAhead <= 0f) return;
        var ahead = PointAt(MathF.Min(distance + _lookAhead * Length, Length));
        var direction = ahead - p;
        // At the very end there is nothing ahead: keep the last heading.
        if (direction.LengthSquared() < 1e-10f) return;
        var facing = Rotations.LookRotation(direction, Vector3.UnitY);
        if (_local) Target.LocalRotation = facing;
        else Target.Rotation = facing;
    }

    private Vector3 PointAt(float distance)
    {
        int last = _points.Count - 1;
        if (distance <= 0f || last == 0) return _points[0];
        if (distance >= Length) return _points[last];

        // The segment [lo, lo + 1] holding the distance.
        int lo = 0, hi = last;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }

        float span = _lengths[hi] - _lengths[lo];
        float s = span > 0f ? (distance - _lengths[lo]) / span : 1f;
        return _points[lo] + (_points[hi] - _points[lo]) * s;
    }

    protected override void ResetTransformKind()
    {
        _points.Clear();
        _lengths.Clear();
    }
}
