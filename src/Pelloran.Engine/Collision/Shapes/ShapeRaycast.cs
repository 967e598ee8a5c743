using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

internal static class ShapeRaycast
{
    /// <summary>A 3D ray against any 3D shape; 2D shapes are never hit.</summary>
    public static bool Shape(Vector3 o, Vector3 d, in WorldShape s, float max, out ShapeHit hit)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RayIntersect.Sphere(o, d, s.Sphere, max, out hit);
            case ShapeKind.Capsule:
                return RayIntersect.Capsule(o, d, s.Capsule, max, out hit);
            case ShapeKind.Box:
                return RayIntersect.Box(o, d, s.Box, s.FaceRects, max, out hit);
            case ShapeKind.Mesh:
                return RayIntersect.Mesh(o, d, s.Mesh!, max, out hit);
            default:
                hit = default;
                return false;
        }
    }

    /// <summary>A 2D ray against a 2D shape; a ray that starts inside hits at its origin.</summary>
    public static bool Shape2D(Vector2 o, Vector2 d, in WorldShape s, float max, out float t, out Vector2 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Circle2D:
                return RayIntersect.Circle2D(o, d, s.Circle2D, max, out t, out normal);
            case ShapeKind.Box2D:
                return RayIntersect.Box2D(o, d, s.Box2D, max, out t, out normal);
            default:
                t = 0f;
                normal = default;
                return false;
        }
    }
}
