namespace Pelloran.City;

/// <summary>
/// An area the world map files by city and island when it wakes: a scrap yard, a storage station. Those kinds live
/// on higher floors, so each files itself under its own type through <see cref="WorldMap.File{T}"/>, and its floor
/// reads them back by that type.
/// </summary>
public interface IIslandArea
{
    /// <summary>Files this area on <paramref name="map"/>.</summary>
    void FileOn(WorldMap map);
}
