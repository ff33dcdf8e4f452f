using System.Globalization;

namespace HordeRunner.Game.Store;

/// <summary>The game's one listener of the purchasing service. It credits a paid pack itself (whether or not a
/// premium screen is open), saves, and only then tells the store the purchase is complete; a transaction the
/// store hands over again is recognised and not paid twice.</summary>
public sealed class Purchase : IStoreListener
{
    public const string REMOVE_ADS = "remove_ads";

    // The listener, the store it was given and the credit listeners, in the world's registry.
    sealed class Shared
    {
        public Purchase instance;
        /// <summary>
        /// Null until OnInitialized stores it; IsInitialized tests nothing else, so a started but
        /// unanswered service still counts as not initialized.
        /// </summary>
        public IStoreController controller;
        public Action<Product> bought;
    }
    static Shared S => FrontDoor.State<Shared>();
    static IStoreController m_StoreController { get => S.controller; set => S.controller = value; }
    public static Purchase instance => S.instance;

    /// <summary>Raised after a pack has been credited and saved (not for "remove_ads").</summary>
    public static event Action<Product> OnProductBought { add => Multicast.Add(ref S.bought, value); remove => Multicast.Remove(ref S.bought, value); }

    public readonly List<string> consumables = new();
    /// <summary>
    /// The catalogue ProcessPurchase searches to turn a product id into a currency and an amount.
    /// Ids are unique here because Create skips nulls and repeats.
    /// </summary>
    readonly List<PremiumShopItem> m_Items = new();

    public static bool IsInitialized() => m_StoreController != null;

    /// <summary>Makes the instance if missing and starts the purchasing service once.</summary>
    public static void Create(IEnumerable<PremiumShopItem> items)
    {
        var listener = S.instance ??= new Purchase();
        foreach (var item in items)
            if (item != null && !listener.m_Items.Exists(i => i.id == item.id)) listener.m_Items.Add(item);
        if (m_StoreController == null) listener.InitializePurchasing(listener.m_Items.Select(i => i.id).ToList());
    }

    /// <summary>
    /// True from the moment the service is asked until it reports failure. It stops a second Create
    /// from initializing again while the first answer is pending; with no service it stays false,
    /// so a later Create tries again.
    /// </summary>
    bool m_Started;

    public void InitializePurchasing(List<string> consumableList)
    {
        if (IsInitialized() || m_Started) return;
        var service = PlatformServices.purchasing;
        if (service == null) { if (!PlatformServices.noneOnPurpose) Log.Info("No purchasing service: the premium shop stays closed."); return; }
        m_Started = true;
        consumables.Clear();
        consumables.AddRange(consumableList);
        var products = new List<(string, ProductType)> { (REMOVE_ADS, ProductType.NonConsumable) };
        foreach (var id in consumables) products.Add((id, ProductType.Consumable));
        service.Initialize(this, products);
    }

    public static ProductMetadata GetProductFromStore(string id) => m_StoreController?.WithID(id)?.metadata;

    public void BuyProduct(string id) => BuyProductID(id);
    public void BuyRemoveAds() => BuyProductID(REMOVE_ADS);

    public void BuyProductID(string id)
    {
        if (!IsInitialized()) { Log.Warning("BuyProductID FAIL. Not initialized."); return; }
        var product = m_StoreController.WithID(id);
        if (product == null || !product.availableToPurchase)
        {
            Log.Warning("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info(string.Format("Purchasing product asychronously: '{0}'", product.definitionId));
        m_StoreController.InitiatePurchase(product);
    }

    public void OnInitialized(IStoreController controller)
    {
        Log.Info("OnInitialized: PASS");
        m_StoreController = controller;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        m_Started = false;
        Log.Warning("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason) =>
        Log.Warning(string.Format("OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product?.storeSpecificId, reason));

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        if (PlayerData.instance == null) PlayerData.Create();
        var p = PlayerData.instance;
        var tx = product.transactionID;
        if (p.HasCredited(tx))
        {
            Log.Info("Purchase " + tx + " of " + product.definitionId + " was credited before; completing it.");
            return PurchaseProcessingResult.Complete;
        }
        if (product.definitionId == REMOVE_ADS)
        {
            Log.Info(string.Format("ProcessPurchase: PASS. Product: '{0}'", product.definitionId));
            bool had = p.noAds;
            p.noAds = true;
            return Keep(p, tx, () => p.noAds = had, () => AdMediationController.instance?.ShowBanner(false));
        }
        var item = m_Items.Find(i => i.id == product.definitionId);
        if (item == null || item.type == PremiumShopData.Types.NONE || item.value <= 0)
        {
            Log.Warning("Purchase of " + product.definitionId + " grants nothing: the premium catalogue has no pack for it.");
            return Keep(p, tx, () => { }, null);
        }
        bool coins = item.type == PremiumShopData.Types.COINS;
        var currency = coins ? Currency.Coins : Currency.Premium;
        int credited = p.wallet.Credit(currency, item.value, WalletSave.WithCaller);
        return Keep(p, tx, () => p.wallet.Charge(currency, credited, WalletSave.WithCaller), () => Report(product, item, coins));
    }

    // The credit and the transaction id are saved together; a failed save undoes both and leaves the purchase pending.
    static PurchaseProcessingResult Keep(PlayerData p, string tx, Action undo, Action after)
    {
        // A purchase without a transaction id is credited and saved but leaves no record; the
        // removal below makes the same test so the two stay paired.
        if (tx != null) p.creditedPurchases.Add(tx);
        if (!p.TrySave())
        {
            undo();
            if (tx != null) p.creditedPurchases.Remove(tx);
            Log.Error("The purchase " + tx + " could not be saved; the store keeps it pending.");
            return PurchaseProcessingResult.Pending;
        }
        // Runs only once the save has succeeded, so the banner is hidden, or the sale reported,
        // for credits that are really kept.
        after?.Invoke();
        return PurchaseProcessingResult.Complete;
    }

    /// <summary>
    /// Called by Keep after the save, so the balances sent to analytics already include the pack.
    /// The handlers of OnProductBought run last, after the records are sent.
    /// </summary>
    void Report(Product product, PremiumShopItem item, bool coins)
    {
        var p = PlayerData.instance;
        // A product without metadata is reported at price 0 rather than stopping the report.
        float price = (float)(product.metadata?.localizedPrice ?? 0m);
        var services = GoogleServicesManager.instance;
        services?.SendStats(AnalyticsNames.EventPurchase, new[]
        {
            AnalyticsParam.Text("item", product.definitionId), AnalyticsParam.Float("price", price),
        });
        string level = p.rank.ToString(CultureInfo.InvariantCulture);
        EngineAnalytics.service.Transaction("premium_store", (decimal)price, product.definitionId, "consumable", level, product.transactionID);
        // A coin pack is reported in coins with the coin balance.
        EngineAnalytics.service.ItemAcquired(new ItemTransaction(coins ? ShopPurchase.Soft : ShopPurchase.Premium, "premium_store", item.value,
            product.definitionId, coins ? p.coins : p.premium, "consumable", level, product.transactionID));
        S.bought?.Invoke(product);
    }

    /// <summary>Forgets this world's listener, store and credit listeners, as a restarted process would (tests).</summary>
    public static void ResetForTests() => FrontDoor.Set<Shared>(null);
}
