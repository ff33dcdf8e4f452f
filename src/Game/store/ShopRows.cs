
namespace HordeRunner.Game.Store;

/// <summary>A shop row: picture, name, description, prices, count and buy button. With both prices
/// charged the coin price stands in <see cref="pricetext"/> and the premium one in <see cref="premiumPriceText"/>.</summary>
public class ShopItemListItem : Component
{
    public Image icon;
    public Label nameText;
    public Label descText;
    public Label pricetext;
    public Label premiumPriceText;
    public Label counttext;
    public SceneObject coin;
    public SceneObject premium;
    public Button buyButton;
    /// <summary>Every balance covers the row's prices and there is something left to buy.</summary>
    [NonSerialized] public bool affordable;
}

/// <summary>An upgrade row: like a shop row, with a level bar of ten steps.</summary>
public class ShopUpgradeListItem : Component
{
    public Image icon;
    public Label nameText;
    public Label descText;
    public Label pricetext;
    public Label premiumPriceText;
    public SceneObject coin;
    public SceneObject premium;
    public Slider slider;
    public Button buyButton;
    /// <summary>Every balance covers the next level's prices and there is a level left to buy.</summary>
    [NonSerialized] public bool affordable;

    int m_Level;
    public int level => m_Level;

    public void SetLevel(int value)
    {
        m_Level = value;
        if (slider != null) slider.value = value / 10f;
    }
}
