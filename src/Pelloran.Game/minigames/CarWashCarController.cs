using Pelloran.Engine;

namespace Pelloran.Minigames;

/// <summary>A customer's car in the wash bay: the dirt shell the spray clears, and its wheels.</summary>
public sealed class CarWashCarController : Behaviour
{
    internal MeshRenderer? _dirtySkinnedMeshRenderer;
    internal List<GameObject> _wheels = new();

    /// <summary>Textures built for this car alone, freed with it.</summary>
    internal List<Texture2D> _ownedTextures = new();

    public MeshRenderer? DirtySkinnedMeshRenderer => _dirtySkinnedMeshRenderer;
    public IReadOnlyList<GameObject> Wheels => _wheels;

    /// <summary>The painter working on this car; its brush and copy go with the car.</summary>
    public WindowPainter? Painter { get; internal set; }

    protected override void OnDestroy()
    {
        Painter?.Release();
        Painter = null;
        foreach (var t in _ownedTextures) Destroy(t);
        _ownedTextures.Clear();
    }
}
