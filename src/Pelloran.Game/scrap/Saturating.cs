namespace Pelloran.Scrap;

/// <summary>Amount arithmetic in 64 bits, held to the int range: a credit near the top must not wrap to a debt.</summary>
public static class Saturating
{
    public static int Add(int a, int b) => Clamp((long)a + b);

    public static int Multiply(int a, int b) => Clamp((long)a * b);

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);
}
