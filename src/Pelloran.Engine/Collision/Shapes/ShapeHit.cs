using System.Numerics;

namespace Pelloran.Engine.Collision.Shapes;

/// <summary>Where a ray or swept sphere met one shape.</summary>
internal struct ShapeHit
{
    public float Distance;
    public Vector3 Point;
    public Vector3 Normal;
    public Vector2 TextureCoord;
}
