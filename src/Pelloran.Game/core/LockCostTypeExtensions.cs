using System.Globalization;

namespace Pelloran.Core;

public static class LockCostTypeExtensions
{
    /// <summary>The price in the value's name (Cost70 gives 70), or 0 when the name holds none.</summary>
    public static int ToCost(this LockCostType type)
    {
        string name = type.ToString();
        string digits = name.StartsWith("Cost", StringComparison.Ordinal) ? name[4..] : name;
        return int.TryParse(digits, NumberStyles.Integer, CultureInfo.InvariantCulture, out int cost) ? cost : 0;
    }
}
