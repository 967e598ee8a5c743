namespace Pelloran.Engine.Assets;

/// <summary>Templates and assets by path ("Dialog/Shop", "Car/3"), filled by the content at each boot. A miss reads null.</summary>
public static class Resources
{
    // Each host has its own registry, which starts empty; the content fills it again at every boot.
    private static readonly RunLocal<Dictionary<string, object>> s_registry = new("Resources", static () => new(StringComparer.Ordinal));

    private static Dictionary<string, object> Registry => s_registry.Value;

    /// <summary>Registers (or replaces) the asset at a path.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        Registry[path] = asset;
    }

    /// <summary>Registers a template under its path.</summary>
    public static void Register(string path, Func<GameObject> build) => Register(path, new Template(path, build));

    /// <summary>The asset at the path when it is a T; null when missing or of another type.</summary>
    public static T? Load<T>(string path) where T : class =>
        path is not null && Registry.TryGetValue(path, out var asset) ? asset as T : null;

    /// <summary>Like <see cref="Load{T}"/>, completing in the next frame.</summary>
    public static async Task<T?> LoadAsync<T>(string path, CancellationToken ct = default) where T : class
    {
        await GameTask.NextFrame(ct);
        return Load<T>(path);
    }

    /// <summary>Every registered asset of type T whose path starts with the prefix, by path.</summary>
    public static T[] LoadAll<T>(string prefix = "") where T : class =>
        Registry.Where(kv => kv.Key.StartsWith(prefix, StringComparison.Ordinal) && kv.Value is T)
            .OrderBy(kv => kv.Key, StringComparer.Ordinal).Select(kv => (T)kv.Value).ToArray();

    public static bool Contains(string path) => Registry.ContainsKey(path);

    /// <summary>The registered paths, sorted.</summary>
    public static IReadOnlyList<string> Paths => Registry.Keys.OrderBy(k => k, StringComparer.Ordinal).ToArray();
}
