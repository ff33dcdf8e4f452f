using System.Globalization;

namespace HordeRunner.Game.Store;

/// <summary>What every shop purchase shares: the affordability rule, the charge (never below zero),
/// the analytics records and a notice of what was paid.</summary>
public static class ShopPurchase
{
    public const string Soft = "soft";
    public const string Premium = "premium";
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color Red = new(1, 0, 0, 1);

    /// <summary>Raised once per currency paid in the shop: item, "coins" or "premium", price.</summary>
    public static event Action<string, string, int> OnPaid { add => Multicast.Add(ref Listeners.paid, value); remove => Multicast.Remove(ref Listeners.paid, value); }
    sealed class PaidListeners { public Action<string, string, int> paid; }
    static PaidListeners Listeners => FrontDoor.State<PaidListeners>();

    /// <summary>Every charged balance covers its price (equal is enough).</summary>
    public static bool CanAfford(PlayerData p, int coins, int premium)
    {
        return p != null && p.coins >= coins && p.premium >= premium;
    }

    /// <summary>Takes both prices, or nothing at all when either balance falls short.</summary>
    public static bool TryCharge(PlayerData p, string item, int coins, int premium)
    {
        if (!CanAfford(p, coins, premium))
        {
            Log.Warning($"Shop: cannot afford {item} ({coins} coins, {premium} premium); nothing charged.");
            return false;
        }
        // The buyer saves the charge together with what it bought.
        return p.wallet.Charge(Math.Max(0, coins), Math.Max(0, premium), WalletSave.WithCaller);
    }

    public static string NewTransactionId() => Guid.NewGuid().ToString("D");

    public static string RankText(PlayerData p) => (p?.rank ?? 0).ToString(CultureInfo.InvariantCulture);

    /// <summary>Item-acquired, then item-spent per currency paid (balances after the purchase).</summary>
    public static void Report(PlayerData p, string itemId, string itemType, string level, int coins, int premium)
    {
        var id = NewTransactionId();
        var analytics = EngineAnalytics.service;
        analytics.ItemAcquired(new ItemTransaction(Soft, "store", 1, itemId, 0, itemType, level, id));
        if (coins > 0)
        {
            analytics.ItemSpent(new ItemTransaction(Soft, "store", coins, itemId, p.coins, itemType, level, id));
            Listeners.paid?.Invoke(itemId, "coins", coins);
        }
        if (premium > 0)
        {
            analytics.ItemSpent(new ItemTransaction(Premium, "store", premium, itemId, p.premium, itemType, level, id));
            Listeners.paid?.Invoke(itemId, "premium", premium);
        }
    }

    /// <summary>How much each balance falls short of its price (0 where it covers it).</summary>
    public static void ShortBy(PlayerData p, int coins, int premium, out int coinsShort, out int premiumShort)
    {
        coinsShort = Math.Max(0, coins - (p?.coins ?? 0));
        premiumShort = Math.Max(0, premium - (p?.premium ?? 0));
    }

    /// <summary>Shows every price charged: coins beside the coin icon, premium beside the premium icon,
    /// both when both are charged. A row without a premium label shows the premium price alone when there is one.
    /// A price is red only when its own balance falls short (never on something owned).</summary>
    public static void ShowPrices(PlayerData p, Label coinText, SceneObject coinIcon, Label premiumText, SceneObject premiumIcon, int coins, int premium, Color normal, bool owned = false)
    {
        ShortBy(p, coins, premium, out int coinsShort, out int premiumShort);
        Color coinColor = !owned && coinsShort > 0 ? Red : normal;
        Color premiumColor = !owned && premiumShort > 0 ? Red : normal;
        bool showCoins, showPremium = premium > 0;
        if (premiumText == null)
        {
            showCoins = !showPremium;
            coinText?.SetKey("common.number", showPremium ? premium : coins);
            if (showPremium) coinColor = premiumColor;
        }
        else
        {
            showCoins = coins > 0 || premium <= 0;
            coinText?.SetKey("common.number", coins);
            premiumText.SetKey("common.number", premium);
            premiumText.sceneObject.SetActive(showPremium);
            premiumText.color = premiumColor;
        }
        coinIcon?.SetActive(showCoins);
        premiumIcon?.SetActive(showPremium);
        if (coinText != null)
        {
            coinText.sceneObject.SetActive(showCoins || premiumText == null);
            coinText.color = coinColor;
        }
    }

    // A buy button the balances do not cover stays pressable (a press says what is missing) but is dimmed
    // red, unlike the grey of a button that cannot be pressed at all ("SELECTED", "Owned", "MAX").
    static readonly Color k_ShortTint = new(1f, 0.55f, 0.5f, 0.8f), k_ShortHoverTint = new(1f, 0.65f, 0.6f, 0.9f);
    sealed class AuthoredTints { public Color normal, highlighted; }
    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Button, AuthoredTints> s_AuthoredTint = new();

    /// <summary>Gives a buy button the look of a price not covered (under the pointer too), or its own look back.</summary>
    public static void LookShort(Button button, bool isShort)
    {
        if (button == null) return;
        var authored = s_AuthoredTint.GetValue(button, b => new AuthoredTints { normal = b.normalColor, highlighted = b.highlightedColor });
        button.normalColor = isShort ? k_ShortTint : authored.normal;
        button.highlightedColor = isShort ? k_ShortHoverTint : authored.highlighted;
        button.ApplyFeedback();
    }
}
