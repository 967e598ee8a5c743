using System.Globalization;

namespace Pelloran.Core;

/// <summary>
/// Amounts as short texts with a unit letter (K, M, G) and back. Always invariant: under a comma
/// culture "12.3K" would otherwise read back as 123K and a price would be ten times off.
/// </summary>
public static class IntExtensions
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Amounts under a thousand read as themselves, and the counters show a new one on every pickup: made once.
    private static readonly string[] Small = Enumerable.Range(0, 1000).Select(n => n.ToString(Invariant)).ToArray();

    /// <summary>The amount with one unit letter, rounded to <paramref name="round"/> decimals, ties to even.</summary>
    public static string ToUnitFormat(this int value, int round)
    {
        if ((uint)value < (uint)Small.Length) return Small[value];
        if (value < 1000) return value.ToString(Invariant);
        var (step, letter) = UnitOf(value);
        decimal quotient = Math.Round((decimal)value / step, round, MidpointRounding.ToEven);
        return quotient.ToString("0.#####", Invariant) + letter;
    }

    /// <summary>The amount with one unit letter, cut down to one decimal, so it never shows more than it is.</summary>
    public static string ToUnitFormatFloor(this int value)
    {
        if ((uint)value < (uint)Small.Length) return Small[value];
        var (step, letter) = value < 1000 ? (1, "") : UnitOf(value);
        // In decimal, so value * 10 cannot overflow.
        decimal whole = decimal.Truncate((decimal)value / step);
        decimal tenth = decimal.Truncate((decimal)value * 10 / step % 10);
        return tenth != 0
            ? string.Format(Invariant, "{0}.{1}{2}", whole, tenth, letter)
            : string.Format(Invariant, "{0}{1}", whole, letter);
    }

    /// <summary>
    /// Reads a unit text back into an amount; 0 when it does not read. The product is taken in
    /// 32-bit float on purpose: "16.3K" reads as 16,299, and the broker's prices rely on that.
    /// </summary>
    public static int FromUnitFormat(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        text = Expand(text, "K", 1000f);
        text = Expand(text, "M", 1000000f);
        text = Expand(text, "G", 1000000000f);
        return int.TryParse(text, NumberStyles.Integer, Invariant, out int amount) ? amount : 0;
    }

    private static string Expand(string text, string letter, float step)
    {
        if (!text.Contains(letter, StringComparison.Ordinal)) return text;
        string rest = text.Replace(letter, "", StringComparison.Ordinal);
        if (!float.TryParse(rest, NumberStyles.Float, Invariant, out float number)) return rest;
        float product = number * step;
        return Saturate(product).ToString(Invariant);
    }

    private static int Saturate(float value)
    {
        if (float.IsNaN(value)) return 0;
        if (value >= 2147483648f) return int.MaxValue;
        if (value <= -2147483648f) return int.MinValue;
        return (int)value;
    }

    private static (int Step, string Letter) UnitOf(int value) => value switch
    {
        > 999_999_999 => (1_000_000_000, "G"),
        > 999_999 => (1_000_000, "M"),
        _ => (1000, "K"),
    };
}
