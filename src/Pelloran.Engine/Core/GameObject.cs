namespace Pelloran.Engine.Core;

/// <summary>A scene object: a name, tag, layer, active flag, transform and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    internal Scene? Scene;

    /// <summary>Creates an object in the scene being built, or the active scene.</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        _components.Add(Transform);
        var host = EngineHost.Current ?? throw new InvalidOperationException("scene objects need a running EngineHost");
        Host = host;
        host.OnObjectCreated(this);
        if (parent is null) JoinSceneRoots();
        else Transform.SetParent(parent, false);
    }

    /// <summary>The host the object was made in.</summary>
    internal EngineHost Host { get; }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    /// <summary>Named layer, used by physics masks and cameras.</summary>
    public string Layer { get; set; } = "Default";
    public Transform Transform { get; }
    internal Template? SourceTemplate { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    // Every active flag or parent change anywhere moves this on; each object keeps its last answer until then,
    // as the walk up the parents is asked for by every behaviour, collider and renderer every frame.
    private int _activeVersion = -1;
    private bool _activeInHierarchy;

    /// <summary>Active and every ancestor active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            var version = Host.ActiveVersion;
            if (_activeVersion == version) return _activeInHierarchy;
            var active = true;
            for (var t = Transform; t is not null && active; t = t.Parent)
                if (!t.GameObject._activeSelf) active = false;
            _activeInHierarchy = active;
            _activeVersion = version;
            return active;
        }
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || Destroyed) return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        Host.ActiveMaybeChanged();
        OnHierarchyActiveMaybeChanged(was);
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (now == wasActive) return;
        EngineHost.Current?.OnActiveChanged(this, now);
    }

    internal IReadOnlyList<Component> Components => _components;

    /// <summary>The components as the list itself, for per-step loops that should not go through an interface.</summary>
    internal List<Component> ComponentList => _components;

    /// <summary>Adds a component; it wakes at once when the object is active (unless a scene or template is being built).</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        AddComponentInstance(c);
        return c;
    }

    /// <summary>Adds a component of a type known only at run time.</summary>
    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform)) throw new ArgumentException($"{type.Name} is not an addable component", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInstance(c);
        return c;
    }

    // Caches of a subtree's components refresh when their host's structure version moved on (see EngineHost).

    private void AddComponentInstance(Component c)
    {
        if (Destroyed) throw new InvalidOperationException($"cannot add {c.GetType().Name} to destroyed '{Name}'");
        c.Attach(this);
        _components.Add(c);
        Host.StructureChanged();
        if (c is Behaviour b) EngineHost.Current!.OnBehaviourAdded(b);
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Host.StructureChanged();
    }

    /// <summary>Whether an enabled canvas group on this object turns raycasts off, checked without allocating.</summary>
    internal bool HasRaycastBlockingOff()
    {
        foreach (var c in _components)
            if (!c.Destroyed && c is UI.CanvasGroup g && g.Enabled && !g.BlocksRaycasts) return true;
        return false;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T on this object, allocating nothing once it has room.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        foreach (var c in _components) if (!c.Destroyed && c is T t) results.Add(t);
    }

    /// <summary>First T on this object or its descendants, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            if (!includeInactive && !child.GameObject._activeSelf) continue;
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T on this object and its descendants, in hierarchy order.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (includeInactive || ActiveInHierarchy) Collect(this, results, includeInactive);
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        foreach (var c in go._components) if (!c.Destroyed && c is T t) list.Add(t);
        foreach (var child in go.Transform.ChildList)
            if (includeInactive || child.GameObject._activeSelf) Collect(child.GameObject, list, includeInactive);
    }

    /// <summary>First T on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    /// <summary>The first active object with a tag in the loaded scenes and kept objects.</summary>
    public static GameObject? FindWithTag(string tag) => EngineHost.Current?.Scenes.FindWithTag(tag);

    internal void JoinSceneRoots()
    {
        Scene ??= EngineHost.Current!.Scenes.SceneForNewObjects;
        Scene.Roots.Add(this);
    }

    internal void LeaveSceneRoots() => Scene?.Roots.Remove(this);

    internal int SceneRootIndex() => Scene?.Roots.IndexOf(this) ?? 0;

    internal void SetSceneRootIndex(int index)
    {
        if (Scene is null) return;
        Scene.Roots.Remove(this);
        Scene.Roots.Insert(Math.Clamp(index, 0, Scene.Roots.Count), this);
    }

    public override string ToString() => Transform.Path;
}
