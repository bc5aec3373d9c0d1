namespace Encore.LocalServer.State;

/// <summary>The item ids of the three currencies (the "item" table's type 2 rows).</summary>
public static class ServerCurrency
{
    public const int Diamond = 1000103;
    public const int BindDiamond = 1000104;
    public const int Coin = 1000105;

    /// <summary>Star spar, the exchange shop's money: kept in the player's attributes, not the wallet.</summary>
    public const int Spar = 1000108;

    public static bool IsCurrency(int itemId) => itemId is Diamond or BindDiamond or Coin;
}
