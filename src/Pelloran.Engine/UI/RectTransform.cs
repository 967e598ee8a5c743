using System.Numerics;

namespace Pelloran.Engine.UI;

/// <summary>A UI rectangle laid out in its parent rectangle by anchors and pivot; drives the object's local position.</summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => _pivot; set { _pivot = value; Relayout(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set { _anchoredPosition = value; ApplyPosition(); } }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; Relayout(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 point) { _anchorMin = point; _anchorMax = point; Relayout(); }

    /// <summary>Stretches over the whole parent with the given insets.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        Relayout();
    }

    public float AnchoredY { get => _anchoredPosition.Y; set => AnchoredPosition = _anchoredPosition with { Y = value }; }
    public float AnchoredX { get => _anchoredPosition.X; set => AnchoredPosition = _anchoredPosition with { X = value }; }

    internal RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>Size in the parent's units.</summary>
    public Vector2 Size
    {
        get
        {
            var parent = ParentRect;
            var ps = parent?.Size ?? Vector2.Zero;
            return (_anchorMax - _anchorMin) * ps + _sizeDelta;
        }
    }

    /// <summary>The rectangle in local units, relative to the pivot.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var s = Size;
            var min = -_pivot * s;
            return (min, min + s);
        }
    }

    /// <summary>The four corners in world space (screen pixels on an overlay canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public Vector3[] GetWorldCorners()
    {
        var (min, max) = LocalRect;
        var m = Transform.LocalToWorldMatrix;
        return new[]
        {
            Vector3.Transform(new Vector3(min.X, min.Y, 0), m),
            Vector3.Transform(new Vector3(min.X, max.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, max.Y, 0), m),
            Vector3.Transform(new Vector3(max.X, min.Y, 0), m),
        };
    }

    /// <summary>The centre of the rectangle in world space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            var (min, max) = LocalRect;
            return Transform.TransformPoint(new Vector3((min + max) * 0.5f, 0));
        }
    }

    /// <summary>Whether a world point (screen pixels on an overlay) falls inside the rectangle.</summary>
    public bool ContainsWorldPoint(Vector3 world)
    {
        var local = Transform.InverseTransformPoint(world);
        var (min, max) = LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    /// <summary>Converts a screen point on an overlay canvas to this rectangle's local units.</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screen, out Vector2 local)
    {
        var p = rect.Transform.InverseTransformPoint(new Vector3(screen, 0));
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>Recomputes this rectangle's local position and its children's.</summary>
    public void Relayout()
    {
        if (!IsAttached) return;
        ApplyPosition();
        foreach (var child in Transform.ChildList)
            child.GameObject.GetComponent<RectTransform>()?.Relayout();
    }

    private bool IsAttached => TryGameObject is not null;

    private void ApplyPosition()
    {
        if (!IsAttached) return;
        var parent = ParentRect;
        if (parent is null) return;   // a root rect (canvas) is placed by its canvas
        var (pmin, pmax) = parent.LocalRect;
        var psize = pmax - pmin;
        var aMin = pmin + psize * _anchorMin;
        var aMax = pmin + psize * _anchorMax;
        var pos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(pos, z);
    }
}
