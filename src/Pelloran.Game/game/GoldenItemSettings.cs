using System.Text.Json.Serialization;

namespace Pelloran.Player;

/// <summary>The golden item lottery's asset: lowest level, cooldown after a win, chance per draw in per cent.</summary>
public sealed class GoldenItemSettings
{
    [JsonInclude, JsonPropertyName("_lv")] internal int _lv = 10;
    [JsonInclude, JsonPropertyName("_interval")] internal float _interval = 120f;
    [JsonInclude, JsonPropertyName("_rate")] internal float _rate = 1f;

    public GoldenItemSettings() { }

    public GoldenItemSettings(int lv, float interval, float rate)
    {
        _lv = lv;
        _interval = interval;
        _rate = rate;
    }

    public int LV => _lv;
    public float Interval => _interval;
    public float Rate => _rate;
}
