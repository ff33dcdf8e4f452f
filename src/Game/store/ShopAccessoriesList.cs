
namespace HordeRunner.Game.Store;

/// <summary>The accessory tab: a header per character that has accessories, then its accessories,
/// loaded one after another so the tab reads in catalogue order.</summary>
public class ShopAccessoriesList : ShopList
{
    [Dependency] readonly PlayerData m_Profile;
    public AssetReference headerTemplate;

    /// <summary>
    /// Positions in this list are carried by the pending callbacks. Populate calls BeginPopulate
    /// before clearing it, so callbacks from an older build are dropped and never index the new
    /// contents.
    /// </summary>
    protected List<Character> m_CharacterList = new();

    public override void Populate()
    {
        BeginPopulate(listRoot);
        m_CharacterList.Clear();
        var dict = CharacterDatabase.dictionary;
        // Characters with an empty accessory array are left out, which is why RequestAccessory may
        // start at index 0 without a check.
        if (dict != null)
            foreach (var c in dict.Values)
                if (c != null && c.accessories != null && c.accessories.Length > 0) m_CharacterList.Add(c);
        if (m_CharacterList.Count == 0) return;
        RequestHeader(0);
    }

    void RequestHeader(int i) =>
        RequestRow(headerTemplate, listRoot, "Unable to load header {0}.", h => LoadedCharacter(h, i));

    public void LoadedCharacter(SceneObject header, int characterIndex)
    {
        if (header == null) return;
        var item = header.GetComponent<ShopItemListItem>();
        item?.nameText?.SetKeyOr(m_CharacterList[characterIndex].nameKey, m_CharacterList[characterIndex].characterName);
        RequestAccessory(characterIndex, 0);
    }

    void RequestAccessory(int i, int j) =>
        RequestRow(rowTemplate, listRoot, "Unable to load shop accessory list " + (rowTemplate?.key ?? "") + ".", r => LoadedAccessory(r, i, j));

    public void LoadedAccessory(SceneObject copy, int characterIndex, int accessoryIndex)
    {
        var character = m_CharacterList[characterIndex];
        var accessory = character.accessories[accessoryIndex];
        var row = copy?.GetComponent<ShopItemListItem>();
        if (row != null && accessory != null)
        {
            string compoundName = character.characterName + ":" + accessory.accessoryName;
            row.nameText?.SetKeyOr(accessory.nameKey, accessory.accessoryName);
            if (row.icon != null)
            {
                row.icon.sprite = accessory.accessoryIcon;
                // The accessory as it is worn, from its own model; the icon shape only if it has none.
                ModelPicture.Draw(row.icon, accessory.sceneObject, compoundName);
            }
            row.buyButton?.onClick.AddListener(() => Buy(compoundName, accessory.cost, accessory.premiumCost));
            AddRefresh(() => RefreshButton(row, accessory, compoundName));
            RefreshButton(row, accessory, compoundName);
        }
        int next = accessoryIndex + 1;
        if (next < character.accessories.Length) RequestAccessory(characterIndex, next);
        else if (characterIndex + 1 < m_CharacterList.Count) RequestHeader(characterIndex + 1);
    }

    public void RefreshButton(ShopItemListItem row, CharacterAccessories accessory, string compoundName)
    {
        bool afford = ShopPurchase.CanAfford(m_Profile, accessory.cost, accessory.premiumCost);
        bool owned = m_Profile.characterAccessories.Contains(compoundName);
        ShopPurchase.ShowPrices(m_Profile, row.pricetext, row.coin, row.premiumPriceText, row.premium, accessory.cost, accessory.premiumCost, ShopPurchase.Black, owned);
        row.affordable = afford && !owned;
        if (row.buyButton == null) return;
        row.buyButton.interactable = !owned;
        ShopPurchase.LookShort(row.buyButton, !afford && !owned);
        ButtonLabel(row.buyButton)?.SetKey(owned ? "shop.owned" : "common.buy");
    }

    public void Buy(string name, int cost, int premiumCost)
    {
        var p = m_Profile;
        // A second press on the same row (a double click) finds it owned and buys nothing.
        if (p.characterAccessories.Contains(name)) return;
        if (!ShopPurchase.CanAfford(m_Profile, cost, premiumCost)) { ShopNotice.Shortfall(world, cost, premiumCost); return; }
        if (!ShopPurchase.TryCharge(m_Profile, name, cost, premiumCost)) return;
        p.AddAccessory(name);
        p.Save();
        ShopPurchase.Report(m_Profile, name, "non_consumable", ShopPurchase.RankText(m_Profile), cost, premiumCost);
        Refresh();
    }
}
