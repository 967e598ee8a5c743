namespace Pelloran.Engine;

/// <summary>Assets and templates by path ("Dialog/UISetting"), registered by the content at start.</summary>
public static class Resources
{
    private static readonly Dictionary<string, object> s_assets = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the asset at <paramref name="path"/>.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(asset);
        s_assets[path] = asset;
    }

    /// <summary>The asset at <paramref name="path"/> when it is a <typeparamref name="T"/>, else null.</summary>
    public static T? Load<T>(string path) where T : class => s_assets.TryGetValue(path, out var a) ? a as T : null;

    public static bool Contains(string path) => s_assets.ContainsKey(path);

    public static void Clear() => s_assets.Clear();
}
