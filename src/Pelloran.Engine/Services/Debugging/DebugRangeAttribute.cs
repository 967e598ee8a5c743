namespace Pelloran.Engine.Services.Debugging;

/// <summary>The range a numeric debug value is kept in.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class DebugRangeAttribute : Attribute
{
    public DebugRangeAttribute(double min, double max) { Min = min; Max = max; }

    public double Min { get; }
    public double Max { get; }
}
