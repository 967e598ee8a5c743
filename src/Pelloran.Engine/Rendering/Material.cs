namespace Pelloran.Engine.Rendering;

/// <summary>How a surface is drawn: a colour, named textures, and transparent and unlit flags.</summary>
public sealed class Material
{
    /// <summary>The slot of the main colour texture.</summary>
    public const string MainTextureSlot = "_MainTex";

    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);

    public Material(string name = "Material") { Name = name; }

    /// <summary>A copy with the same colour, textures and flags.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Name = source.Name;
        Color = source.Color;
        Transparent = source.Transparent;
        Unlit = source.Unlit;
        foreach (var (k, v) in source._textures) _textures[k] = v;
    }

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;

    /// <summary>Blended, drawn back to front after the opaque pass, without depth writes.</summary>
    public bool Transparent { get; set; }

    /// <summary>Skips the light: the colour (times the texture) is drawn as is.</summary>
    public bool Unlit { get; set; }

    public Texture? MainTexture
    {
        get => GetTexture(MainTextureSlot);
        set => SetTexture(MainTextureSlot, value);
    }

    public Texture? GetTexture(string slot) => _textures.TryGetValue(slot, out var t) ? t : null;

    public bool HasTexture(string slot) => _textures.ContainsKey(slot);

    public void SetTexture(string slot, Texture? texture)
    {
        if (texture is null) _textures.Remove(slot);
        else _textures[slot] = texture;
    }

    public override string ToString() => $"Material({Name})";
}
