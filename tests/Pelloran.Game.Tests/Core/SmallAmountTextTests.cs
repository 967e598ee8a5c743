/*
 * Compares both unit formats with the plain invariant digits for 0 to 999, then uses Assert.Same
 * to show that repeated calls return one string object, whatever argument ToUnitFormat gets.
 */
using System.Globalization;
using Pelloran.Core;

namespace Pelloran.Game.Tests.Core;

public class SmallAmountTextTests
{
    [Fact]
    public void Every_amount_under_a_thousand_reads_as_itself_in_both_forms_and_the_same_text_comes_back_each_time()
    {
        for (var n = 0; n < 1000; n++)
        {
            var text = n.ToString(CultureInfo.InvariantCulture);
            Assert.Equal(text, n.ToUnitFormat(1));
            Assert.Equal(text, n.ToUnitFormatFloor());
            Assert.Same(n.ToUnitFormatFloor(), n.ToUnitFormatFloor());
            Assert.Same(n.ToUnitFormat(2), n.ToUnitFormat(0));
        }
    }
}
