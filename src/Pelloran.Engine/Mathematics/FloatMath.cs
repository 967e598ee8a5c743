namespace Pelloran.Engine.Mathematics;

/// <summary>Float comparisons that tolerate rounding.</summary>
public static class FloatMath
{
    /// <summary>True when a and b differ by less than a millionth of the larger, or by a few float steps near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
