using System.Numerics;

namespace Pelloran.Engine.Navigation;

/// <summary>A computed path: its status and its corners from the start to the end. Reusable across queries.</summary>
public sealed class NavPath
{
    readonly List<Vector3> _corners = new(32);

    /// <summary>How far the path gets; <see cref="NavPathStatus.Invalid"/> until computed.</summary>
    public NavPathStatus Status { get; internal set; } = NavPathStatus.Invalid;

    /// <summary>Corners from the start point to the end point; empty when invalid.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public int CornerCount => _corners.Count;

    /// <summary>End of the path, or the zero vector when there is none.</summary>
    public Vector3 End => _corners.Count == 0 ? Vector3.Zero : _corners[^1];

    /// <summary>Length along the corners in world units.</summary>
    public float Length
    {
        get
        {
            float sum = 0f;
            for (int i = 1; i < _corners.Count; i++) sum += Vector3.Distance(_corners[i - 1], _corners[i]);
            return sum;
        }
    }

    public void Clear()
    {
        _corners.Clear();
        Status = NavPathStatus.Invalid;
    }

    internal void Add(Vector3 corner) => _corners.Add(corner);

    internal void CopyFrom(NavPath other)
    {
        _corners.Clear();
        for (int i = 0; i < other._corners.Count; i++) _corners.Add(other._corners[i]);
        Status = other.Status;
    }
}
