/*
 * Carries one collider shape of any kind by value, so code can pass different kinds around as a
 * single type. The constructor is private, so a factory sets Kind together with the shape data
 * that belongs to it and leaves unrelated properties at their defaults. Readers must check Kind
 * before they use a shape, as Bounds does.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>One collider's shape in world space, as the queries and the pair test see it.</summary>
internal readonly struct WorldShape
{
    private WorldShape(ShapeKind kind, SphereShape sphere = default, CapsuleShape capsule = default, BoxShape box = default,
        MeshShape? mesh = null, BoxShape2D box2D = default, CircleShape2D circle2D = default, UvRect[]? faceRects = null)
    {
        Kind = kind;
        Sphere = sphere;
        Capsule = capsule;
        Box = box;
        Mesh = mesh;
        Box2D = box2D;
        Circle2D = circle2D;
        FaceRects = faceRects;
    }

    public ShapeKind Kind { get; }
    public SphereShape Sphere { get; }
    public CapsuleShape Capsule { get; }
    public BoxShape Box { get; }
    public MeshShape? Mesh { get; }
    public BoxShape2D Box2D { get; }
    public CircleShape2D Circle2D { get; }

    /// <summary>Per-face atlas rects of a box, indexed by <see cref="BoxFace"/>; null means each face spans 0..1.</summary>
    public UvRect[]? FaceRects { get; }

    public bool Is2D => Kind is ShapeKind.Box2D or ShapeKind.Circle2D;

    public static WorldShape OfSphere(SphereShape s) => new(ShapeKind.Sphere, sphere: s);
    public static WorldShape OfCapsule(CapsuleShape c) => new(ShapeKind.Capsule, capsule: c);
    public static WorldShape OfBox(BoxShape b, UvRect[]? faceRects = null) => new(ShapeKind.Box, box: b, faceRects: faceRects);
    /// <summary>
    /// The mesh's box is stored as well because Bounds reads Box for both Box and Mesh; without it
    /// a mesh would report the bounds of a default box.
    /// </summary>
    public static WorldShape OfMesh(MeshShape m) => new(ShapeKind.Mesh, box: m.Box, mesh: m);
    public static WorldShape OfBox2D(BoxShape2D b) => new(ShapeKind.Box2D, box2D: b);
    public static WorldShape OfCircle2D(CircleShape2D c) => new(ShapeKind.Circle2D, circle2D: c);

    /// <summary>
    /// The last arm catches everything else, so a new kind without its own arm would get the bounds
    /// of a default circle.
    /// </summary>
    public Aabb Bounds => Kind switch
    {
        ShapeKind.Sphere => Sphere.Bounds,
        ShapeKind.Capsule => Capsule.Bounds,
        ShapeKind.Box or ShapeKind.Mesh => Box.Bounds,
        ShapeKind.Box2D => Box2D.Bounds,
        _ => Circle2D.Bounds,
    };
}
