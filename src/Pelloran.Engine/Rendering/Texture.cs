namespace Pelloran.Engine.Rendering;

public enum FilterMode { Point, Bilinear }

/// <summary>Base of every texture: a size in pixels and a sampling mode.</summary>
public abstract class Texture : EngineObject
{
    protected Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"texture '{name}' must be at least 1×1, not {width}×{height}");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; set; }
    public int Width { get; }
    public int Height { get; }
    public FilterMode Filter { get; set; } = FilterMode.Bilinear;

    public override string ToString() => $"{GetType().Name}({Name} {Width}x{Height})";
}

/// <summary>A texture a camera renders into; the window keeps its pixels on the GPU.</summary>
public sealed class RenderTexture : Texture
{
    public RenderTexture(int width, int height, string name = "RenderTexture") : base(name, width, height) { }
}
