namespace Pelloran.Engine.Navigation;

/// <summary>Walkable ground: the top face of its box is where agents walk. Only active, enabled surfaces count.</summary>
public sealed class NavSurface : NavVolume
{
    internal override bool IsSurface => true;

    /// <summary>Rebuilds the whole grid from every counting surface and obstacle.</summary>
    public void Bake() => NavMesh.Bake();
}
