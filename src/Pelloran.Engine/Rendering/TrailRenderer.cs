using System.Numerics;

namespace Pelloran.Engine.Rendering;

/// <summary>One sampled position of a trail.</summary>
public readonly record struct TrailPoint(Vector3 Position, double Time);

/// <summary>Leaves a camera-facing strip behind its object's path that fades out over <see cref="Time"/> seconds.</summary>
public sealed class TrailRenderer : Renderer
{
    /// <summary>Most points a trail keeps; older ones are dropped first.</summary>
    public const int MaxPoints = 256;

    private readonly TrailPoint[] _points = new TrailPoint[MaxPoints];
    private int _head;   // index of the oldest point
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.5f;
    public float Width { get; set; } = 0.2f;
    /// <summary>Width at the old end; the strip narrows linearly to it.</summary>
    public float EndWidth { get; set; }
    /// <summary>Colour at the new end; alpha fades to zero at the old end.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>While false no new points are added; existing ones still fade.</summary>
    public bool Emitting { get; set; } = true;
    /// <summary>Distance the object must move before a new point is added.</summary>
    public float MinVertexDistance { get; set; } = 0.05f;

    public int PointCount => _count;

    /// <summary>Point i, 0 being the oldest.</summary>
    public TrailPoint GetPoint(int i)
    {
        if ((uint)i >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(i));
        return _points[(_head + i) % MaxPoints];
    }

    /// <summary>Drops every point, so the next one starts a fresh strip.</summary>
    public void Clear() { _head = 0; _count = 0; }

    public override Bounds Bounds
    {
        get
        {
            if (_count == 0) return new Bounds(Transform.Position, Vector3.Zero);
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (var i = 0; i < _count; i++)
            {
                var p = _points[(_head + i) % MaxPoints].Position;
                min = Vector3.Min(min, p); max = Vector3.Max(max, p);
            }
            var w = new Vector3(MathF.Max(Width, EndWidth) * 0.5f);
            return Bounds.FromMinMax(min - w, max + w);
        }
    }

    /// <summary>Ages the points and samples the object's position (camera slot, after all movement).</summary>
    internal void Sample(double now)
    {
        while (_count > 0 && now - _points[_head].Time >= Time)
        {
            _head = (_head + 1) % MaxPoints;
            _count--;
        }
        if (!Emitting) return;
        var pos = Transform.Position;
        if (_count > 0)
        {
            var last = _points[(_head + _count - 1) % MaxPoints];
            if (Vector3.DistanceSquared(last.Position, pos) < MinVertexDistance * MinVertexDistance) return;
        }
        if (_count == MaxPoints) { _head = (_head + 1) % MaxPoints; _count--; }
        _points[(_head + _count) % MaxPoints] = new TrailPoint(pos, now);
        _count++;
    }

    private protected override void OnRendererDisabled() => Clear();
}
