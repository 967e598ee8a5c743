using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>Per player level, what one unit of a coin or scrap prize is worth.</summary>
public sealed class CoinEfficiencySettings(IEnumerable<CoinEfficiencySettings.LvData> rows)
    : LvTableSettings<CoinEfficiencySettings.LvData>(rows)
{
    public sealed class LvData
    {
        [JsonInclude, JsonPropertyName("_lv")] private int _lv;
        [JsonInclude, JsonPropertyName("_island")] private int _island;
        [JsonInclude, JsonPropertyName("_efficiency")] private int _efficiency;

        public LvData() { }

        public LvData(int lv, int island, int efficiency) => (_lv, _island, _efficiency) = (lv, island, efficiency);

        public int Lv => _lv;

        /// <summary>Carried along with the row; nothing reads it.</summary>
        public int Island => _island;

        public int Efficiency => _efficiency;
    }
}
