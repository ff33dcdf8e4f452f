
namespace HordeRunner.Game.Platform.Local;

/// <summary>What the local store does with a purchase request when nobody is asked.</summary>
public enum LocalStoreOutcome { Ask, Confirm, Cancel, Fail }

/// <summary>An in-app store on this machine. A purchase is confirmed in a dialog (or by the outcome setting),
/// recorded in the ledger as pending, handed to the game, and completed only when the game says it credited it;
/// pending purchases are handed over again on the next start. Callbacks are queued and raised from <see cref="Tick"/>.</summary>
public sealed class LocalStore : IPurchasingService, IStoreController
{
    readonly string m_DataFolder;
    readonly List<Action> m_Queue = new();
    readonly List<Action> m_Running = new();
    readonly List<Product> m_Products = new();
    IStoreListener m_Listener;
    LocalStoreLedger m_Ledger;
    bool m_Busy;

    public LocalStoreOutcome outcome { get; set; }
    public string moduleName => "LocalStore";
    public IReadOnlyList<Product> products => m_Products;
    /// <summary>The product waiting for the player's answer in the dialog, null when none.</summary>
    public Product request { get; private set; }
    public LocalStoreLedger ledger => m_Ledger ??= new LocalStoreLedger(m_DataFolder);
    /// <summary>Dialogs able to answer a request; without one an "ask" request fails instead of waiting forever.</summary>
    public int screenCount { get; private set; }
    public void AttachScreen() => screenCount++;
    public void DetachScreen() { if (screenCount > 0) screenCount--; }

    public LocalStore(string dataFolder, LocalStoreOutcome outcome = LocalStoreOutcome.Confirm)
    {
        m_DataFolder = dataFolder;
        this.outcome = outcome;
    }

    public void Initialize(IStoreListener listener, IReadOnlyList<(string id, ProductType type)> wanted)
    {
        m_Listener = listener;
        var catalogue = LocalStoreCatalogue.Load(m_DataFolder);
        m_Products.Clear();
        foreach (var (id, type) in wanted)
        {
            var p = catalogue.FirstOrDefault(x => x.id == id);
            m_Products.Add(p == null
                ? new Product(id, id, type, false, null)
                : new Product(id, "local." + id, type, true, new ProductMetadata(p.priceText, p.title, p.description, p.price, p.currency)));
        }
        Queue(() => m_Listener?.OnInitialized(this));
        // Money taken before a crash and never credited is handed over again.
        foreach (var r in ledger.records)
            if (r.state == LocalStoreLedger.Pending) Queue(() => Deliver(r));
    }

    public Product WithID(string id) => m_Products.Find(p => p.definitionId == id);

    public void InitiatePurchase(Product product)
    {
        var known = product == null ? null : WithID(product.definitionId);
        if (known == null || !known.availableToPurchase) { Fail(product, PurchaseFailureReason.ProductUnavailable); return; }
        if (m_Busy) { Fail(known, PurchaseFailureReason.ExistingPurchasePending); return; }
        if (known.type == ProductType.NonConsumable && ledger.Owns(known.definitionId)) { Fail(known, PurchaseFailureReason.DuplicateTransaction); return; }
        m_Busy = true;
        switch (outcome)
        {
            case LocalStoreOutcome.Confirm: Confirm(known); break;
            case LocalStoreOutcome.Cancel: m_Busy = false; Fail(known, PurchaseFailureReason.UserCancelled); break;
            case LocalStoreOutcome.Fail: m_Busy = false; Fail(known, PurchaseFailureReason.PaymentDeclined); break;
            default:
                if (screenCount == 0) { m_Busy = false; Fail(known, PurchaseFailureReason.PurchasingUnavailable); break; }
                request = known;
                break;
        }
    }

    /// <summary>The dialog's answer to <see cref="request"/>.</summary>
    public void Answer(bool buy)
    {
        var p = request;
        if (p == null) return;
        request = null;
        if (buy) Confirm(p);
        else { m_Busy = false; Fail(p, PurchaseFailureReason.UserCancelled); }
    }

    void Confirm(Product p)
    {
        var record = ledger.Add(p.definitionId);
        Log.Info("Local store: " + p.definitionId + " bought for " + (p.metadata?.localizedPriceString ?? "?") + ", transaction " + record.transactionId + ".");
        Queue(() => { m_Busy = false; Deliver(record); });
    }

    void Deliver(LocalStoreRecord r)
    {
        var p = WithID(r.productId) ?? new Product(r.productId, r.productId, ProductType.Consumable, false, null);
        var result = m_Listener?.ProcessPurchase(p with { transactionID = r.transactionId }) ?? PurchaseProcessingResult.Pending;
        if (result == PurchaseProcessingResult.Complete) ledger.MarkComplete(r.transactionId);
    }

    public void ConfirmPendingPurchase(Product purchased)
    {
        if (purchased?.transactionID != null) ledger.MarkComplete(purchased.transactionID);
    }

    void Fail(Product p, PurchaseFailureReason reason) => Queue(() => m_Listener?.OnPurchaseFailed(p, reason));

    void Queue(Action a) => m_Queue.Add(a);

    /// <summary>Raises the callbacks queued since the last tick.</summary>
    public void Tick()
    {
        if (m_Queue.Count == 0) return;
        m_Running.Clear();
        m_Running.AddRange(m_Queue);
        m_Queue.Clear();
        foreach (var a in m_Running) a();
    }
}
