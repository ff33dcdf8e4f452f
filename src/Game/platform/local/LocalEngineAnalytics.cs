using System.Globalization;

namespace HordeRunner.Game.Platform.Local;

/// <summary>The engine's analytics service, locally: custom and standard events in the analytics log,
/// standard ones marked as such. Standard events are written under their snake_case names, as the
/// game's analytics catalogue quotes "game_start", "first_interaction" and "item_acquired".</summary>
public sealed class LocalEngineAnalytics : IEngineAnalytics
{
    readonly JsonlAnalyticsLog m_Log;
    public LocalEngineAnalytics(JsonlAnalyticsLog log) => m_Log = log;

    void Standard(string name, IReadOnlyList<AnalyticsParam> p) => m_Log.Append("engine", name, p, standard: true);

    /// <summary>
    /// Leaves the standard flag at its default, so the entry has no "standard" field at all rather
    /// than a false one.
    /// </summary>
    public void CustomEvent(string name, IReadOnlyList<AnalyticsParam> parameters) => m_Log.Append("engine", name, parameters);
    public void GameStart(IReadOnlyList<AnalyticsParam> parameters) => Standard("game_start", parameters);
    public void GameOver(IReadOnlyList<AnalyticsParam> data) => Standard("game_over", data);
    public void LevelUp(int newRankIndex) => Standard("level_up", new[] { AnalyticsParam.Int("index", newRankIndex) });
    public void FirstInteraction(string actionName) => Standard("first_interaction", new[] { AnalyticsParam.Text("action", actionName) });
    public void StoreOpened(string storeType) => Standard("store_opened", new[] { AnalyticsParam.Text("storeType", storeType) });
    public void ItemAcquired(ItemTransaction t) => Standard("item_acquired", Params(t));
    public void ItemSpent(ItemTransaction t) => Standard("item_spent", Params(t));

    public void AdOffer(bool rewarded, string network, string placement, IReadOnlyList<AnalyticsParam> data)
    {
        // The three fixed parameters come first and the caller's follow; a repeated name isn't
        // merged, so it appears twice in the entry.
        var p = new List<AnalyticsParam>
        {
            AnalyticsParam.Bool("rewarded", rewarded), AnalyticsParam.Text("network", network), AnalyticsParam.Text("placement", placement),
        };
        if (data != null) p.AddRange(data);
        Standard("ad_offer", p);
    }

    /// <summary>
    /// The price is logged as text in the invariant culture, so 4.99 keeps its point on a machine
    /// that writes decimal commas, and no digits are lost to a double.
    /// </summary>
    public void Transaction(string context, decimal price, string itemId, string itemType, string level, string transactionId) =>
        Standard("iap_transaction", new[]
        {
            AnalyticsParam.Text("context", context), AnalyticsParam.Text("price", price.ToString(CultureInfo.InvariantCulture)),
            AnalyticsParam.Text("itemId", itemId), AnalyticsParam.Text("itemType", itemType),
            AnalyticsParam.Text("level", level), AnalyticsParam.Text("transactionId", transactionId),
        });

    /// <summary>
    /// Shared by ItemAcquired and ItemSpent, so both log the same fields; only the event name tells
    /// gain from spending, as the amount is passed on unchanged.
    /// </summary>
    static AnalyticsParam[] Params(ItemTransaction t) => new[]
    {
        AnalyticsParam.Text("currencyType", t.currencyType), AnalyticsParam.Text("context", t.context),
        AnalyticsParam.Int("amount", t.amount), AnalyticsParam.Text("itemId", t.itemId), AnalyticsParam.Int("balance", t.balance),
        AnalyticsParam.Text("itemType", t.itemType), AnalyticsParam.Text("level", t.level),
        AnalyticsParam.Text("transactionId", t.transactionId),
    };
}
