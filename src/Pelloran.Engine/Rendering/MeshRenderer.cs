namespace Pelloran.Engine.Rendering;

/// <summary>Draws a primitive shape or a custom mesh with a material.</summary>
public sealed class MeshRenderer : Renderer
{
    private Mesh? _custom;

    /// <summary>The primitive drawn when no custom mesh is set.</summary>
    public PrimitiveType Primitive { get; set; } = PrimitiveType.Box;

    /// <summary>The mesh drawn: the custom one, else the primitive's shared mesh. Setting null returns to the primitive.</summary>
    public Mesh Mesh
    {
        get => _custom ?? Mesh.Primitive(Primitive);
        set => _custom = value;
    }

    /// <summary>True while the primitive's shared mesh is drawn.</summary>
    public bool IsPrimitive => _custom is null;

    public override Bounds Bounds => Mesh.Bounds.Transformed(Transform.LocalToWorldMatrix);
}
