namespace Encore.Config;

/// <summary>
/// Which price list (`currency` column of the recharge and season-pass tables) serves a game language: one mapping
/// for every reader, so the recharge panel and the season pass never disagree.
/// </summary>
public static class PriceList
{
    public const int Chinese = 1;
    public const int Other = 2;

    /// <summary>1 for Chinese (6) and its simplified (40) and traditional (41) forms, 2 for English and every other language.</summary>
    public static int CurrencyFor(int language) => language is 6 or 40 or 41 ? Chinese : Other;
}
