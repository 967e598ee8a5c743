namespace Pelloran.City.Editor;

/// <summary>A grid position in an island editor model.</summary>
public sealed class PlaceModel
{
    public int X;
    public int Y;
}
