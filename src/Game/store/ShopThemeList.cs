

namespace HordeRunner.Game.Store;

/// <summary>The theme tab: a row per track theme; buying one rebuilds the tab.</summary>
public class ShopThemeList : ShopList
{
    [Dependency] readonly PlayerData m_Profile;
    /// <summary>
    /// May run several times before the themes arrive, each leaving its own waiter. The repeated
    /// builds do not pile up, because BeginPopulate clears the rows and drops those still loading.
    /// </summary>
    public override void Populate()
    {
        BeginPopulate(listRoot);
        // The shop does not wait for the themes; a tab opened before they arrive fills in when they do.
        if (!ThemeDatabase.loaded) { world.tasks.StartUnowned(PopulateWhenLoaded()); return; }
        var dict = ThemeDatabase.dictionary;
        string warning = "Unable to load theme shop list " + (rowTemplate?.key ?? "") + ".";
        foreach (var theme in dict.Values)
        {
            if (theme == null) continue;
            RequestRow(rowTemplate, listRoot, warning, copy => Fill(copy, theme));
        }
    }

    System.Collections.IEnumerator PopulateWhenLoaded()
    {
        while (!ThemeDatabase.loaded) yield return null;
        // The task is not tied to this component, so the tab may have been destroyed or closed
        // during the wait; a closed tab is filled by its next Open.
        if (isAlive && sceneObject.activeSelf) Populate();
    }

    void Fill(SceneObject copy, ThemeData theme)
    {
        var row = copy?.GetComponent<ShopItemListItem>();
        if (row == null) return;
        row.nameText?.SetKeyOr(theme.nameKey, theme.themeName);
        if (row.icon != null && theme.themeIcon != null) row.icon.sprite = theme.themeIcon;
        ThemePicture.Draw(row.icon, theme);
        row.buyButton?.onClick.AddListener(() => Buy(theme));
        AddRefresh(() => RefreshButton(row, theme));
        RefreshButton(row, theme);
    }

    public void RefreshButton(ShopItemListItem row, ThemeData theme)
    {
        bool afford = ShopPurchase.CanAfford(m_Profile, theme.cost, theme.premiumCost);
        bool owned = m_Profile.themes.Contains(theme.themeName);
        ShopPurchase.ShowPrices(m_Profile, row.pricetext, row.coin, row.premiumPriceText, row.premium, theme.cost, theme.premiumCost, ShopPurchase.Black, owned);
        row.affordable = afford && !owned;
        if (row.buyButton == null) return;
        row.buyButton.interactable = !owned;
        ShopPurchase.LookShort(row.buyButton, !afford && !owned);
        ButtonLabel(row.buyButton)?.SetKey(owned ? "shop.owned" : "common.buy");
    }

    public void Buy(ThemeData theme)
    {
        var p = m_Profile;
        if (p.themes.Contains(theme.themeName)) return;
        if (!ShopPurchase.CanAfford(m_Profile, theme.cost, theme.premiumCost)) { ShopNotice.Shortfall(world, theme.cost, theme.premiumCost); return; }
        if (!ShopPurchase.TryCharge(m_Profile, theme.themeName, theme.cost, theme.premiumCost)) return;
        p.AddTheme(theme.themeName);
        p.Save();
        ShopPurchase.Report(m_Profile, theme.themeName, "non_consumable", ShopPurchase.RankText(m_Profile), theme.cost, theme.premiumCost);
        Populate();
    }
}
