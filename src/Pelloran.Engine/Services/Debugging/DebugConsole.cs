/*
 * Keeps a list of debug options that tests reach by "group/name" path and people reach through a
 * panel. Options come from reflection over marked members or from direct calls, and all pass
 * through one add step that checks names, replaces duplicates, drops the sorted cache and rebuilds
 * an open panel. Button presses go through the same invoke and set methods as tests, so both are
 * logged alike. When the console is unavailable, registration and opening return quietly, while
 * access by path throws.
 */
using System.Reflection;

namespace Pelloran.Engine.Services.Debugging;

/// <summary>The debug console: a registry of options, a panel on the system canvas (backquote), and invoke-by-name for tests.</summary>
public sealed class DebugConsole : IDebugConsole
{
    private const string Svc = "console";
    private readonly ServiceContext _ctx;
    private readonly List<DebugOption> _options = new();
    /// <summary>
    /// Cache of the display order; null means it must be rebuilt, so each change to the option list
    /// has to clear it.
    /// </summary>
    private DebugOption[]? _sorted;
    private DebugConsolePanel? _panel;

    public DebugConsole(ServiceContext ctx, bool available)
    {
        _ctx = ctx;
        IsAvailable = available;
        // Registered once for the console's lifetime; it looks up the current panel on each tick,
        // so rebuilding the panel needs no new ticker.
        ctx.Loop.AddTicker(() => _panel?.Refresh());
    }

    public bool IsAvailable { get; }

    /// <summary>
    /// Ordinal comparison puts capitals first: "Ads" 2, "audio" 0 and "Ads" 1 come out as "Ads" 1,
    /// "Ads" 2, "audio" 0. The list index settles ties, and a replaced option keeps its old index.
    /// </summary>
    public IReadOnlyList<DebugOption> Options => _sorted ??= _options
        .Select((o, i) => (o, i))
        .OrderBy(x => x.o.Group, StringComparer.Ordinal).ThenBy(x => x.o.Sort).ThenBy(x => x.i)
        .Select(x => x.o).ToArray();

