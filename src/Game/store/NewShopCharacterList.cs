
namespace HordeRunner.Game.Store;

/// <summary>The character grid and its select/buy button: a press on a tile chooses that character;
/// the button buys it when not owned (every price it charges is shown) and makes it the one in use.</summary>
public class NewShopCharacterList : ShopList
{
    [Dependency] readonly PlayerData m_Profile;
    static readonly Color k_Normal = new(163 / 255f, 162 / 255f, 168 / 255f, 1f);
    static readonly Color k_Chosen = new(88 / 255f, 137 / 255f, 0f, 1f);
    static readonly Color k_InUseIcon = new(1f, 1f, 1f, 112 / 255f);
    // The button's own text colour, for a price its balance covers.
    static readonly Color k_PriceText = Color.FromHex("#f4f1e8");

    public CharacterShopUI shopUI;
    public Button selectButton;
    public Label selectButtonText;
    /// <summary>The premium price, shown beside the coin price when a character costs both.</summary>
    public Label premiumPriceText;
    public SceneObject coinIcon;
    public SceneObject premiumIcon;
    public SceneObject characterContainer;

    protected Character m_selectedCharacter;
    public Character selectedCharacter => m_selectedCharacter;

    public override void Clear() => DestroyChildren(listRoot);

    public override void Populate()
    {
        m_selectedCharacter = null;
        BeginPopulate(listRoot);
        var dict = CharacterDatabase.dictionary;
        if (dict == null) return;
        string warning = "Unable to load character shop list " + (rowTemplate?.key ?? "") + ".";
        foreach (var c in dict.Values)
        {
            if (c == null) continue;
            RequestRow(rowTemplate, listRoot, warning, copy => Fill(copy, c));
        }
    }

    void Fill(SceneObject copy, Character c)
    {
        var tile = copy?.GetComponent<CharacterEntry>();
        if (tile == null) return;
        tile.character = c;
        if (tile.icon != null) tile.icon.sprite = c.icon;
        tile.portrait?.Show(c);
        tile.nameLabel?.SetKeyOr(c.nameKey, c.characterName);
        var press = tile.button ?? copy.GetComponent<Button>();
        press?.onClick.AddListener(() => ChangeCharacter(c, tile));
        AddRefresh(() => RefreshButton(tile, c));
        RefreshButton(tile, c);
        if (c.characterName == InUse()) ChangeCharacter(c, tile);
    }

    string InUse() => CharacterShopUI.CharacterInUse(m_Profile);

    public void RefreshButton(CharacterEntry tile, Character c)
    {
        // In use and chosen are independent. The first fades the icon to 112/255, about 44 %
        // opacity, and shows the marker; the second turns the background green. A tile can have
        // both.
        bool inUse = c.characterName == InUse();
        bool chosen = m_selectedCharacter != null && m_selectedCharacter.characterName == c.characterName;
        if (tile.icon != null) tile.icon.color = inUse ? k_InUseIcon : Color.White;
        if (tile.bg != null) tile.bg.color = chosen ? k_Chosen : k_Normal;
        tile.active?.SetActive(inUse);
    }

    public void ChangeCharacter(Character c, CharacterEntry tile = null)
    {
        // Set before the calls below, because Refresh and ChangeButton read it.
        m_selectedCharacter = c;
        shopUI?.ChangeDisplayCharacterByName(c.characterName);
        Refresh();
        ChangeButton();
    }

    public void ChangeButton()
    {
        var c = m_selectedCharacter;
        coinIcon?.SetActive(false);
        premiumIcon?.SetActive(false);
        premiumPriceText?.sceneObject.SetActive(false);
        if (c == null || selectButton == null) return;
        var p = m_Profile;
        if (selectButtonText != null) selectButtonText.color = k_PriceText;
        ShopPurchase.LookShort(selectButton, false);
        if (c.characterName == InUse()) { selectButton.interactable = false; selectButtonText?.SetKey("shop.selected"); return; }
        if (p.characters.Contains(c.characterName)) { selectButton.interactable = true; selectButtonText?.SetKey("shop.select"); return; }
        // Not owned: every price charged is on the button, red where its balance falls short. A press the
        // balances do not cover says what is missing.
        selectButton.interactable = true;
        ShopPurchase.ShortBy(m_Profile, c.cost, c.premiumCost, out int coinsShort, out int premiumShort);
        ShopPurchase.LookShort(selectButton, coinsShort > 0 || premiumShort > 0);
        if (selectButtonText != null) selectButtonText.color = k_PriceText;
        if (c.cost <= 0 && c.premiumCost <= 0) { selectButtonText?.SetKey("shop.free"); return; }
        if (c.cost > 0)
        {
            selectButtonText?.SetKey("shop.price", c.cost);
            if (selectButtonText != null) selectButtonText.color = coinsShort > 0 ? ShopPurchase.Red : k_PriceText;
            coinIcon?.SetActive(true);
        }
        if (c.premiumCost > 0)
        {
            var label = c.cost > 0 && premiumPriceText != null ? premiumPriceText : selectButtonText;
            label?.sceneObject.SetActive(true);
            label?.SetKey("shop.price", c.premiumCost);
            if (label != null) label.color = premiumShort > 0 ? ShopPurchase.Red : k_PriceText;
            premiumIcon?.SetActive(true);
        }
    }

    /// <summary>Whether the chosen character is one the player could buy now (not owned, every balance covers it).</summary>
    public bool selectedAffordable => m_selectedCharacter is { } c && !m_Profile.characters.Contains(c.characterName)
        && ShopPurchase.CanAfford(m_Profile, c.cost, c.premiumCost);

    public void BuyOrSwitch()
    {
        var c = m_selectedCharacter;
        if (c == null) return;
        var p = m_Profile;
        bool owned = p.characters.Contains(c.characterName);
        // A press the balances do not cover changes nothing: it says what is missing.
        if (!owned && !ShopPurchase.CanAfford(m_Profile, c.cost, c.premiumCost)) { ShopNotice.Shortfall(world, c.cost, c.premiumCost); return; }
        // An accessory index belongs to the character it was chosen for.
        if (CharacterShopUI.CharacterInUse(p) != c.characterName) p.usedAccessory = -1;
        if (!owned)
        {
            if (!ShopPurchase.TryCharge(m_Profile, c.characterName, c.cost, c.premiumCost)) return;
            p.AddCharacter(c.characterName);
            p.usedCharacter = p.characters.IndexOf(c.characterName);
            p.Save();
            ShopPurchase.Report(m_Profile, c.characterName, "non_consumable", ShopPurchase.RankText(m_Profile), c.cost, c.premiumCost);
        }
        else
        {
            p.usedCharacter = p.characters.IndexOf(c.characterName);
            p.Save();
        }
        Refresh();
        ChangeButton();
    }
}
