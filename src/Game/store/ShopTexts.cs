namespace HordeRunner.Game.Store;

/// <summary>What the shop says to a player about money: the string-table key for what a price needs beyond
/// the balances ("need 230 more coins").</summary>
public static class ShopTexts
{
    public const string NeedCoins = "shop.need_coins", NeedPremium = "shop.need_premium", NeedBoth = "shop.need_both";

    /// <summary>The key for a shortfall; its values are the coins short, then the premium short.</summary>
    public static string NeedMoreKey(int coinsShort, int premiumShort) =>
        coinsShort > 0 && premiumShort > 0 ? NeedBoth : coinsShort > 0 ? NeedCoins : NeedPremium;
}
