using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>A box following its transform, with UV per face for texture hits.</summary>
public sealed class BoxCollider : Collider, IShapeCollider
{
    private Vector3 _size = Vector3.One;
    private Vector3 _center;
    private UvRect[]? _faceUvRects;

    public BoxCollider() => PhysicsWorld.Track(this);

    /// <summary>Centre in local space.</summary>
    public Vector3 Center { get => _center; set { _center = value; ShapeChanged(); } }

    /// <summary>Size in local space.</summary>
    public Vector3 Size { get => _size; set { _size = value; ShapeChanged(); } }

    /// <summary>Atlas rects per face (indexed by <see cref="BoxFace"/>); null means each face spans 0..1.</summary>
    public UvRect[]? FaceUvRects
    {
        get => _faceUvRects;
        set
        {
            if (value is not null && value.Length != 6)
                throw new ArgumentException($"a box has 6 faces, got {value.Length} rects", nameof(value));
            _faceUvRects = value;
            ShapeChanged();
        }
    }

    ColliderState IShapeCollider.PhysicsState { get; } = new();

    bool IShapeCollider.TryGetWorldShape(out WorldShape shape)
    {
        var half = Size * 0.5f;
        shape = WorldShape.OfBox(BoxShape.Place(Center - half, Center + half, Transform.LocalToWorldMatrix), _faceUvRects);
        return true;
    }
}
