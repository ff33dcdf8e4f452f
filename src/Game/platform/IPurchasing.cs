namespace HordeRunner.Game.Platform;

public enum ProductType { Consumable, NonConsumable }
public enum PurchaseProcessingResult { Complete, Pending }
public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }
public enum PurchaseFailureReason { PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled, PaymentDeclined, DuplicateTransaction, Unknown }

/// <summary>What the store says about a product, in the player's own currency and language.</summary>
public sealed record ProductMetadata(string localizedPriceString, string localizedTitle, string localizedDescription, decimal localizedPrice, string isoCurrencyCode);

/// <summary>A product of the store. <see cref="transactionID"/> is set on the copy handed to a purchase callback.</summary>
public sealed record Product(string definitionId, string storeSpecificId, ProductType type, bool availableToPurchase,
    ProductMetadata metadata, string transactionID = null);

/// <summary>The game's side of the purchasing service; every call arrives on the main thread, never inside the call that caused it.</summary>
public interface IStoreListener
{
    void OnInitialized(IStoreController controller);
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>A paid purchase to credit. Answer <see cref="PurchaseProcessingResult.Complete"/> only once the credit is
    /// saved; a purchase left pending is handed over again (on a later start if need be) until it is completed.</summary>
    PurchaseProcessingResult ProcessPurchase(Product purchased);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

/// <summary>The store once it is ready: its products and the purchase calls.</summary>
public interface IStoreController
{
    IReadOnlyList<Product> products { get; }
    /// <summary>The product with that identifier, or null.</summary>
    Product WithID(string id);
    void InitiatePurchase(Product product);
    /// <summary>Completes a purchase answered as pending earlier.</summary>
    void ConfirmPendingPurchase(Product purchased);
}

/// <summary>The in-app purchasing service.</summary>
public interface IPurchasingService
{
    /// <summary>The module's name ("the phone store's own" on Android, the standard one elsewhere).</summary>
    string moduleName { get; }
    void Initialize(IStoreListener listener, IReadOnlyList<(string id, ProductType type)> products);
}
