/*
 * Pins the texts that int amounts turn into with K, M and G units, and how such texts read back as
 * ints. Fixed tables give exact texts, with rounding and with cutting off, and a sweep over many
 * amounts checks that the cut-off form never promises more than there is. CultureScope switches
 * the thread's culture, because the results must not depend on the decimal separator in use.
 */
using System.Globalization;
using Pelloran.Core;

namespace Pelloran.Game.Tests.Core;

public class IntExtensionsTests
{
    /// <summary>
    /// Ties round to the even digit: 1,250 gives 1.2K but 1,350 gives 1.4K. The unit is chosen
    /// before rounding, so 999,950 becomes 1000K and not 1M. Negative amounts stay plain digits.
    /// </summary>
    private static readonly (int Amount, string Rounded, string Floor)[] UnitTexts =
    [
        (999, "999", "999"),
        (1_000, "1K", "1K"),
        (1_050, "1K", "1K"),
        (1_150, "1.2K", "1.1K"),
        (1_250, "1.2K", "1.2K"),
        (1_350, "1.4K", "1.3K"),
        (12_345, "12.3K", "12.3K"),
        (99_950, "100K", "99.9K"),
        (999_950, "1000K", "999.9K"),
        (1_000_000, "1M", "1M"),
        (1_234_567, "1.2M", "1.2M"),
        (999_999_999, "1000M", "999.9M"),
        (int.MaxValue, "2.1G", "2.1G"),
        (-5, "-5", "-5"),
        (int.MinValue, "-2147483648", "-2147483648"),
        (0, "0", "0"),
    ];

    // Comma cultures must not leak into the texts.
    public static TheoryData<string, int, string, string> UnitTextsPerCulture()
    {
        var data = new TheoryData<string, int, string, string>();
        // The empty name is the invariant culture; the other two write a decimal comma. Sixteen
        // rows in three cultures make 48 cases.
        foreach (var culture in new[] { "", "de-DE", "fr-FR" })
            foreach (var (amount, rounded, floor) in UnitTexts)
                data.Add(culture, amount, rounded, floor);
        return data;
    }

    [Theory]
    [MemberData(nameof(UnitTextsPerCulture))]
    public void Unit_texts_match_the_table_in_every_culture(string culture, int amount, string rounded, string floor)
    {
        using var _ = new CultureScope(culture);
        Assert.Equal(rounded, amount.ToUnitFormat(1));
        Assert.Equal(floor, amount.ToUnitFormatFloor());
    }

    [Theory]
    [InlineData(1_234, 0, "1K")]
    [InlineData(1_500, 0, "2K")]
    [InlineData(2_500, 0, "2K")]
    [InlineData(1_234_567, 3, "1.235M")]
    [InlineData(1_234_567, 6, "1.23457M")] // the text pattern keeps five decimals at most
    public void Rounding_follows_the_decimals_asked_for(int amount, int round, string expected) =>
        Assert.Equal(expected, amount.ToUnitFormat(round));

    /// <summary>
    /// Without a unit the text must be a whole number, so 1.5 gives 0. With one, the float product
    /// is truncated: 16.3 is stored slightly low, and 16.3K ends at 16,299. Products beyond the int
    /// range stop at its limits.
    /// </summary>
    [Theory]
    [InlineData("12.3K", 12_300)]
    [InlineData("1.2M", 1_200_000)]
    [InlineData("999", 999)]
    [InlineData("16.3K", 16_299)] // the float product is kept, as prices rely on
    [InlineData("1K", 1_000)]
    [InlineData("2.1G", 2_099_999_872)]
    [InlineData("-5", -5)]
    [InlineData(null, 0)]
    [InlineData("", 0)]
    [InlineData("abc", 0)]
    [InlineData("1.5", 0)]
    [InlineData("K", 0)]
    [InlineData("12,3K", 0)]
    [InlineData("3G", int.MaxValue)]
    [InlineData("-3G", int.MinValue)]
    [InlineData("1e30K", int.MaxValue)]
    [InlineData("NaNK", 0)]
    [InlineData("1.5KM", 1_500_000)] // "1.5M" is not a float, so the M step reads it
    public void FromUnitFormat_reads_texts(string? text, int expected)
    {
        Assert.Equal(expected, text.FromUnitFormat());
        // In German the dot separates groups, so a culture-bound read could take 12.3K for 123
        // thousand.
        using var _ = new CultureScope("de-DE");
        Assert.Equal(expected, text.FromUnitFormat());
    }

    [Fact]
    public void A_floor_text_never_reads_back_as_more_than_the_amount_nor_a_tenth_less()
    {
        foreach (int amount in Amounts())
        {
            string text = amount.ToUnitFormatFloor();
            int back = text.FromUnitFormat();
            // The size of the unit the text uses. For 12,345 it is 1,000: the text 12.3K reads
            // back as 12,300, and the 45 lost is within the allowed 101. Above a billion,
            // neighbouring floats lie up to 128 apart, hence the wider allowance there.
            long step = amount > 999_999_999 ? 1_000_000_000 : amount > 999_999 ? 1_000_000 : amount >= 1000 ? 1000 : 1;
            // A tenth of a step is cut off at most; the float product may lose a little more.
            long slack = step / 10 + (step >= 1_000_000_000 ? 256 : 1);
            Assert.True(back <= amount && amount - back <= slack, $"{amount} -> \"{text}\" -> {back}");
        }
    }

    private static IEnumerable<int> Amounts()
    {
        for (int a = 0; a < 200_000; a += 7) yield return a;
        // Grows by about a tenth each time. The counter is a long because multiplying by 11 would
        // overflow an int; the largest int is added separately, as the loop stops below it.
        for (long a = 200_000; a < int.MaxValue; a = a * 11 / 10 + 13) yield return (int)a;
        yield return int.MaxValue;
    }

    private sealed class CultureScope : IDisposable
    {
        /// <summary>
        /// Field initializers run before the constructor body, so both fields hold the old cultures
        /// by the time the new one is set.
        /// </summary>
        private readonly CultureInfo _culture = CultureInfo.CurrentCulture;
        private readonly CultureInfo _ui = CultureInfo.CurrentUICulture;

        public CultureScope(string name)
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(name);
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(name);
        }

        public void Dispose()
        {
            CultureInfo.CurrentCulture = _culture;
            CultureInfo.CurrentUICulture = _ui;
        }
    }
}
