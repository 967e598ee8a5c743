using System.Numerics;

namespace Pelloran.Engine.Collision;

/// <summary>A rectangle in texture space (u right, v up, origin bottom-left), used to map a box face into an atlas.</summary>
public readonly record struct UvRect(float X, float Y, float Width, float Height)
{
    /// <summary>The whole texture, 0..1 on both axes.</summary>
    public static UvRect Unit => new(0f, 0f, 1f, 1f);

    /// <summary>Maps a 0..1 face coordinate into this rectangle.</summary>
    public Vector2 Map(Vector2 faceUv) => new(X + faceUv.X * Width, Y + faceUv.Y * Height);
}
