namespace Pelloran.Core;

/// <summary>A saved per-area record, keyed by its city and its id.</summary>
internal interface ICityRecord
{
    CityType City { get; }
    string ID { get; }
}
