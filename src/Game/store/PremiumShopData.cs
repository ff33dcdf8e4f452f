using System.Collections;

namespace HordeRunner.Game.Store;

/// <summary>One pack of the premium shop: a store product and what it grants.</summary>
[Serializable]
public sealed class PremiumShopItem
{
    public string id;
    public int value;
    public Sprite icon;
    public PremiumShopData.Types type;
    public bool bestOffer;
}

/// <summary>A group of packs shown together, with the button template its packs use.</summary>
[Serializable]
public sealed class PremiumShopCategory
{
    public string categoryName;
    /// <summary>String-table key of the title a player reads.</summary>
    public string nameKey;
    public Sprite bg;
    public AssetReference elementTemplate;
    public List<PremiumShopItem> items = new();
}

/// <summary>An authored premium-shop catalogue.</summary>
public sealed class PremiumShopData : Asset
{
    public enum Types { NONE = 0, COINS = 1, PREMIUM = 2 }

    public string premiumShopName;
    public AssetReference categoryTemplate;
    public List<PremiumShopCategory> categories = new();
}

/// <summary>Every premium-shop catalogue by name, from the assets labelled "PremiumShopData"; the first of a name wins.</summary>
public static class PremiumShopDatabase
{
    // The catalogue is loaded into each world's registry: assets belong to the world that read them.
    sealed class Catalogue { public Dictionary<string, PremiumShopData> shops; public bool loaded; }
    static Catalogue Current => FrontDoor.State<Catalogue>();
    static Dictionary<string, PremiumShopData> premiumDataList { get => Current.shops; set => Current.shops = value; }
    static bool m_Loaded { get => Current.loaded; set => Current.loaded = value; }

    public static Dictionary<string, PremiumShopData> dictionary => premiumDataList;
    public static bool loaded => m_Loaded;

    public static PremiumShopData GetPremiumShopData(string name) =>
        premiumDataList != null && name != null && premiumDataList.TryGetValue(name, out var d) ? d : null;

    public static IEnumerator LoadDatabase()
    {
        if (premiumDataList != null) yield break;
        premiumDataList = new Dictionary<string, PremiumShopData>();
        var op = World.Current.assets.LoadAllWithLabel<PremiumShopData>("PremiumShopData", d =>
        {
            if (d != null && d.premiumShopName != null) premiumDataList.TryAdd(d.premiumShopName, d);
        });
        yield return op;
        m_Loaded = true;
    }

    /// <summary>Forgets the catalogue, as in a fresh process (tests).</summary>
    public static void Unload()
    {
        premiumDataList = null;
        m_Loaded = false;
    }
}
