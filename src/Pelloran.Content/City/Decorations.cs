/*
 * Makes simple scenery for a cell out of boxes, cylinders and spheres. Build picks a maker by
 * anchor kind, and each maker returns a root without a parent, with its pieces placed relative to
 * the cell's centre. CitySceneContent wraps Build in a template and puts the result on the cell.
 */
using System.Numerics;
using Pelloran.Engine;
using static Pelloran.Content.City.Shapes;

namespace Pelloran.Content.City;

/// <summary>Scenery of primitives: street lamps, a sign, trees, a park and a fountain.</summary>
internal static class Decorations
{
    private static readonly Color Pole = new(0.3f, 0.3f, 0.33f);
    private static readonly Color Light = new(1f, 0.95f, 0.7f);
    private static readonly Color Leaves = new(0.2f, 0.55f, 0.25f);
    private static readonly Color Trunk = new(0.45f, 0.3f, 0.18f);
    private static readonly Color Stone = new(0.8f, 0.8f, 0.82f);
    private static readonly Color Water = new(0.35f, 0.65f, 0.95f);

    /// <summary>The id of a trees anchor that leaves the cell's east half free.</summary>
    public const string WestHalf = "west";

    /// <summary>
    /// The id matters only for trees. Any kind not listed also gives trees, so check
    /// CityAnchors.IsDecoration before calling. A null or unknown id plants the whole cell.
    /// </summary>
    public static GameObject Build(AnchorKind kind, string? id = null) => kind switch
    {
        AnchorKind.Lamps => Lamps(),
        AnchorKind.Sign => Sign(),
        AnchorKind.Park => Park(),
        AnchorKind.Fountain => Fountain(),
        _ => Trees(id == WestHalf),
    };

    private static GameObject Lamps()
    {
        var root = Empty("Lamps");
        foreach (var side in new[] { -1, 1 })
        {
            // A road along z is 4 wide and ends at x = ±2, so poles at ±2.8 stand just off the
            // asphalt.
            var x = 2.8f * side;
            Shape("Pole", root.Transform, PrimitiveType.Cylinder, new Vector3(x, 1.5f, 0), new Vector3(0.2f, 1.5f, 0.2f), Pole);
            Shape("Lamp", root.Transform, PrimitiveType.Sphere, new Vector3(x, 3.1f, 0), new Vector3(0.6f, 0.6f, 0.6f), Light);
        }
        return root;
    }

    private static GameObject Sign()
    {
        var root = Empty("Sign");
        // The post reaches y = 2 and the board starts at 1.75, so the board hides its top.
        Shape("Post", root.Transform, PrimitiveType.Cylinder, new Vector3(-3.5f, 1, -3.5f), new Vector3(0.2f, 1, 0.2f), Pole);
        // Wide enough for the name, and the label far enough in front that it does not dip into the board
        // when it turns to face the camera looking down; raised so that, seen from above, it sits on the board.
        Box("Board", root.Transform, new Vector3(-3.5f, 2.3f, -3.5f), new Vector3(3.4f, 1.1f, 0.15f), new Color(0.2f, 0.45f, 0.8f));
        Label("Text", root.Transform, new Vector3(-3.5f, 2.9f, -4f), "Pelloran", 0.7f);
        return root;
    }

    /// <summary>
    /// The west set keeps x at -1 or less: with a crown radius of 1, no leaves pass the middle of
    /// the cell, where the lighthouse lock needs the east half.
    /// </summary>
    private static GameObject Trees(bool westHalf)
    {
        var root = Empty("Trees");
        var spots = westHalf
            ? new[] { new Vector3(-2.5f, 0, -2.5f), new Vector3(-3f, 0, 1.5f), new Vector3(-1f, 0, 3.5f) }
            : new[] { new Vector3(-2.5f, 0, -2), new Vector3(2.5f, 0, 1.5f), new Vector3(0, 0, 3) };
        foreach (var p in spots) Tree(root.Transform, p);
        return root;
    }

    private static void Tree(Transform parent, Vector3 at)
    {
        Shape("Trunk", parent, PrimitiveType.Cylinder, at + new Vector3(0, 0.8f, 0), new Vector3(0.4f, 0.8f, 0.4f), Trunk);
        // The crown's underside is at 1.3 and the trunk ends at 1.6, so no gap shows between them.
        Shape("Crown", parent, PrimitiveType.Sphere, at + new Vector3(0, 2.3f, 0), new Vector3(2, 2, 2), Leaves);
    }

    private static GameObject Park()
    {
        var root = Empty("Park");
        Box("Lawn", root.Transform, new Vector3(0, 0.05f, 0), new Vector3(8, 0.1f, 8), new Color(0.35f, 0.8f, 0.4f));
        // The path's top is at 0.14 and the lawn's at 0.1; level tops would flicker against each
        // other.
        Box("Path", root.Transform, new Vector3(0, 0.08f, 0), new Vector3(1.5f, 0.12f, 8), new Color(0.85f, 0.78f, 0.6f));
        Box("Bench", root.Transform, new Vector3(1.8f, 0.4f, 0), new Vector3(0.6f, 0.4f, 2), Trunk);
        Tree(root.Transform, new Vector3(-2.5f, 0, 2.5f));
        Tree(root.Transform, new Vector3(-2.5f, 0, -2.5f));
        return root;
    }

    private static GameObject Fountain()
    {
        var root = Empty("Fountain");
        Shape("Basin", root.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.3f, 0), new Vector3(5, 0.3f, 5), Stone);
        // The water ends at 0.65, just above the basin's 0.6, or it would be hidden inside. Being
        // 0.6 narrower, it leaves a stone rim of 0.3 all round.
        Shape("Pool", root.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.45f, 0), new Vector3(4.4f, 0.2f, 4.4f), Water);
        Shape("Column", root.Transform, PrimitiveType.Cylinder, new Vector3(0, 1.4f, 0), new Vector3(0.6f, 1, 0.6f), Stone);
        Shape("Jet", root.Transform, PrimitiveType.Sphere, new Vector3(0, 2.6f, 0), new Vector3(1, 1.2f, 1), Water);
        return root;
    }
}
