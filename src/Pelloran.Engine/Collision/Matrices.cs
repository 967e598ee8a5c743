/*
 * Reads a transform's local axes from the matrix rows, as System.Numerics multiplies row vectors;
 * the axes are not normalised, so their lengths are the scales.
 */
using System.Numerics;

namespace Pelloran.Engine.Collision;

internal static class Matrices
{
    public static Vector3 AxisX(in Matrix4x4 m) => new(m.M11, m.M12, m.M13);
    public static Vector3 AxisY(in Matrix4x4 m) => new(m.M21, m.M22, m.M23);
    public static Vector3 AxisZ(in Matrix4x4 m) => new(m.M31, m.M32, m.M33);

    /// <summary>
    /// Any index but 0 or 1 yields z, without a range check.
    /// </summary>
    public static Vector3 Axis(in Matrix4x4 m, int i) => i switch { 0 => AxisX(m), 1 => AxisY(m), _ => AxisZ(m) };

    /// <summary>The largest scale any local axis gets: round shapes grow by it.</summary>
    public static float MaxScale(in Matrix4x4 m) =>
        MathF.Max(AxisX(m).Length(), MathF.Max(AxisY(m).Length(), AxisZ(m).Length()));
}
