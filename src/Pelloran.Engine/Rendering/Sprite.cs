using System.Numerics;

namespace Pelloran.Engine.Rendering;

/// <summary>A rectangle of a texture; two sprites are equal only when they are the same object.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectInt rect, string name = "Sprite", float pixelsPerUnit = 100f)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.IsEmpty || rect.XMax > texture.Width || rect.YMax > texture.Height)
            throw new ArgumentOutOfRangeException(nameof(rect), $"sprite '{name}': {rect} is outside {texture}");
        if (pixelsPerUnit <= 0) throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit));
        Texture = texture;
        Rect = rect;
        Name = name;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(Texture texture, string? name = null) =>
        new(texture, new RectInt(0, 0, texture.Width, texture.Height), name ?? texture.Name);

    public string Name { get; set; }
    public Texture Texture { get; }
    /// <summary>Pixel rectangle in the texture, rows from the bottom.</summary>
    public RectInt Rect { get; }
    public float PixelsPerUnit { get; }

    /// <summary>Size in world units when drawn by a sprite renderer at scale 1.</summary>
    public Vector2 WorldSize => new(Rect.Width / PixelsPerUnit, Rect.Height / PixelsPerUnit);

    /// <summary>The rectangle in 0..1 texture coordinates.</summary>
    public UvRect UvRect => new((float)Rect.X / Texture.Width, (float)Rect.Y / Texture.Height,
        (float)Rect.Width / Texture.Width, (float)Rect.Height / Texture.Height);

    public override string ToString() => $"Sprite({Name})";
}
