using System.Globalization;

namespace HordeRunner.Game.Store;

/// <summary>The power-up tab: a buy row per power-up and an upgrade row per upgradable one.</summary>
public class ShopItemList : ShopList
{
    [Dependency] readonly PlayerData m_Profile;
    /// <summary>
    /// Must agree with the division by ten in ShopUpgradeListItem.SetLevel: level 7 fills the bar
    /// to 0.7 and level 10 to exactly 1.
    /// </summary>
    public const int MaxLevel = 10;
    /// <summary>
    /// RequestRow puts the template's key in the placeholder.
    /// </summary>
    const string k_Warning = "Unable to load item shop list {0}.";

    public AssetReference upgradeRowTemplate;
    public SceneObject listUpgradeRoot;

    static Consumable.ConsumableType[] s_ConsumablesTypes;

    /// <summary>
    /// The enum values are read once and kept for the life of the process, since they cannot change
    /// while it runs.
    /// </summary>
    static Consumable.ConsumableType[] Types => s_ConsumablesTypes ??= Enum.GetValues<Consumable.ConsumableType>();

    /// <summary>Upgrades lengthen a power-up, so one with no price for its next level (or no duration) has none to sell.</summary>
    public static bool IsUpgradable(Consumable c) =>
        c != null && c.canBeSpawned && c.duration > 0 && (c.upgradeBasePrice > 0 || c.upgradeBasePremiumCost > 0);

    public override void Populate()
    {
        BeginPopulate(listRoot, listUpgradeRoot);
        foreach (var type in Types)
        {
            var c = ConsumableDatabase.GetConsumbale(type);
            // An enum value with no entry in the database gets no row at all.
            if (c == null) continue;
            RequestRow(rowTemplate, listRoot, k_Warning, row => FillBuyRow(row, c));
            // Without a separate upgrade root the upgrade rows go among the buy rows.
            if (IsUpgradable(c)) RequestRow(upgradeRowTemplate, listUpgradeRoot ?? listRoot, k_Warning, row => FillUpgradeRow(row, c));
        }
    }

    void FillBuyRow(SceneObject copy, Consumable c)
    {
        var row = copy?.GetComponent<ShopItemListItem>();
        if (row == null) return;
        row.nameText?.SetKeyOr(c.nameKey, c.GetConsumableName());
        row.descText?.SetKeyOr(c.descriptionKey, c.GetConsumableDescription());
        if (row.icon != null) { row.icon.sprite = c.icon; row.icon.color = c.color; }
        row.buyButton?.onClick.AddListener(() => Buy(c));
        AddRefresh(() => RefreshButton(row, c));
        RefreshButton(row, c);
    }

    void FillUpgradeRow(SceneObject copy, Consumable c)
    {
        var row = copy?.GetComponent<ShopUpgradeListItem>();
        if (row == null) return;
        row.nameText?.SetKeyOr(c.nameKey, c.GetConsumableName());
        if (row.icon != null) { row.icon.sprite = c.icon; row.icon.color = c.color; }
        row.buyButton?.onClick.AddListener(() => Upgrade(c));
        AddRefresh(() => RefreshUpgradeButton(row, c));
        RefreshUpgradeButton(row, c);
    }

    public void RefreshButton(ShopItemListItem row, Consumable c)
    {
        var p = m_Profile;
        p.consumables.TryGetValue(c.GetConsumableType(), out int count);
        row.counttext?.SetKey("shop.count", count);
        bool afford = ShopPurchase.CanAfford(m_Profile, c.GetPrice(), c.GetPremiumCost());
        ShopPurchase.ShowPrices(m_Profile, row.pricetext, row.coin, row.premiumPriceText, row.premium, c.GetPrice(), c.GetPremiumCost(), ShopPurchase.White);
        // The look follows the balance both ways, so money earned on this screen is usable at once; a press
        // the balance does not cover says what is missing.
        row.affordable = afford;
        ShopPurchase.LookShort(row.buyButton, !afford);
    }

    public void RefreshUpgradeButton(ShopUpgradeListItem row, Consumable c)
    {
        int p = c.GetUpgradePrice(), q = c.GetUpgradePremiumCost();
        int level = m_Profile.GetLevel(c.GetConsumableType());
        row.SetLevel(level);
        row.descText?.SetKey("shop.duration", TextArg.Dec(c.GetDuration()));
        bool afford = ShopPurchase.CanAfford(m_Profile, p, q);
        ShopPurchase.ShowPrices(m_Profile, row.pricetext, row.coin, row.premiumPriceText, row.premium, p, q, ShopPurchase.White);
        row.affordable = afford && level < MaxLevel;
        if (row.buyButton != null) row.buyButton.interactable = level < MaxLevel;
        ShopPurchase.LookShort(row.buyButton, !afford && level < MaxLevel);
        if (level >= MaxLevel)
        {
            row.coin?.SetActive(false);
            row.premium?.SetActive(false);
            row.premiumPriceText?.sceneObject.SetActive(false);
            if (row.buyButton != null) row.buyButton.interactable = false;
            row.pricetext?.SetKey("shop.max");
            if (row.pricetext != null) row.pricetext.color = ShopPurchase.White;
        }
    }

    public void Buy(Consumable c)
    {
        int coins = c.GetPrice(), premium = c.GetPremiumCost();
        if (!ShopPurchase.CanAfford(m_Profile, coins, premium)) { ShopNotice.Shortfall(world, coins, premium); return; }
        if (!ShopPurchase.TryCharge(m_Profile, c.GetConsumableName(), coins, premium)) return;
        var p = m_Profile;
        // Add saves the profile with the new count.
        p.Add(c.GetConsumableType());
        ShopPurchase.Report(m_Profile, c.GetConsumableName(), "consumable", ShopPurchase.RankText(m_Profile), coins, premium);
        Refresh();
    }

    public void Upgrade(Consumable c)
    {
        var p = m_Profile;
        var type = c.GetConsumableType();
        int level = p.GetLevel(type);
        int coins = c.GetUpgradePrice(), premium = c.GetUpgradePremiumCost();
        if (level > MaxLevel - 1 || !IsUpgradable(c)) return;
        if (!ShopPurchase.CanAfford(m_Profile, coins, premium)) { ShopNotice.Shortfall(world, coins, premium); return; }
        if (!ShopPurchase.TryCharge(m_Profile, c.GetConsumableName(), coins, premium)) return;
        p.consumableUpgrades[type] = level + 1;
        // An upgrade also grants one unit; Add saves the whole purchase at once.
        p.Add(type);
        ShopPurchase.Report(m_Profile, c.GetConsumableName(), "consumable_upgrade", level.ToString(CultureInfo.InvariantCulture), coins, premium);
        Refresh();
    }
}
