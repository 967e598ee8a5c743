/*
 * Holds the lottery's level, interval and rate, which GoldenHammerTimer reads through its static
 * properties.
 */
using System.Text.Json.Serialization;

namespace Pelloran.Player;

/// <summary>The golden hammer lottery's asset, as the golden item's with its own defaults.</summary>
public sealed class GoldenHammerSettings
{
    /// <summary>
    /// JsonInclude lets the serializer reach these non-public fields; a key missing from the JSON
    /// keeps its initial value, such as 13 here.
    /// </summary>
    [JsonInclude, JsonPropertyName("_lv")] internal int _lv = 13;
    [JsonInclude, JsonPropertyName("_interval")] internal float _interval = 120f;
    [JsonInclude, JsonPropertyName("_rate")] internal float _rate = 5f;

    public GoldenHammerSettings() { }

    public GoldenHammerSettings(int lv, float interval, float rate)
    {
        _lv = lv;
        _interval = interval;
        _rate = rate;
    }

    public int LV => _lv;
    public float Interval => _interval;
    public float Rate => _rate;
}
