/*
 * Supplies the hammer's row type to the shared level-table base, which receives the rows through
 * the primary constructor.
 */
using System.Text.Json.Serialization;

namespace Pelloran.Core;

/// <summary>Hammer levels: the power of each level and the coin price of the next.</summary>
public sealed class HammerLvTableSettings(IEnumerable<HammerLvTableSettings.LvData> rows)
    : LvTableSettings<HammerLvTableSettings.LvData>(rows)
{
    public sealed class LvData
    {
        [JsonInclude, JsonPropertyName("_lv")] private int _lv;
        /// <summary>
        /// Stored under its own key like its neighbours, but as a float, so fractional powers
        /// survive loading.
        /// </summary>
        [JsonInclude, JsonPropertyName("_power")] private float _power;
        [JsonInclude, JsonPropertyName("_cost")] private int _cost;

        /// <summary>
        /// System.Text.Json picks this constructor over the three-argument one, then fills the
        /// fields; a missing key leaves 0.
        /// </summary>
        public LvData() { }

        public LvData(int lv, float power, int cost) => (_lv, _power, _cost) = (lv, power, cost);

        public int Lv => _lv;
        public float Power => _power;
        public int Cost => _cost;
    }
}
