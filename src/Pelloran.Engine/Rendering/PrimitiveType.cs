namespace Pelloran.Engine.Rendering;

/// <summary>The built-in shapes a mesh renderer can draw without a custom mesh.</summary>
public enum PrimitiveType
{
    /// <summary>1×1×1 cube centred on the origin.</summary>
    Box,
    /// <summary>Sphere of diameter 1.</summary>
    Sphere,
    /// <summary>Cylinder of diameter 1 and height 2 along y.</summary>
    Cylinder,
    /// <summary>Capsule of diameter 1 and height 2 along y.</summary>
    Capsule,
    /// <summary>1×1 square in the XY plane facing -z.</summary>
    Quad,
    /// <summary>10×10 square in the XZ plane facing +y.</summary>
    Plane,
    /// <summary>Cone of base diameter 1 and height 1 along y, base at -0.5.</summary>
    Cone,
}
