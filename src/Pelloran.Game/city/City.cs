using Pelloran.Core;
using Pelloran.Engine;

namespace Pelloran.City;

/// <summary>The scene root of one city: its island layouts and island objects, index for index.</summary>
public sealed class City : Behaviour
{
    private CityType _city;
    private IslandSettings?[] _settings = Array.Empty<IslandSettings?>();
    private Island?[] _islands = Array.Empty<Island?>();

    public CityType Type => _city;
    public IslandSettings?[] Settings => _settings;
    public Island?[] IsLands => _islands;

    /// <summary>Set by the layout validation when both arrays are complete and of one length.</summary>
    public bool IsEditorUpdate { get; private set; }

    public void Setup(CityType city, IslandSettings?[] settings, Island?[] islands)
    {
        _city = city;
        _settings = settings ?? Array.Empty<IslandSettings?>();
        _islands = islands ?? Array.Empty<Island?>();
    }

    /// <summary>Checks that every island has its layout; run after a layout is applied.</summary>
    public bool Validate()
    {
        IsEditorUpdate = _settings.Length == _islands.Length
                         && _settings.All(s => s is not null) && _islands.All(i => i is not null);
        return IsEditorUpdate;
    }
}
