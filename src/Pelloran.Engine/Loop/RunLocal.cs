using System.Runtime.CompilerServices;

namespace Pelloran.Engine.Loop;

/// <summary>Hands out the slot numbers of per-run values; shared by every <see cref="RunLocal{T}"/>.</summary>
internal static class RunSlots
{
    private static int s_count;

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}

/// <summary>
/// What would be a static field of the game, held by each host instead: the current host's value, made on first
/// read in that host, so a new run starts from scratch and two hosts side by side never see each other's.
/// Reading it on a thread with no host throws, naming the value.
/// </summary>
public sealed class RunLocal<T>
{
    private readonly int _slot = RunSlots.Next();
    private readonly string _name;
    private readonly Func<T>? _create;

    /// <param name="name">The name game code knows the value by, for the no-host error.</param>
    /// <param name="create">Makes the value on its first read in a host; default when null.</param>
    public RunLocal(string name, Func<T>? create = null)
    {
        _name = name;
        _create = create;
    }

    /// <summary>The current host's value.</summary>
    public T Value
    {
        get => Box(EngineHost.Of(_name)).Value!;
        set => Box(EngineHost.Of(_name)).Value = value;
    }

    /// <summary>True when the current host has made its value (false without a host).</summary>
    public bool IsCreated => EngineHost.Current is { } host && host.PeekSlot(_slot) is not null;

    /// <summary>The current host's value if it was made, else default; never makes one.</summary>
    public T? Existing => EngineHost.Current is { } host && host.PeekSlot(_slot) is StrongBox<T> box ? box.Value : default;

    /// <summary>The value of a given host.</summary>
    public T In(EngineHost host) => Box(host).Value!;

    private StrongBox<T> Box(EngineHost host)
    {
        if (host.PeekSlot(_slot) is StrongBox<T> box) return box;
        var made = new StrongBox<T>(_create is null ? default! : _create());
        // Making the value may have made this slot already (it reads itself); the first one stays.
        if (host.PeekSlot(_slot) is StrongBox<T> again) return again;
        host.SetSlot(_slot, made);
        return made;
    }
}
