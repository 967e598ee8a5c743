namespace Pelloran.City;

/// <summary>Rebuilds the walkable area after the map has changed.</summary>
public interface IMovableAreaBaker
{
    void Bake();
}
