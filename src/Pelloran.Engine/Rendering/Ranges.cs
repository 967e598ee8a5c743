namespace Pelloran.Engine.Rendering;

/// <summary>A float picked uniformly between Min and Max each time; Min == Max gives a constant.</summary>
public readonly record struct FloatRange(float Min, float Max)
{
    public static implicit operator FloatRange(float constant) => new(constant, constant);
    public float Pick(Random random) => Min + (Max - Min) * random.NextSingle();
}

/// <summary>A colour picked between two colours each time.</summary>
public readonly record struct ColorRange(Color Min, Color Max)
{
    public static implicit operator ColorRange(Color constant) => new(constant, constant);
    public Color Pick(Random random) => Color.Lerp(Min, Max, random.NextSingle());
}
