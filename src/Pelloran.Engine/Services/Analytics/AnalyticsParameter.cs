namespace Pelloran.Engine.Services.Analytics;

/// <summary>A parameter of an analytics event: a name with a text, 64-bit integer or double value.</summary>
public readonly record struct AnalyticsParameter
{
    public AnalyticsParameter(string name, string value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, long value) { Name = name; Value = value; }
    public AnalyticsParameter(string name, double value) { Name = name; Value = value; }

    public string Name { get; }
    public object Value { get; }
}
