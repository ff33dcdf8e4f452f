using System.Collections;

namespace HordeRunner.Game.Store;

/// <summary>The premium screen: a group per category of the "standard" catalogue and a button per pack,
/// showing the store's own description and price. Crediting is the purchase listener's; this screen only shows.</summary>
public class PremiumUI : Component
{
    public SceneObject container;
    public PremiumShopData premiumList;
    public List<PremiumShopItem> allShopItems = new();

    Action<Product> m_OnBought;
    TaskHandle m_Init;
    /// <summary>
    /// Number of the current build. It is raised by a new build and by disabling the screen, which
    /// makes all requests still in flight outdated.
    /// </summary>
    int m_Generation;

    public int builtButtons { get; private set; }

    protected override void OnEnable()
    {
        EngineAnalytics.service.StoreOpened(ShopPurchase.Premium);
        // Created once and reused, so that OnDisable removes the same delegate that OnEnable
        // added.
        m_OnBought ??= OnProductBought;
        Purchase.OnProductBought += m_OnBought;
        m_Init = StartTask(Init());
    }

    protected override void OnDisable()
    {
        Purchase.OnProductBought -= m_OnBought;
        m_Init?.Stop();
        // Stopping the task ends the waiting, but not the instantiations already requested;
        // raising the number makes their callbacks discard the copies.
        m_Generation++;
    }

    public void BuyProduct(string id) => Purchase.instance?.BuyProduct(id);

    public void BuyRemoveAds() => Purchase.instance?.BuyRemoveAds();

    /// <summary>A pack was credited and saved: the balances on screen follow the save by themselves.</summary>
    public void OnProductBought(Product product) => Log.Debug("Premium shop: " + product.definitionId + " credited.");

    IEnumerator Init()
    {
        // LoadDatabase returns at once if another caller has already begun loading, so its end
        // does not prove the catalogue is complete. The loop below therefore waits for the loaded
        // flag.
        yield return TaskHandler.StartStaticTask(PremiumShopDatabase.LoadDatabase());
        while (!PremiumShopDatabase.loaded) yield return null;
        premiumList = PremiumShopDatabase.GetPremiumShopData("standard");
        // Without a "standard" catalogue nothing is handed to Purchase and no button is built.
        if (premiumList == null) yield break;
        var items = new List<PremiumShopItem>();
        foreach (var cat in premiumList.categories)
            foreach (var item in cat.items)
            {
                allShopItems.Add(item);
                items.Add(item);
            }
        Purchase.Create(items);
        yield return CheckProductData();
    }

    /// <summary>
    /// Polls the store ten times a second. The generation is raised only after that wait, just
    /// before the old content is removed and the new groups are requested.
    /// </summary>
    IEnumerator CheckProductData()
    {
        while (!Purchase.IsInitialized()) yield return Wait.Seconds(0.1f);
        int generation = ++m_Generation;
        builtButtons = 0;
        if (container != null)
            foreach (var t in container.transform.children.ToArray())
            {
                // Release returns false for a child it did not take back, and that child is
                // destroyed directly instead.
                if (!world.assets.Release(t.sceneObject)) world.Destroy(t.sceneObject);
            }
        foreach (var cat in premiumList.categories) CreateCategory(cat, generation);
    }

    void CreateCategory(PremiumShopCategory cat, int generation)
    {
        var op = world.assets.InstantiateAsync(premiumList.categoryTemplate?.key ?? "", Vec3.Zero, Quat.Identity);
        op.completed += o =>
        {
            var copy = o.result;
            if (copy == null) { Log.Warning("Unable to load item shop list " + o.key + "."); return; }
            if (generation != m_Generation || !isAlive) { world.assets.Release(copy); return; }
            if (container != null) copy.transform.SetParent(container.transform, false);
            var group = copy.GetComponent<CategoryContainer>();
            group?.title?.SetKeyOr(cat.nameKey, cat.categoryName);
            foreach (var item in cat.items) CreateElement(group?.container ?? copy, cat, item, generation);
            container?.GetComponent<ListLayout>()?.Arrange();
        };
    }

    void CreateElement(SceneObject parent, PremiumShopCategory cat, PremiumShopItem item, int generation)
    {
        var op = world.assets.InstantiateAsync(cat.elementTemplate?.key ?? "", Vec3.Zero, Quat.Identity);
        op.completed += o =>
        {
            var copy = o.result;
            if (copy == null) { Log.Warning("Unable to load item shop list " + o.key + "."); return; }
            if (generation != m_Generation || !isAlive || parent.isDestroyed) { world.assets.Release(copy); return; }
            copy.transform.SetParent(parent.transform, false);
            var e = copy.GetComponent<ShopPremiumElement>();
            var meta = Purchase.GetProductFromStore(item.id);
            if (e != null)
            {
                e.title?.SetTextOrKey(meta?.localizedDescription ?? "---");
                LocalStoreScreen.ShowPrice(e.price, meta);
                if (e.bg != null && cat.bg != null) e.bg.sprite = cat.bg;
                if (e.icon != null && item.icon != null) e.icon.sprite = item.icon;
                e.bestOffer?.SetActive(item.bestOffer);
                e.item = item;
            }
            copy.GetComponent<Button>()?.onClick.AddListener(() => BuyProduct(item.id));
            parent.GetComponent<ListLayout>()?.Arrange();
            builtButtons++;
        };
    }
}

/// <summary>A group of the premium screen: its title and the parent of its buttons.</summary>
public class CategoryContainer : Component
{
    public Label title;
    public SceneObject container;
}

/// <summary>A pack button of the premium screen.</summary>
public class ShopPremiumElement : Component
{
    public Label title;
    public Label price;
    public Image icon;
    public Image bg;
    public SceneObject bestOffer;
    /// <summary>The pack this button buys (set when the screen fills it).</summary>
    public PremiumShopItem item;
}
