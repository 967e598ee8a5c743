using Pelloran.Engine;

namespace Pelloran.Core;

/// <summary>
/// Base of the components the game keeps one of per run. <see cref="Instance"/> is looked up in the
/// loaded scenes at first use and kept by the run's host, a null result included, until <see cref="Reload"/>.
/// </summary>
public abstract class SingletonBehaviour<T> : Behaviour where T : SingletonBehaviour<T>
{
    private static readonly RunLocal<Lazy<T?>> s_holder = new(typeof(T).Name + ".Instance", NewHolder);

    /// <summary>The one instance, or null when none was in a loaded scene at the first lookup.</summary>
    public static T? Instance => s_holder.Value.Value;

    /// <summary>Forgets the lookup, so the next <see cref="Instance"/> searches again.</summary>
    public static void Reload() => s_holder.Value = NewHolder();

    /// <summary>A copy that is not the instance removes itself (the component, not its object); the instance outlives scene loads.</summary>
    protected override void Awake()
    {
        if (!ReferenceEquals(Instance, this))
        {
            Destroy(this);
            return;
        }
        DontDestroyOnLoad(GameObject);
    }

    private static Lazy<T?> NewHolder() => new(Find, LazyThreadSafetyMode.None);

    private static T? Find()
    {
        var found = FindFirstObjectByType<T>();
        if (found is not null) Log.Info($"{typeof(T).Name} initialized.");
        else Log.Warning($"{typeof(T).Name} is nothing.");
        return found;
    }
}
