using HordeRunner.Game.Tests.Support;
using HordeRunner.Game.Tests.Screens;

namespace HordeRunner.Game.Tests.Store;

/// <summary>What is bought in the shop shows up in the menu and the next run, on the shipped scenes.</summary>
public sealed class BoughtThingsTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public void Dispose() => m_Menu.Dispose();

    World world => m_Menu.host.world;

    /// <summary>
    /// Clicks a button with the pointer at its real screen position. Any scroll view above it in
    /// the hierarchy is first scrolled until the button's centre lies inside the visible area.
    /// </summary>
    void Press(Button b)
    {
        var kit = b.GetComponent<UIRect>();
        for (var o = b.sceneObject; o != null; o = o.parent)
        {
            var view = o.GetComponent<ScrollRect>();
            if (view == null) continue;
            var area = view.GetComponent<UIRect>().screenRect;
            // The pointer is moved over the view before scrolling, so that the wheel has this view
            // beneath it.
            m_Menu.host.input.PointerMove(area.center);
            // The button's rectangle is read again after each frame because scrolling moves it.
            // Sixty tries is the limit, so a button that never comes into view ends in a failed
            // check later and not in an endless loop.
            for (int i = 0; i < 60 && !area.Contains(kit.screenRect.center); i++) { m_Menu.host.input.Scroll(-1); m_Menu.host.Step(); }
        }
        m_Menu.host.ClickAt(kit.screenRect.center);
        m_Menu.host.Step(2);
    }

    /// <summary>
    /// Rows of destroyed objects are skipped, since a list that was just replaced may still be
    /// found with the same names.
    /// </summary>
    ShopItemListItem Row(string name) => world.FindAll<ShopItemListItem>().First(r => r.nameText?.text == name && r.buyButton != null && !r.sceneObject.isDestroyed);

    [Fact]
    public void A_power_up_a_theme_and_an_accessory_bought_in_the_shop_are_offered_in_the_menu_and_worn_in_the_run()
    {
        m_Menu.SkipTutorial();
        m_Menu.profile.SetCoins(30000);
        m_Menu.profile.SetPremium(10);
        m_Menu.profile.Save();
        Assert.False(m_Menu.Ui("LeftPanel/AccessorySelect").activeSelf);
        Assert.False(m_Menu.Ui("LeftPanel/ThemeSelect").activeSelf);

        m_Menu.Click("RightPanel/Shop");
        m_Menu.host.StepUntil(() => world.scenes.activeSceneName == "Shop" && !SceneController.instance.loaderCanvas.activeSelf, 10, "the shop");
        m_Menu.host.Step(3);
        Press(Row("Magnet").buyButton);
        world.FindFirst<ShopUI>().OpenThemeList();
        m_Menu.host.Step(3);
        Press(Row("Night").buyButton);
        world.FindFirst<ShopUI>().OpenAccessoriesList();
        m_Menu.host.StepUntil(() => world.FindAll<ShopItemListItem>().Count(r => r.buyButton != null) == 7, 5, "the accessories");
        Press(Row("Cap").buyButton);
        Assert.Equal(30000 - 750 - 20000 - 500, PlayerData.instance.coins);

        m_Menu.host.Click("StoreCanvas/TopBar/Back");
        m_Menu.WaitForMenu();
        m_Menu.host.Step(2);
        // The power-up, with its count.
        Assert.True(m_Menu.Ui("LeftPanel/PowerupSelect").activeSelf);
        m_Menu.Click("LeftPanel/PowerupSelect/Next");
        Assert.Equal(Consumable.ConsumableType.COIN_MAG, m_Menu.loadout.powerupToUse);
        Assert.Equal("1", m_Menu.Ui<Label>("LeftPanel/PowerupSelect/Count").text);
        // The theme, in the theme switch.
        Assert.True(m_Menu.Ui("LeftPanel/ThemeSelect").activeSelf);
        m_Menu.Click("LeftPanel/ThemeSelect/Next");
        m_Menu.host.Step(2);
        Assert.Equal("Night", m_Menu.Ui<Label>("LeftPanel/ThemeSelect/Name").text);
        m_Menu.WaitForRebuild();
        // The accessory, in its selector and on the model.
        Assert.True(m_Menu.Ui("LeftPanel/AccessorySelect").activeSelf);
        Assert.Equal("none", m_Menu.Ui<Label>("LeftPanel/AccessorySelect/Name").text);
        m_Menu.Click("LeftPanel/AccessorySelect/Next");
        Assert.Equal("Cap", m_Menu.Ui<Label>("LeftPanel/AccessorySelect/Name").text);
        var kid = TrackManager.instance.characterController.character;
        Assert.True(kid.accessories.Single(a => a.accessoryName == "Cap").sceneObject.activeSelf);
        Assert.False(kid.accessories.Single(a => a.accessoryName == "Backpack").sceneObject.activeSelf);

        m_Menu.Click("Run");
        m_Menu.host.StepUntil(() => GameManager.instance.topState is GameState && TrackManager.instance.isMoving, 10, "the run");
        var runner = TrackManager.instance.characterController.character;
        Assert.True(runner.accessories.Single(a => a.accessoryName == "Cap").sceneObject.activeInHierarchy);
        Assert.Equal("Night", TrackManager.instance.currentTheme.themeName);
        Assert.Same(ConsumableDatabase.GetConsumbale(Consumable.ConsumableType.COIN_MAG).GetType(), TrackManager.instance.characterController.inventory.GetType());
    }
}
