/*
 * Turns a name, a parent, a position and a colour into a GameObject with a primitive mesh. Box,
 * Sphere and Cylinder convert their measurements to a scale and pass it to Shape, which does the
 * building. Node makes an unscaled, invisible object to group or pivot shapes.
 */
using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Content.Player;

/// <summary>Small builders for models made of flat-coloured primitive shapes.</summary>
internal static class Shapes
{
    public static GameObject Node(string name, Transform? parent, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    public static MeshRenderer Box(string name, Transform parent, Vector3 localPosition, Vector3 size, Color color) =>
        Shape(name, parent, PrimitiveType.Box, localPosition, size, color);

    /// <summary>
    /// The scale is a diameter: radius 0.09 gives 0.18 on each axis.
    /// </summary>
    public static MeshRenderer Sphere(string name, Transform parent, Vector3 localPosition, float radius, Color color) =>
        Shape(name, parent, PrimitiveType.Sphere, localPosition, new Vector3(radius * 2), color);

    /// <summary>An upright cylinder of the given radius and full height.</summary>
    public static MeshRenderer Cylinder(string name, Transform parent, Vector3 localPosition, float radius, float height, Color color) =>
        Shape(name, parent, PrimitiveType.Cylinder, localPosition, new Vector3(radius * 2, height * 0.5f, radius * 2), color);

    /// <summary>
    /// The scale stays on the new object and would stretch its children, so group parts under a
    /// Node. Each shape gets its own material, transparent when alpha is below 1.
    /// </summary>
    public static MeshRenderer Shape(string name, Transform parent, PrimitiveType type, Vector3 localPosition, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Material = new Material(name) { Color = color, Transparent = color.A < 1f };
        return r;
    }
}
