namespace HordeRunner.Game.Platform;

/// <summary>One analytics parameter: a name with a text, 64-bit integer, floating-point or boolean value.</summary>
public readonly record struct AnalyticsParam(string name, object value)
{
    public static AnalyticsParam Text(string n, string v) => new(n, v);
    public static AnalyticsParam Int(string n, long v) => new(n, v);
    public static AnalyticsParam Float(string n, double v) => new(n, v);
    public static AnalyticsParam Bool(string n, bool v) => new(n, v);
}

/// <summary>The engine's analytics service: custom events and the standard ones the game sends directly.</summary>
public interface IEngineAnalytics
{
    void CustomEvent(string name, IReadOnlyList<AnalyticsParam> parameters);
    void GameStart(IReadOnlyList<AnalyticsParam> parameters);
    void GameOver(IReadOnlyList<AnalyticsParam> data);
    void LevelUp(int newRankIndex);
    void FirstInteraction(string actionName);
    /// <summary>storeType is "soft" or "premium".</summary>
    void StoreOpened(string storeType);
    void ItemAcquired(ItemTransaction t);
    void ItemSpent(ItemTransaction t);
    void AdOffer(bool rewarded, string network, string placement, IReadOnlyList<AnalyticsParam> data);
    void Transaction(string context, decimal price, string itemId, string itemType, string level, string transactionId);
}

/// <summary>An item-acquired or item-spent record. currencyType is "soft" or "premium".</summary>
public sealed record ItemTransaction(string currencyType, string context, int amount, string itemId, int balance,
    string itemType, string level, string transactionId);

/// <summary>Where the game sends engine analytics; the host installs the real service at start-up
/// (into the current world's registry).</summary>
public static class EngineAnalytics
{
    sealed class Slot { public IEngineAnalytics service = new NullEngineAnalytics(); }
    public static IEngineAnalytics service
    {
        get => FrontDoor.State<Slot>().service;
        set => FrontDoor.State<Slot>().service = value;
    }
}

public sealed class NullEngineAnalytics : IEngineAnalytics
{
    public void CustomEvent(string name, IReadOnlyList<AnalyticsParam> parameters) { }
    public void GameStart(IReadOnlyList<AnalyticsParam> parameters) { }
    public void GameOver(IReadOnlyList<AnalyticsParam> data) { }
    public void LevelUp(int newRankIndex) { }
    public void FirstInteraction(string actionName) { }
    public void StoreOpened(string storeType) { }
    public void ItemAcquired(ItemTransaction t) { }
    public void ItemSpent(ItemTransaction t) { }
    public void AdOffer(bool rewarded, string network, string placement, IReadOnlyList<AnalyticsParam> data) { }
    public void Transaction(string context, decimal price, string itemId, string itemType, string level, string transactionId) { }
}
