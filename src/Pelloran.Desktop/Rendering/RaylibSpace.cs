using System.Numerics;
using Pelloran.Engine;

namespace Pelloran.Desktop.Rendering;

/// <summary>
/// The one crossing from the engine's left-handed space into Raylib's right-handed one: z is mirrored
/// on the way in and out, so what Raylib draws lands exactly where the engine's camera math says.
/// Raylib matrices are the transposes of System.Numerics row-vector matrices.
/// </summary>
public static class RaylibSpace
{
    /// <summary>z → −z, its own inverse.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>rlgl's RL_CULL_FACE_FRONT: engine front faces wind clockwise on screen, which GL calls back faces.</summary>
    public const int CullFace = 0;

    public static Vector3 ToRaylib(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>Model matrix of an object in Raylib's space and layout.</summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * Mirror);

    /// <summary>View matrix of a camera in Raylib's space and layout (right-handed, looking down −z).</summary>
    public static Matrix4x4 View(Matrix4x4 engineView) => Matrix4x4.Transpose(Mirror * engineView * Mirror);

    /// <summary>Projection from Raylib's camera space; the two mirrors cancel, so clip space is the engine's own.</summary>
    public static Matrix4x4 Projection(Matrix4x4 engineProjection) => Matrix4x4.Transpose(Mirror * engineProjection);

    /// <summary>Clip position of a local point through Raylib's model, view and projection (column vectors).</summary>
    public static Vector4 Clip(Vector3 local, Matrix4x4 model, Matrix4x4 view, Matrix4x4 projection)
    {
        // Raylib applies model, then view, then projection: P·V·M·v.
        var mvp = projection * view * model;
        return Vector4.Transform(new Vector4(local, 1), Matrix4x4.Transpose(mvp));
    }

    /// <summary>Twice the signed area of a triangle in normalised device coordinates (y up); negative is clockwise.</summary>
    public static float ScreenWinding(Vector4 a, Vector4 b, Vector4 c)
    {
        Vector2 A = new(a.X / a.W, a.Y / a.W), B = new(b.X / b.W, b.Y / b.W), C = new(c.X / c.W, c.Y / c.W);
        return (B.X - A.X) * (C.Y - A.Y) - (B.Y - A.Y) * (C.X - A.X);
    }

    /// <summary>Window pixel (origin top-left) of an engine screen point (origin bottom-left).</summary>
    public static Vector2 ToWindowPixel(Vector3 screen, int height) => new(screen.X, height - screen.Y);
}
