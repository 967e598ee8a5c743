using System.Runtime.CompilerServices;

namespace Pelloran.Engine;

/// <summary>One instance of a loop system per host, made on first use; the last lookup is cached.</summary>
internal static class PerHost<T> where T : class
{
    private static readonly ConditionalWeakTable<EngineHost, T> Table = new();
    private static EngineHost? _lastHost;
    private static T? _last;

    public static T Get(EngineHost host, Func<EngineHost, T> create)
    {
        if (ReferenceEquals(host, _lastHost)) return _last!;
        return Slow(host, create);
    }

    // Kept apart so the fast path allocates no closure.
    private static T Slow(EngineHost host, Func<EngineHost, T> create)
    {
        var value = Table.GetValue(host, h => create(h));
        _last = value;
        _lastHost = host;
        return value;
    }

    /// <summary>The instance of a host if it was made, without making one.</summary>
    public static T? Find(EngineHost host) => Table.TryGetValue(host, out var v) ? v : null;
}
