using System.Globalization;

namespace HordeRunner.Game.Store;

/// <summary>What the shop says to a player about money, kept together so the texts move to the string
/// tables in one go.</summary>
public static class ShopTexts
{
    /// <summary>"need 230 more coins", "need 5 more premium", or both joined by "and".</summary>
    public static string NeedMore(int coinsShort, int premiumShort)
    {
        string coins = coinsShort.ToString(CultureInfo.InvariantCulture) + " more coins";
        string premium = premiumShort.ToString(CultureInfo.InvariantCulture) + " more premium";
        if (coinsShort > 0 && premiumShort > 0) return "need " + coins + " and " + premium;
        return "need " + (coinsShort > 0 ? coins : premium);
    }
}
