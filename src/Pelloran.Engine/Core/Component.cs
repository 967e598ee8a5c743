/*
 * Ties a component to its scene object and forwards name, tag and component lookups to it. The
 * link is set by Attach after construction, so a component's constructor cannot use the forwarding
 * members: they go through GameObject, which throws while the link is null. TryGameObject and
 * ToString read the field directly and work before that.
 */
namespace Pelloran.Engine.Core;

/// <summary>A part attached to a scene object.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached");

    /// <summary>The transform of the object this component is attached to.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// GameObject calls this before it adds the component to its list and before a behaviour is
    /// announced to the host, so callbacks can already reach the object.
    /// </summary>
    internal void Attach(GameObject go) => _gameObject = go;

    /// <summary>The object, or null before the component is attached.</summary>
    protected internal GameObject? TryGameObject => _gameObject;

    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    /// <summary>
    /// The search covers the whole object, so it can return this very component; destroyed ones are
    /// skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponents<T>(List<T> results) where T : class => GameObject.GetComponents(results);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren(results, includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);

    /// <summary>
    /// Falls back to the bare type name, so logging an unattached component does not throw.
    /// </summary>
    public override string ToString() => _gameObject is null ? GetType().Name : $"{_gameObject.Transform.Path} ({GetType().Name})";
}
