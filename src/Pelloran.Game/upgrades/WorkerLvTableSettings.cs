/*
 * Carries the rows of worker level data into the shared level table base. A row is filled by its
 * four-argument constructor or by the JSON serializer.
 */
using System.Text.Json.Serialization;
using Pelloran.Core;

namespace Pelloran.Upgrades;

/// <summary>Worker levels: hammer power, the load at which a worker stops mining, and the price.</summary>
public sealed class WorkerLvTableSettings(IEnumerable<WorkerLvTableSettings.LvData> rows)
    : LvTableSettings<WorkerLvTableSettings.LvData>(rows)
{
    public sealed class LvData
    {
        /// <summary>
        /// System.Text.Json skips private fields unless JsonInclude opts them in; the name string
        /// is the key in the data, so the field can be renamed freely but the string cannot.
        /// </summary>
        [JsonInclude, JsonPropertyName("_lv")] private int _lv;
        [JsonInclude, JsonPropertyName("_power")] private float _power;
        [JsonInclude, JsonPropertyName("_capacity")] private int _capacity;
        [JsonInclude, JsonPropertyName("_cost")] private int _cost;

        public LvData() { }

        public LvData(int lv, float power, int capacity, int cost) =>
            (_lv, _power, _capacity, _cost) = (lv, power, capacity, cost);

        public int Lv => _lv;
        public float Power => _power;
        public int Capacity => _capacity;
        public int Cost => _cost;
    }
}
