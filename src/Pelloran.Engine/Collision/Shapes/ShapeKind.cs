/*
 * Tags a shape's type; ShapeOverlap.Pair sorts pairs by this order.
 */
namespace Pelloran.Engine.Collision.Shapes;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
    Mesh,
    Box2D,
    Circle2D,
}
