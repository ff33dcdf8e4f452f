using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Store;

/// <summary>The shipped store scenes, every tab, read cleanly at every window size in every language:
/// item names, descriptions, prices and buttons stay inside their rows, nothing overlaps.</summary>
public sealed class StoreLayoutTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    readonly List<string> m_Problems = new();
    public void Dispose() => m_Kit.Dispose();

    void Check(string screen)
    {
        foreach (var p in LayoutCheck.Problems(m_Kit.world, screen))
            if (!m_Problems.Contains(p)) m_Problems.Add(p);
    }

    [Theory]
    [MemberData(nameof(LayoutCases.All), MemberType = typeof(LayoutCases))]
    public void Every_store_screen_and_tab_reads_cleanly(int width, int height, string language)
    {
        var renderer = (NullRenderer)m_Kit.world.backends.renderer;
        renderer.width = width;
        renderer.height = height;
        m_Kit.host.input.screenWidth = width;
        m_Kit.host.input.screenHeight = height;
        Localization.current.Use(language);
        // A returning player who owns a little of everything, so owned and for-sale rows both show.
        m_Kit.Profile(123456, 78, p =>
        {
            p.consumables[Consumable.ConsumableType.COIN_MAG] = 12;
            p.consumableUpgrades[Consumable.ConsumableType.INVINCIBILITY] = 9;
            if (!p.themes.Contains("Night")) p.themes.Add("Night");
            p.AddAccessory("Kid:Cap");
        });

        // The local store asks in its own dialog, as in the window.
        Purchase.ResetForTests();
        PlayerData.DiscardInstance();
        var store = new LocalStore(m_Kit.host.dataDir, LocalStoreOutcome.Ask);
        PlatformServices.purchasing = store;
        var ticker = m_Kit.world.CreateObject("StoreTicker");
        m_Kit.world.KeepAcrossScenes(ticker);
        ticker.AddComponent<StoreTicker>().store = store;

        m_Kit.Open("Shop");
        var shop = m_Kit.Shop;
        shop.OpenItemList(); m_Kit.host.Step(10); Check("power-ups tab");
        shop.OpenPremiumList(); m_Kit.host.Step(10); Check("premium tab");
        var pack = m_Kit.Rows<ShopPremiumElement>().First(e => e.item.id == "premium_150");
        m_Kit.Press(pack.GetComponent<Button>());
        var dialog = m_Kit.world.FindFirst<LocalStoreScreen>(includeInactive: true);
        Assert.True(dialog.isShowing, "the store's dialog is on screen");
        Check("store dialog");
        m_Kit.Press(m_Kit.world.Find("Services").Find("StoreDialog/Screen/Panel/Cancel").GetComponent<Button>());
        m_Kit.host.Step(3);
        shop.OpenThemeList(); m_Kit.host.Step(10); Check("themes tab");
        shop.OpenAccessoriesList(); m_Kit.host.Step(10); Check("accessories tab");
        m_Kit.Open("Characters");
        Check("runners");
        m_Kit.Open("Premium");
        Check("premium shop");

        Assert.True(m_Problems.Count == 0, $"{m_Problems.Count} layout faults at {width}x{height} in {language}:\n" + string.Join("\n", m_Problems));
    }
}
