using System.Numerics;

namespace Pelloran.Engine.Core;

/// <summary>Base of everything that lives in a scene and can be destroyed.</summary>
public abstract class EngineObject
{
    internal bool Destroyed;        // no more callbacks; IsAlive false
    internal bool DestroyQueued;    // teardown waits for the end of the frame
    internal bool TornDown;

    /// <summary>Runs once when the end-of-frame teardown reaches an object that is neither a scene object nor a component (assets).</summary>
    private protected virtual void OnTornDown() { }

    internal void TearDownAsset() => OnTornDown();

    /// <summary>False once Destroy took effect (at once, before the end-of-frame teardown).</summary>
    public bool IsAlive() => !Destroyed;

    /// <summary>Destroys an object or component: at once for callbacks, torn down at the end of the frame or after the scaled delay.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0)
    {
        if (obj is null || obj.Destroyed) return;
        var host = EngineHost.Current ?? throw new InvalidOperationException("Destroy needs a running EngineHost");
        if (obj is Transform t) obj = t.GameObject;
        if (delay > 0) { host.ScheduleDestroy(obj, delay); return; }
        host.DestroyNow(obj);
    }

    /// <summary>Builds a fresh copy of a template (woken before it returns).</summary>
    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        template.Build(parent, null, null);

    /// <summary>Builds a fresh copy of a template at a world pose.</summary>
    public static GameObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        template.Build(parent, position, rotation);

    /// <summary>Builds a copy of a template and returns its component of type T.</summary>
    public static T Instantiate<T>(Template template, Transform? parent = null) where T : Component =>
        template.Build(parent, null, null).GetComponent<T>()
        ?? throw new InvalidOperationException($"template '{template.Name}' has no {typeof(T).Name} on its root");

    /// <summary>Copies a template-built object by running its template again at its pose.</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null)
    {
        var t = original.SourceTemplate ?? throw new InvalidOperationException(
            $"'{original.Transform.Path}' was not built from a template and cannot be copied");
        return t.Build(parent, original.Transform.Position, original.Transform.Rotation);
    }

    /// <summary>Copies a template-built object by running its template again, and returns the copy's T.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var copy = Instantiate(original.GameObject, parent);
        return copy.GetComponent<T>() ?? throw new InvalidOperationException($"copy of '{copy.Name}' has no {typeof(T).Name}");
    }

    /// <summary>Keeps a root object across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject ?? throw new ArgumentException("not a scene object", nameof(obj));
        var root = go.Transform.Root.GameObject;
        EngineHost.Current!.Scenes.Keep(root);
    }

    /// <summary>The first active, enabled component of type T in the loaded scenes and kept objects.</summary>
    public static T? FindFirstObjectByType<T>() where T : class => EngineHost.Current?.Scenes.FindFirst<T>();

    /// <summary>Every component of type T in the loaded scenes and kept objects, in hierarchy order.</summary>
    public static T[] FindObjectsByType<T>(bool includeInactive = false) where T : class =>
        EngineHost.Current?.Scenes.FindAll<T>(includeInactive) ?? Array.Empty<T>();
}
