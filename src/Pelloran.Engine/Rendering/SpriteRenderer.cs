using System.Numerics;

namespace Pelloran.Engine.Rendering;

/// <summary>Draws a sprite as a world quad in the object's XY plane, or facing the camera when billboarded.</summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the material colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Turns the quad to face the camera each frame, keeping its size.</summary>
    public bool Billboard { get; set; }

    /// <summary>Quad size in local units; the sprite's own size when null.</summary>
    public Vector2? Size { get; set; }

    /// <summary>The quad size in local units as drawn.</summary>
    public Vector2 DrawSize => Size ?? Sprite?.WorldSize ?? Vector2.One;

    public override Bounds Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            var half = DrawSize * 0.5f;
            // A billboard can turn any way, so its bounds hold every orientation.
            var r = new Vector2(half.X * MathF.Abs(s.X), half.Y * MathF.Abs(s.Y)).Length();
            if (Billboard) return new Bounds(Transform.Position, new Vector3(r));
            return new Bounds(Vector3.Zero, new Vector3(half, 0.001f)).Transformed(Transform.LocalToWorldMatrix);
        }
    }
}
