namespace Pelloran.Engine.Assets;

/// <summary>
/// An event a scene builder wires up: its builder listeners stay (RemoveAllListeners keeps them), run-time
/// listeners come and go. Invoke calls each in order and a throwing listener is logged while the rest still run.
/// </summary>
public sealed class SceneEvent
{
    private readonly SceneEventCore<Action> _core = new();

    /// <summary>Binds a listener as the builder does, under the handler's name.</summary>
    public void AddBuilderListener(Action listener, string? handlerName = null) => _core.AddBuilder(listener, handlerName);
    public void AddListener(Action listener) => _core.Add(listener);
    public void RemoveListener(Action listener) => _core.Remove(listener);
    /// <summary>Removes the run-time listeners; the builder's stay.</summary>
    public void RemoveAllListeners() => _core.RemoveAll();
    public int BuilderListenerCount => _core.BuilderCount;
    public string? GetBuilderHandlerName(int index) => _core.BuilderName(index);
    public int ListenerCount => _core.Count;

    public void Invoke()
    {
        foreach (var l in _core.Snapshot())
        {
            try { l(); }
            catch (Exception ex) { Log.Exception(ex, $"scene event listener {SceneEventCore<Action>.Describe(l)}"); }
        }
    }
}

/// <summary>A scene event with an argument.</summary>
public sealed class SceneEvent<T>
{
    private readonly SceneEventCore<Action<T>> _core = new();

    public void AddBuilderListener(Action<T> listener, string? handlerName = null) => _core.AddBuilder(listener, handlerName);
    public void AddListener(Action<T> listener) => _core.Add(listener);
    public void RemoveListener(Action<T> listener) => _core.Remove(listener);
    public void RemoveAllListeners() => _core.RemoveAll();
    public int BuilderListenerCount => _core.BuilderCount;
    public string? GetBuilderHandlerName(int index) => _core.BuilderName(index);
    public int ListenerCount => _core.Count;

    public void Invoke(T value)
    {
        foreach (var l in _core.Snapshot())
        {
            try { l(value); }
            catch (Exception ex) { Log.Exception(ex, $"scene event listener {SceneEventCore<Action<T>>.Describe(l)}"); }
        }
    }
}

internal sealed class SceneEventCore<TDelegate> where TDelegate : Delegate
{
    private readonly List<(TDelegate Listener, string? Name)> _builder = new();
    private readonly List<TDelegate> _runtime = new();
    private TDelegate[]? _snapshot;

    public int BuilderCount => _builder.Count;
    public int Count => _builder.Count + _runtime.Count;
    public string? BuilderName(int i) => _builder[i].Name;

    public void AddBuilder(TDelegate l, string? name) { ArgumentNullException.ThrowIfNull(l); _builder.Add((l, name)); _snapshot = null; }
    public void Add(TDelegate l) { ArgumentNullException.ThrowIfNull(l); _runtime.Add(l); _snapshot = null; }

    public void Remove(TDelegate l)
    {
        var i = _runtime.LastIndexOf(l);
        if (i >= 0) { _runtime.RemoveAt(i); _snapshot = null; }
    }

    public void RemoveAll() { _runtime.Clear(); _snapshot = null; }

    /// <summary>Builder listeners then run-time ones; changes made during an Invoke apply to the next one.</summary>
    public TDelegate[] Snapshot()
    {
        if (_snapshot is not null) return _snapshot;
        var s = new TDelegate[_builder.Count + _runtime.Count];
        for (var i = 0; i < _builder.Count; i++) s[i] = _builder[i].Listener;
        _runtime.CopyTo(s, _builder.Count);
        return _snapshot = s;
    }

    public static string Describe(Delegate d) =>
        d.Target is { } target ? $"{target}.{d.Method.Name}" : $"{d.Method.DeclaringType?.Name}.{d.Method.Name}";
}
