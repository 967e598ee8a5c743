using System.Text.Json.Serialization;
using Pelloran.Core;

namespace Pelloran.Upgrades;

/// <summary>The record a storage building starts with.</summary>
public sealed class BarnAreaSettings
{
    [JsonInclude, JsonPropertyName("_city")] internal CityType _city;
    [JsonInclude, JsonPropertyName("_id")] internal string _id = "";
    [JsonInclude, JsonPropertyName("_grade")] internal int _grade;
    [JsonInclude, JsonPropertyName("_capacity")] internal int _capacity;
    [JsonInclude, JsonPropertyName("_amount")] internal int _amount;

    public BarnAreaSettings() { }

    public BarnAreaSettings(CityType city, string id, int grade, int capacity, int amount) =>
        (_city, _id, _grade, _capacity, _amount) = (city, id, grade, capacity, amount);

    public BarnData ToBarnData() => new() { City = _city, ID = _id, Grade = _grade, Capacity = _capacity, Amount = _amount };
}
