using System.Text.Json;

namespace HordeRunner.Game.Tests.Services;

/// <summary>The engine analytics service writes each standard event under its catalogue name.</summary>
public sealed class EngineEventNamesTests : IDisposable
{
    /// <summary>
    /// xunit makes a new instance for each case, so each gets an empty folder and its log holds
    /// that case's event only.
    /// </summary>
    readonly string m_Folder = Directory.CreateTempSubdirectory("horde-events-").FullName;
    public void Dispose() => Directory.Delete(m_Folder, true);

    static readonly ItemTransaction s_Item = new("soft", "store", 10, "fishbone", 90, "consumable", "1", "id");

    /// <summary>
    /// To cover another event, add its expected name with the call that sends it; Names picks it
    /// up.
    /// </summary>
    static readonly Dictionary<string, Action<IEngineAnalytics>> s_Sends = new()
    {
        ["game_start"] = a => a.GameStart(new[] { AnalyticsParam.Text("theme", "Day") }),
        ["game_over"] = a => a.GameOver(new[] { AnalyticsParam.Int("coins", 3) }),
        ["level_up"] = a => a.LevelUp(2),
        ["first_interaction"] = a => a.FirstInteraction("start_button_pressed"),
        ["store_opened"] = a => a.StoreOpened("soft"),
        ["item_acquired"] = a => a.ItemAcquired(s_Item),
        ["item_spent"] = a => a.ItemSpent(s_Item),
        ["ad_offer"] = a => a.AdOffer(true, "local", "rewardedVideo", null),
        ["iap_transaction"] = a => a.Transaction("premium_store", 0.99m, "pack", "consumable", "1", "id"),
    };

    public static TheoryData<string> Names() => new(s_Sends.Keys);

    [Theory]
    [MemberData(nameof(Names))]
    public void A_standard_event_is_written_under_its_catalogue_name(string name)
    {
        var log = new JsonlAnalyticsLog(m_Folder);
        s_Sends[name](new LocalEngineAnalytics(log));
        // Single fails on no line as well as on two, so one call must write exactly one event.
        var line = JsonDocument.Parse(File.ReadAllLines(log.path).Single()).RootElement;
        Assert.Equal(name, line.GetProperty("name").GetString());
        Assert.Equal("engine", line.GetProperty("source").GetString());
    }
}
