using HordeRunner.Game.Tests.Support;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Store;

/// <summary>The shop opened from the run summary lies over it and gives it back unchanged.</summary>
public sealed class ShopOverSummaryTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so runs do not share a kit.
    /// </summary>
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    World world => m_Kit.host.world;

    void OpenShop()
    {
        m_Kit.host.Click("GameOverCanvas/Shop");
        // Until the shop exists the null-conditional yields null, so the wait covers both the
        // loading and the first list.
        m_Kit.host.StepUntil(() => world.FindFirst<ShopUI>()?.openList != null, 5, "the shop over the summary");
        m_Kit.host.Step(3);
    }

    [Theory]
    [InlineData("Back")]
    [InlineData("Escape")]
    public void The_shop_opens_over_the_summary_and_comes_back_to_it_with_the_coin_offer(string way)
    {
        m_Kit.StartRun();
        m_Kit.DieToSummary(() => { m_Kit.track.worldDistance = 150; m_Kit.character.coins = 100; });
        m_Kit.host.StepSeconds(2f);
        // Taken after the summary has run for two seconds; later amounts are measured against this
        // balance.
        int paid = m_Kit.profile.coins;
        OpenShop();

        Assert.Equal("Main", world.scenes.activeSceneName);
        Assert.IsType<GameOverState>(m_Kit.top);
        // Covered by the shop, the summary is not drawn underneath; it is kept, not torn down.
        Assert.False(m_Kit.over.canvas.activeSelf);
        // The run is not recorded while the shop is open; that happens on leaving for the menu,
        // where exactly one highscore is expected.
        Assert.False(m_Kit.over.runRecorded);
        // Counting inactive objects too shows that opening the shop added no second controller.
        Assert.Single(world.FindAll<SceneController>(includeInactive: true));
        Assert.Single(world.FindAll<AdMediationController>(includeInactive: true));
        Assert.Same(world.Find("Main Camera")?.GetComponent<Camera>() ?? Camera.GetMain(world), Camera.GetMain(world));
        // The shop covers the summary: its buttons are out of reach while it is open.
        var under = UiEventSystem.Raycast(world, m_Kit.Summary("Menu").GetComponent<UIRect>().screenRect.center);
        Assert.NotNull(under);
        Assert.Equal("StoreCanvas", under.GetComponentInParent<Canvas>()?.sceneObject.name);
        Assert.Equal(paid.ToString(), world.FindFirst<TopMenuController>().coinText.text);
        Assert.Empty(m_Kit.profile.highscores);

        if (way == "Back") m_Kit.host.Click("StoreCanvas/TopBar/Back");
        else m_Kit.host.Press(Key.Escape);
        m_Kit.host.Step(2);
        // Inactive objects are searched as well, so the shop must be gone and not merely hidden.
        Assert.Null(world.FindFirst<ShopUI>(includeInactive: true));
        Assert.IsType<GameOverState>(m_Kit.top);
        Assert.True(m_Kit.over.canvas.activeSelf);
        Assert.Empty(m_Kit.profile.highscores);

        // The coin offer is still there and still pays.
        Assert.True(m_Kit.Summary("MultiplySection/AddButton").activeInHierarchy);
        m_Kit.host.Click("GameOverCanvas/MultiplySection/AddButton");
        // The reward is raised before the close, and the payment is checked one step after both.
        m_Kit.host.ads.RaiseRewarded("multiplyRewardedVideo");
        m_Kit.host.ads.RaiseClosed();
        m_Kit.host.Step();
        // The run collected 100 coins and the offer adds 200 to the balance noted earlier.
        Assert.Equal(paid + 200, m_Kit.profile.coins);

        m_Kit.host.Click("GameOverCanvas/Menu");
        m_Kit.host.StepUntil(() => m_Kit.top is LoadoutState, 5, "the menu");
        Assert.Single(m_Kit.profile.highscores);
    }

    [Fact]
    public void A_purchase_made_over_the_summary_is_kept_when_the_summary_is_left()
    {
        m_Kit.StartRun();
        m_Kit.DieToSummary(() => { m_Kit.track.worldDistance = 150; m_Kit.character.coins = 800; });
        m_Kit.host.StepSeconds(2f);
        int coins = m_Kit.profile.coins;
        Assert.True(coins >= 750);
        OpenShop();
        var magnet = world.FindAll<ShopItemListItem>().First(r => r.nameText?.text == "Magnet" && r.descText != null);
        m_Kit.profile.SetPremium(5);
        m_Kit.profile.Save();
        m_Kit.host.ClickAt(magnet.buyButton.GetComponent<UIRect>().screenRect.center);
        m_Kit.host.Step(2);
        m_Kit.host.Click("StoreCanvas/TopBar/Back");
        m_Kit.host.Step(2);
        m_Kit.host.Click("GameOverCanvas/Menu");
        m_Kit.host.StepUntil(() => m_Kit.top is LoadoutState, 5, "the menu");
        var saved = PlayerData.ReadFile(Path.Combine(m_Kit.host.dataDir, "save.bin"), out _);
        Assert.Equal(coins - 750, saved.coins);
        Assert.Equal(1, saved.consumables[Consumable.ConsumableType.COIN_MAG]);
    }
}