    public void AddOptionContainer(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!IsAvailable) return;
        var added = 0;
        foreach (var m in container.GetType().GetMembers(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.GetCustomAttribute<DebugOptionAttribute>() is not { } a) continue;
            // Reflection takes a null target for static members. The owner passed below is still
            // the container, so static options are removed along with it.
            var target = m is MethodInfo { IsStatic: true } or PropertyInfo { GetMethod.IsStatic: true } ? null : container;
            switch (m)
            {
                case MethodInfo method:
                    if (method.GetParameters().Length != 0) throw new ArgumentException($"debug action {method.Name} must take no arguments");
                    // An exception inside the method arrives wrapped in a
                    // TargetInvocationException, because it is called by reflection.
                    Add(new DebugOption(container, a.Group, a.Sort, method.Name, DebugOptionKind.Action, null, () => method.Invoke(target, null), null, null, null, null));
                    break;
                case PropertyInfo p:
                    var range = p.GetCustomAttribute<DebugRangeAttribute>();
                    // A private or missing setter makes the property read-only, and no setter
                    // delegate is passed on.
                    var settable = p.SetMethod is { IsPublic: true };
                    Add(new DebugOption(container, a.Group, a.Sort, p.Name, settable ? DebugOptionKind.Value : DebugOptionKind.ReadOnly, p.PropertyType,
                        null, () => p.GetValue(target), settable ? v => p.SetValue(target, v) : null, range?.Min, range?.Max));
                    break;
            }
            added++;
        }
        _ctx.Log.Write(Svc, "addOptionContainer", container.GetType().Name, ("options", added));
    }

    public void RemoveOptionContainer(object container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!IsAvailable) return;
        // Matches by identity, so another instance of the same type keeps its options. Entries
        // added singly have a null owner and are not matched.
        var removed = _options.RemoveAll(o => ReferenceEquals(o.Owner, container));
        _sorted = null;
        _ctx.Log.Write(Svc, "removeOptionContainer", container.GetType().Name, ("options", removed));
        RebuildPanel();
    }

    public void AddAction(string group, int sort, string name, Action run)
    {
        ArgumentNullException.ThrowIfNull(run);
        if (!IsAvailable) return;
        Add(new DebugOption(null, group, sort, name, DebugOptionKind.Action, null, run, null, null, null, null));
    }

    public void AddValue<T>(string group, int sort, string name, Func<T> get, Action<T>? set = null, double? min = null, double? max = null)
    {
        ArgumentNullException.ThrowIfNull(get);
        if (!IsAvailable) return;
        // The cast needs exactly T, which holds because DebugOption converts the value before
        // calling this setter: 2.6 given to an int option arrives as a boxed 3.
        Add(new DebugOption(null, group, sort, name, set is null ? DebugOptionKind.ReadOnly : DebugOptionKind.Value, typeof(T),
            null, () => get(), set is null ? null : v => set((T)v!), min, max));
    }

    private void Add(DebugOption o)
    {
        // The slash separates group from name in a path; if names could hold one, "a/b" with "c"
        // and "a" with "b/c" would share the path "a/b/c".
        if (o.Group.Contains('/') || o.Name.Contains('/')) throw new ArgumentException($"debug option '{o.Group}' / '{o.Name}': names may not contain '/'");
        // A reloaded app registers a fresh option set under the same names; the newer entry wins, so each is listed once.
        var at = _options.FindIndex(x => x.Path == o.Path);
        if (at >= 0) _options[at] = o;
        else _options.Add(o);
        _sorted = null;
        // An open panel builds its rows only in its constructor, so a changed list needs a new
        // panel.
        RebuildPanel();
    }

    private DebugOption Find(string path)
    {
        if (!IsAvailable) throw new InvalidOperationException("the debug console exists only in debug builds");
        return _options.FirstOrDefault(o => o.Path == path) ?? throw new KeyNotFoundException($"no debug option '{path}'");
    }

    public void Invoke(string path)
    {
        var o = Find(path);
        if (o.Kind != DebugOptionKind.Action) throw new InvalidOperationException($"'{path}' is a value, not an action");
        // Logged before running, so the entry exists even if the action throws.
        _ctx.Log.Write(Svc, "invoke", path);
        o.Run();
    }

    public object? GetValue(string path) => Find(path).Value;

    public void SetValue(string path, object? value)
    {
        var o = Find(path);
        o.Set(value);
        // Reads the value back after setting, so the log shows the converted and clamped result:
        // 15 given to an option with maximum 10 is stored as 10.
        _ctx.Log.Write(Svc, "setValue", path, ("value", o.Value));
    }

    /// <summary>A press of a panel button: run an action, or step a value up or down.</summary>
    internal void Press(DebugOption o, int direction)
    {
        try
        {
            // Read-only options match neither branch, so pressing one does nothing.
            if (o.Kind == DebugOptionKind.Action) Invoke(o.Path);
            else if (o.Kind == DebugOptionKind.Value) SetValue(o.Path, o.Stepped(direction));
        }
        catch (Exception ex)
        {
            // A broken option must not take the console down with it.
            Log.Exception(ex, $"debug option '{o.Path}'");
        }
    }

    public bool IsOpen => _panel is not null;

    public void Open()
    {
        if (!IsAvailable || _panel is not null) return;
        _ctx.Log.Write(Svc, "open", null, ("options", _options.Count));
        _panel = new DebugConsolePanel(_ctx, this);
    }

    public void Close()
    {
        if (_panel is null) return;
        _ctx.Log.Write(Svc, "close");
        _panel.Close();
        _panel = null;
    }

    public void Toggle()
    {
        if (IsOpen) Close(); else Open();
    }

    /// <summary>
    /// Swaps the panel without going through the public close and open, so no such entries are
    /// logged; the new panel starts scrolled to the top.
    /// </summary>
    private void RebuildPanel()
    {
        if (_panel is null) return;
        _panel.Close();
        _panel = new DebugConsolePanel(_ctx, this);
    }
}
