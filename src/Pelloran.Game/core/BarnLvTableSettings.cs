/*
 * Passes storage-level rows to the shared level-table base and adds only the row type, whose
 * values come from its constructor or from JSON.
 */
using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>Storage levels: the capacity of each level and the coin price of the next.</summary>
public sealed class BarnLvTableSettings(IEnumerable<BarnLvTableSettings.LvData> rows)
    : LvTableSettings<BarnLvTableSettings.LvData>(rows)
{
    public sealed class LvData
    {
        /// <summary>
        /// JsonInclude lets the serializer reach a private field; the explicit name is the stored
        /// key, so changing it breaks existing data.
        /// </summary>
        [JsonInclude, JsonPropertyName("_lv")] private int _lv;
        [JsonInclude, JsonPropertyName("_capacity")] private int _capacity;
        [JsonInclude, JsonPropertyName("_cost")] private int _cost;

        public LvData() { }

        public LvData(int lv, int capacity, int cost) => (_lv, _capacity, _cost) = (lv, capacity, cost);

        public int Lv => _lv;
        public int Capacity => _capacity;
        public int Cost => _cost;
    }
}
