/*
 * Supplies an IEngineAnalytics whose methods have empty bodies, so that a test can install a
 * service without side effects.
 */
namespace HordeRunner.Game.Tests.Progression;

/// <summary>An analytics service that ignores everything; tests override what they record.</summary>
public abstract class NullEngineAnalyticsBase : IEngineAnalytics
{
    /// <summary>
    /// The methods are virtual, not abstract, so a recording subclass overrides just the calls it
    /// wants to see; the class itself is abstract and cannot be installed directly.
    /// </summary>
    public virtual void CustomEvent(string name, IReadOnlyList<AnalyticsParam> parameters) { }
    public virtual void GameStart(IReadOnlyList<AnalyticsParam> parameters) { }
    public virtual void GameOver(IReadOnlyList<AnalyticsParam> data) { }
    public virtual void LevelUp(int newRankIndex) { }
    public virtual void FirstInteraction(string actionName) { }
    public virtual void StoreOpened(string storeType) { }
    public virtual void ItemAcquired(ItemTransaction t) { }
    public virtual void ItemSpent(ItemTransaction t) { }
    public virtual void AdOffer(bool rewarded, string network, string placement, IReadOnlyList<AnalyticsParam> data) { }
    public virtual void Transaction(string context, decimal price, string itemId, string itemType, string level, string transactionId) { }
}
