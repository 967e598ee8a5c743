/*
 * Lists the shape kinds, numbered in declaration order from Sphere = 0.
 */
namespace Pelloran.Engine;

internal enum ShapeKind
{
    Sphere,
    Capsule,
    Box,
    Mesh,
    Box2D,
    Circle2D,
}
