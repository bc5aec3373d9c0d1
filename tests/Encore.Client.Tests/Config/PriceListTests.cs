/*
 * Checks that languages 6, 40 and 41 get currency 1, and 10 and 14 get 2.
 */
using Encore.Config;

namespace Encore.Client.Tests.Config;

public sealed class PriceListTests
{
    [Theory]
    [InlineData(6, 1)]
    [InlineData(40, 1)]
    [InlineData(41, 1)]
    [InlineData(10, 2)]
    [InlineData(14, 2)]
    public void LanguagePicksOnePriceList(int language, int currency) => Assert.Equal(currency, PriceList.CurrencyFor(language));
}
