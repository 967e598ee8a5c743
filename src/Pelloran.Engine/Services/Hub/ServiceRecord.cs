namespace Pelloran.Engine.Services.Hub;

/// <summary>One line of the service log: a call to a stand-in or an event it raised.</summary>
public sealed class ServiceRecord
{
    internal ServiceRecord(DateTime t, long frame, string svc, string op, string? name, IReadOnlyList<KeyValuePair<string, object?>> parameters, string json)
    {
        T = t; Frame = frame; Svc = svc; Op = op; Name = name; Params = parameters; Json = json;
    }

    /// <summary>Wall-clock UTC time of the record.</summary>
    public DateTime T { get; }
    public long Frame { get; }
    public string Svc { get; }
    public string Op { get; }
    public string? Name { get; }

    /// <summary>Parameters in the order they were given, already in their logged form (long, double, bool, string, null, arrays, nested lists).</summary>
    public IReadOnlyList<KeyValuePair<string, object?>> Params { get; }

    /// <summary>The exact line written to the file (without the newline).</summary>
    public string Json { get; }

    /// <summary>The value of a parameter, or null when it is absent.</summary>
    public object? Param(string key)
    {
        foreach (var p in Params) if (p.Key == key) return p.Value;
        return null;
    }

    public override string ToString() => Json;
}
