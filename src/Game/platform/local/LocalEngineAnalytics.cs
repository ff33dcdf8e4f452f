using System.Globalization;

namespace HordeRunner.Game.Local;

/// <summary>The engine's analytics service, locally: custom and standard events in the analytics log,
/// standard ones marked as such.</summary>
public sealed class LocalEngineAnalytics : IEngineAnalytics
{
    readonly JsonlAnalyticsLog m_Log;
    public LocalEngineAnalytics(JsonlAnalyticsLog log) => m_Log = log;

    void Standard(string name, IReadOnlyList<AnalyticsParam> p) => m_Log.Append("engine", name, p, standard: true);

    public void CustomEvent(string name, IReadOnlyList<AnalyticsParam> parameters) => m_Log.Append("engine", name, parameters);
    public void GameStart(IReadOnlyList<AnalyticsParam> parameters) => Standard("gameStart", parameters);
    public void GameOver(IReadOnlyList<AnalyticsParam> data) => Standard("gameOver", data);
    public void LevelUp(int newRankIndex) => Standard("levelUp", new[] { AnalyticsParam.Int("index", newRankIndex) });
    public void FirstInteraction(string actionName) => Standard("firstInteraction", new[] { AnalyticsParam.Text("action", actionName) });
    public void StoreOpened(string storeType) => Standard("storeOpened", new[] { AnalyticsParam.Text("storeType", storeType) });
    public void ItemAcquired(ItemTransaction t) => Standard("itemAcquired", Params(t));
    public void ItemSpent(ItemTransaction t) => Standard("itemSpent", Params(t));

    public void AdOffer(bool rewarded, string network, string placement, IReadOnlyList<AnalyticsParam> data)
    {
        var p = new List<AnalyticsParam>
        {
            AnalyticsParam.Bool("rewarded", rewarded), AnalyticsParam.Text("network", network), AnalyticsParam.Text("placement", placement),
        };
        if (data != null) p.AddRange(data);
        Standard("adOffer", p);
    }

    public void Transaction(string context, decimal price, string itemId, string itemType, string level, string transactionId) =>
        Standard("transaction", new[]
        {
            AnalyticsParam.Text("context", context), AnalyticsParam.Text("price", price.ToString(CultureInfo.InvariantCulture)),
            AnalyticsParam.Text("itemId", itemId), AnalyticsParam.Text("itemType", itemType),
            AnalyticsParam.Text("level", level), AnalyticsParam.Text("transactionId", transactionId),
        });

    static AnalyticsParam[] Params(ItemTransaction t) => new[]
    {
        AnalyticsParam.Text("currencyType", t.currencyType), AnalyticsParam.Text("context", t.context),
        AnalyticsParam.Int("amount", t.amount), AnalyticsParam.Text("itemId", t.itemId), AnalyticsParam.Int("balance", t.balance),
        AnalyticsParam.Text("itemType", t.itemType), AnalyticsParam.Text("level", t.level),
        AnalyticsParam.Text("transactionId", t.transactionId),
    };
}
