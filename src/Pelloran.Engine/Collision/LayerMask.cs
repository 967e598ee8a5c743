namespace Pelloran.Engine.Collision;

/// <summary>Named layers and the bit masks that select them. Up to 32 names; unknown names take the next free bit.</summary>
public static class LayerMask
{
    public const string Default = "Default";
    public const string IgnoreRaycast = "IgnoreRaycast";
    public const string UI = "UI";
    public const string PlayerController = "PlayerController";

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private static readonly object Gate = new();
    private static readonly List<string> Names = new(EngineDefaults.Layers);

    /// <summary>Every layer but "IgnoreRaycast" (layer 1): what queries use when given no mask.</summary>
    public const int DefaultRaycastLayers = ~(1 << 1);

    /// <summary>The layer's index (0..31), registering a new name on first use.</summary>
    public static int NameToLayer(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        lock (Gate)
        {
            int i = Names.IndexOf(name);
            if (i >= 0) return i;
            if (Names.Count == 32) throw new InvalidOperationException($"no layer left for '{name}': 32 are in use");
            Names.Add(name);
            return Names.Count - 1;
        }
    }

    /// <summary>The name of a layer index, or "" when unused.</summary>
    public static string LayerToName(int layer)
    {
        lock (Gate) return layer >= 0 && layer < Names.Count ? Names[layer] : "";
    }

    /// <summary>A mask selecting the named layers.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames) mask |= 1 << NameToLayer(n);
        return mask;
    }

    /// <summary>Whether a mask selects the named layer.</summary>
    public static bool Contains(int mask, string layerName) => (mask & (1 << NameToLayer(layerName))) != 0;
}
