using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>
/// Builds the walkable grid when it wakes. It is placed after the world map, so the grid is built from
/// the pieces the map has shown: hidden cells bake as water.
/// </summary>
public sealed class NavBaker : Behaviour, IMovableAreaBaker
{
    private NavSurface? _navMeshSurface;

    public void Setup(NavSurface? surface) => _navMeshSurface = surface;

    protected override void Awake() => Bake();

    public void Bake()
    {
        if (_navMeshSurface is not null && _navMeshSurface.IsAlive()) _navMeshSurface.Bake();
        else NavMesh.Bake();
    }
}
