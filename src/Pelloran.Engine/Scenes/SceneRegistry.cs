/*
 * Keeps scene builders by name and swaps the loaded scene, either at once through LoadSceneNow or
 * deferred: LoadSceneAsync stores one pending request, and RunPendingLoad carries it out later.
 * Both paths lead to Replace, which destroys the old roots, runs the builder with waking suspended
 * and then tells the host. Kept objects sit in a separate scene that Replace leaves alone, and the
 * lookups go through those roots before the loaded ones. SceneManager forwards static calls to the
 * registry of the current host.
 */
namespace Pelloran.Engine.Scenes;

/// <summary>The host's scenes: builders by name, the loaded scene, the kept objects and pending loads.</summary>
public sealed class SceneRegistry
{
    private readonly EngineHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly Scene _kept = new("DontDestroyOnLoad");
    private Scene _active = new("Empty");
    private Scene? _building;
    /// <summary>
    /// One slot only: a newer request takes the place of one that has not run yet.
    /// </summary>
    private (string Name, TaskCompletionSource<bool> Done)? _pending;

    internal SceneRegistry(EngineHost host) { _host = host; }

    /// <summary>The loaded scene.</summary>
    public Scene ActiveScene => _active;

    /// <summary>Names of the registered scene builders.</summary>
    public IEnumerable<string> BuilderNames => _builders.Keys;

    internal Scene SceneForNewObjects => _building ?? _active;

    /// <summary>Registers (or replaces) the builder of a scene.</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>Replaces the loaded scene at the end of this frame; awaiters resume in the next frame. False for an unknown name.</summary>
    public Task<bool> LoadSceneAsync(string name)
    {
        if (!_builders.ContainsKey(name))
        {
            Log.Error($"scene '{name}' is not registered; nothing loaded");
            return Task.FromResult(false);
        }
        // Without this option an awaiter could run inline inside TrySetResult, in the middle of
        // RunPendingLoad or of another LoadSceneAsync call.
        var tcs = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A superseded request ends with false: after loads of "A" and then "B" before
        // RunPendingLoad, the task for "A" gives false and only "B" is built.
        _pending?.Done.TrySetResult(false);
        _pending = (name, tcs);
        return tcs.Task;
    }

    /// <summary>Loads a scene at once (boot and tests).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"scene '{name}' is not registered", nameof(name));
        Replace(name);
    }

    internal void RunPendingLoad()
    {
        if (_pending is not { } p) return;
        // Emptied before Replace, so a load requested while the scene is being built is stored as
        // a new request and waits for the next call instead of being wiped.
        _pending = null;
        Replace(p.Name);
        // Replace logs a builder's exception rather than passing it on, so the result is true in
        // that case too.
        p.Done.TrySetResult(true);
    }

    private void Replace(string name)
    {
        var old = _active;
        // Loops over a copy, because a change to Roots during a foreach over the list itself would
        // throw.
        foreach (var root in old.Roots.ToArray()) _host.DestroyNow(root);
        _host.RunDestroyQueue();
        old.Roots.Clear();
        var scene = new Scene(name);
        // Both fields are set before the builder runs, so ActiveScene and SceneForNewObjects
        // already give it the new scene.
        _active = scene;
        _building = scene;
        _host.SuspendWake();
        try
        {
            _builders[name](scene);
        }
        catch (Exception ex)
        {
            // The new scene stays loaded with whatever the builder had added before it threw.
            Log.Exception(ex, $"building scene '{name}'");
        }
        finally
        {
            // In the finally block so that a failed build still ends the building state and
            // resumes waking.
            _building = null;
            _host.ResumeWake();
        }
        _host.OnSceneLoaded(scene);
    }

    internal void Keep(GameObject root)
    {
        // Keeping an object twice has no effect, so it is not listed twice among the kept roots.
        if (root.Scene == _kept) return;
        root.LeaveSceneRoots();
        root.Scene = _kept;
        _kept.Roots.Add(root);
    }

    /// <summary>Roots of the kept objects, then of the loaded scene.</summary>
    internal IEnumerable<GameObject> AllRoots()
    {
        // Index loops let roots be added while a caller is still enumerating; a foreach over the
        // list would throw.
        for (var i = 0; i < _kept.Roots.Count; i++) yield return _kept.Roots[i];
        if (_building is not null) for (var i = 0; i < _building.Roots.Count; i++) yield return _building.Roots[i];
        else for (var i = 0; i < _active.Roots.Count; i++) yield return _active.Roots[i];
    }

    internal T? FindFirst<T>() where T : class
    {
        foreach (var root in AllRoots())
        {
            if (root.Destroyed || !root.ActiveSelf) continue;
            var found = FindIn<T>(root);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Depth first: an object's own components come before its children's. A disabled Behaviour is
    /// passed over, but the children of its object are still searched; an inactive or destroyed
    /// child is skipped with its whole subtree.
    /// </summary>
    private static T? FindIn<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
        {
            if (c.Destroyed || c is not T t) continue;
            if (c is Behaviour b && !b.Enabled) continue;
            return t;
        }
        foreach (var child in go.Transform.ChildList)
        {
            if (child.GameObject.Destroyed || !child.GameObject.ActiveSelf) continue;
            var f = FindIn<T>(child.GameObject);
            if (f is not null) return f;
        }
        return null;
    }

    /// <summary>
    /// Unlike FindFirst, this does not filter out inactive roots itself; it hands includeInactive
    /// on to the search in each root.
    /// </summary>
    internal T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        foreach (var root in AllRoots())
            if (!root.Destroyed) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    internal GameObject? FindWithTag(string tag)
    {
        foreach (var root in AllRoots())
        {
            var f = FindTag(root, tag);
            if (f is not null) return f;
        }
        return null;
    }

    private static GameObject? FindTag(GameObject go, string tag)
    {
        // An inactive object hides its whole subtree, even a child with the right tag.
        if (go.Destroyed || !go.ActiveSelf) return null;
        if (go.Tag == tag) return go;
        foreach (var c in go.Transform.ChildList)
        {
            var f = FindTag(c.GameObject, tag);
            if (f is not null) return f;
        }
        return null;
    }
}

/// <summary>Scene loading on the running host.</summary>
public static class SceneManager
{
    /// <summary>
    /// Looked up on each use, so calls follow a change of the current host; with none running they
    /// throw.
    /// </summary>
    private static SceneRegistry Registry => (EngineHost.Current ?? throw new InvalidOperationException("no running EngineHost")).Scenes;

    public static Scene ActiveScene => Registry.ActiveScene;
    public static void Register(string name, Action<Scene> builder) => Registry.Register(name, builder);
    public static Task<bool> LoadSceneAsync(string name) => Registry.LoadSceneAsync(name);
}
