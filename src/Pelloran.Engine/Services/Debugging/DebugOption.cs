using System.Globalization;

namespace Pelloran.Engine.Services.Debugging;

/// <summary>One entry of the debug console: an action, a typed value with an optional range, or a read-only value.</summary>
public sealed class DebugOption
{
    private readonly Action? _run;
    private readonly Func<object?>? _get;
    private readonly Action<object?>? _set;

    internal DebugOption(object? owner, string group, int sort, string name, DebugOptionKind kind, Type? valueType,
        Action? run, Func<object?>? get, Action<object?>? set, double? min, double? max)
    {
        Owner = owner; Group = group; Sort = sort; Name = name; Kind = kind; ValueType = valueType;
        _run = run; _get = get; _set = set; Min = min; Max = max;
    }

    /// <summary>The option set it came from, or null for a single entry.</summary>
    public object? Owner { get; }
    public string Group { get; }
    public int Sort { get; }
    public string Name { get; }
    public DebugOptionKind Kind { get; }
    public Type? ValueType { get; }
    public double? Min { get; }
    public double? Max { get; }

    /// <summary>"group/name", the name tests invoke it by.</summary>
    public string Path => Group + "/" + Name;

    internal void Run() => (_run ?? throw new InvalidOperationException($"'{Path}' is not an action"))();

    public object? Value => _get?.Invoke();

    /// <summary>The value as the panel shows it.</summary>
    public string ValueText => Value switch
    {
        null => "",
        bool b => b ? "On" : "Off",
        float f => f.ToString("0.##", CultureInfo.InvariantCulture),
        double d => d.ToString("0.##", CultureInfo.InvariantCulture),
        IFormattable x => x.ToString(null, CultureInfo.InvariantCulture),
        var v => v.ToString() ?? "",
    };

    /// <summary>Sets a value, converted to its type and kept in its range.</summary>
    internal void Set(object? value)
    {
        if (Kind != DebugOptionKind.Value || _set is null || ValueType is null) throw new InvalidOperationException($"'{Path}' cannot be set");
        _set(Convert(value));
    }

    private object? Convert(object? value)
    {
        var t = ValueType!;
        if (t.IsEnum) return value is string s ? Enum.Parse(t, s) : Enum.ToObject(t, value!);
        if (t == typeof(string)) return value?.ToString();
        if (t == typeof(bool)) return value is string bs ? bool.Parse(bs) : System.Convert.ToBoolean(value, CultureInfo.InvariantCulture);
        var d = System.Convert.ToDouble(value, CultureInfo.InvariantCulture);
        if (Min is { } lo && d < lo) d = lo;
        if (Max is { } hi && d > hi) d = hi;
        if (t == typeof(int)) return (int)Math.Round(d);
        if (t == typeof(long)) return (long)Math.Round(d);
        if (t == typeof(float)) return (float)d;
        if (t == typeof(double)) return d;
        throw new InvalidOperationException($"'{Path}' has a type the console cannot set: {t.Name}");
    }

    /// <summary>The value one step up or down: integers by 1, decimals by 0.1, switches flip, choices cycle.</summary>
    internal object? Stepped(int direction)
    {
        var t = ValueType!;
        var v = Value;
        if (t == typeof(bool)) return !(bool)(v ?? false);
        if (t.IsEnum)
        {
            var values = Enum.GetValues(t);
            var i = Array.IndexOf(values, v);
            return values.GetValue(((i + direction) % values.Length + values.Length) % values.Length);
        }
        if (t == typeof(string)) return v;
        var step = t == typeof(float) || t == typeof(double) ? 0.1 : 1.0;
        return Math.Round(System.Convert.ToDouble(v, CultureInfo.InvariantCulture) + direction * step, 6);
    }

    public override string ToString() => $"{Path} ({Kind}{(ValueType is null ? "" : " " + ValueType.Name)})";
}
