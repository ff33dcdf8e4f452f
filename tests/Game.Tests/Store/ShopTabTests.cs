using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Store;

public sealed class ShopTabTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    // The shipped power-ups cost coins only; the magnet is priced in both currencies here to pin the rule
    // that every charged balance must cover its price.
    [Theory]
    [InlineData(10000, 100, true)]
    [InlineData(750, 5, true)]
    [InlineData(749, 5, false)]
    [InlineData(750, 4, false)]
    public void A_power_up_is_bought_only_when_both_balances_cover_it(int coins, int premium, bool buys)
    {
        var magnet = m_Kit.PowerUp("CoinMagnet");
        (magnet.price, magnet.premiumCost) = (750, 5);
        m_Kit.Profile(coins, premium);
        m_Kit.Open();
        var row = m_Kit.Row("Magnet");
        // Both charges are on the row, each beside its own currency icon, red only where its balance falls short.
        Assert.Equal("750", row.pricetext.text);
        Assert.Equal("5", row.premiumPriceText.text);
        Assert.True(row.coin.activeInHierarchy && row.premium.activeInHierarchy && row.premiumPriceText.sceneObject.activeInHierarchy);
        Assert.Equal(buys, row.affordable);
        Assert.True(row.buyButton.IsInteractable(), "an unaffordable buy button still takes a press");
        Assert.Equal(coins >= 750 ? ShopPurchase.White : ShopPurchase.Red, row.pricetext.color);
        Assert.Equal(premium >= 5 ? ShopPurchase.White : ShopPurchase.Red, row.premiumPriceText.color);

        m_Kit.Press(row.buyButton);
        var saved = m_Kit.Saved();
        Assert.Equal(buys ? coins - 750 : coins, saved.coins);
        Assert.Equal(buys ? premium - 5 : premium, saved.premium);
        saved.consumables.TryGetValue(Consumable.ConsumableType.COIN_MAG, out int count);
        Assert.Equal(buys ? 1 : 0, count);
        Assert.Equal(buys ? "1x" : "0x", row.counttext.text);
        Assert.True(saved.coins >= 0 && saved.premium >= 0);
    }

    [Fact]
    public void Buying_a_power_up_reports_one_acquisition_and_a_spend_per_currency()
    {
        var magnet = m_Kit.PowerUp("CoinMagnet");
        (magnet.price, magnet.premiumCost) = (750, 5);
        // Rank three is read back from the distance run.
        m_Kit.Profile(1000, 9, p => { p.totalDistance = 4000; p.rank = 3; });
        m_Kit.Open();
        Assert.Equal(new[] { "soft" }, m_Kit.analytics.storesOpened);
        m_Kit.Press(m_Kit.Row("Magnet").buyButton);

        var got = Assert.Single(m_Kit.analytics.acquired);
        Assert.Equal(("soft", "store", 1, "Magnet", "consumable", "3"), (got.currencyType, got.context, got.amount, got.itemId, got.itemType, got.level));
        Assert.Matches("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{4}-[0-9a-f]{12}$", got.transactionId);
        Assert.Collection(m_Kit.analytics.spent,
            s => Assert.Equal(("soft", 750, 250, got.transactionId), (s.currencyType, s.amount, s.balance, s.transactionId)),
            s => Assert.Equal(("premium", 5, 4, got.transactionId), (s.currencyType, s.amount, s.balance, s.transactionId)));
    }

    [Fact]
    public void The_shop_open_event_carries_the_player_and_balances()
    {
        m_Kit.Profile(1234, 7);
        // Loads the scene without Open, so that analytics is reported ready straight after the
        // load and before the wait.
        m_Kit.host.world.scenes.LoadSceneNow("Shop");
        m_Kit.host.AnalyticsReady();
        m_Kit.host.StepUntil(() => m_Kit.host.analytics.Names().Contains("shop_open"), 5, "shop_open");
        var e = m_Kit.host.analytics.events.First(x => x.name == "shop_open");
        // The order matters here, because the checks below read the parameters by position.
        Assert.Equal(new[] { "username", "coins", "premium", "level_name", "character" }, e.p.Select(x => x.name));
        Assert.Equal(1234L, e.p[1].value);
        Assert.Equal(7L, e.p[2].value);
        Assert.Equal("default", e.p[3].value);
        Assert.Equal("Kid", e.p[4].value);
    }

    [Fact]
    public void Rows_follow_the_balance_while_the_shop_is_open()
    {
        var shield = m_Kit.PowerUp("Invincibility");
        m_Kit.Profile(0, 0);
        m_Kit.Open();
        var row = m_Kit.Row("Invincible");
        Assert.False(row.affordable);
        // A reward paid on this screen (any saved change) re-checks every row.
        PlayerData.instance.SetCoins(shield.price);
        PlayerData.instance.SetPremium(shield.premiumCost);
        PlayerData.instance.Save();
        Assert.True(row.affordable);
        Assert.Equal(ShopPurchase.White, row.pricetext.color);
        m_Kit.Press(row.buyButton);
        Assert.False(row.affordable);
        Assert.Equal(ShopPurchase.Red, row.pricetext.color);
        Assert.Equal((0, 0), (m_Kit.Saved().coins, m_Kit.Saved().premium));
    }

    [Fact]
    public void An_upgrade_at_level_nine_reaches_max_and_grants_a_unit()
    {
        var magnet = m_Kit.PowerUp("CoinMagnet");
        (magnet.upgradeBasePrice, magnet.upgradeBasePremiumCost) = (500, 3);
        m_Kit.Profile(100000, 1000, p => p.consumableUpgrades[Consumable.ConsumableType.COIN_MAG] = 9);
        m_Kit.Open();
        var row = m_Kit.UpgradeRow("Magnet");
        Assert.Equal(0.9f, row.slider.value, 3);
        // 500 + 9 * 500 / 2 coins and 3 + 9 * 3 / 2 premium at level nine (priced in both currencies here).
        Assert.Equal("2750", row.pricetext.text);
        Assert.Equal("16", row.premiumPriceText.text);
        m_Kit.Press(row.buyButton);

        var saved = m_Kit.Saved();
        Assert.Equal(10, saved.consumableUpgrades[Consumable.ConsumableType.COIN_MAG]);
        Assert.Equal(1, saved.consumables[Consumable.ConsumableType.COIN_MAG]);
        Assert.Equal((100000 - 2750, 1000 - 16), (saved.coins, saved.premium));
        Assert.Equal("MAX", row.pricetext.text);
        Assert.False(row.buyButton.IsInteractable());
        Assert.Equal("9", m_Kit.analytics.acquired.Single().level);
        Assert.Equal("consumable_upgrade", m_Kit.analytics.acquired.Single().itemType);

        // At the top level the operation itself refuses.
        m_Kit.world.FindFirst<ShopItemList>().Upgrade(ConsumableDatabase.GetConsumbale(Consumable.ConsumableType.COIN_MAG));
        Assert.Equal(10, PlayerData.instance.consumableUpgrades[Consumable.ConsumableType.COIN_MAG]);
        Assert.Equal(100000 - 2750, PlayerData.instance.coins);
    }

    [Fact]
    public void Every_power_up_has_a_named_row_and_only_paid_upgrades_are_offered()
    {
        m_Kit.Profile(0, 0);
        m_Kit.Open();
        // Only rows with a description count as buying rows here.
        var buyRows = m_Kit.Rows<ShopItemListItem>().Where(r => r.descText != null).ToList();
        // Names are sorted first, so the test does not depend on the order of the rows.
        Assert.Equal(new[] { "Extra life", "Invincible", "Magnet", "Multiplier x2" }, buyRows.Select(r => r.nameText.text).OrderBy(n => n).ToArray());
        Assert.All(buyRows, r => Assert.NotNull(r.icon.sprite));
        // The extra life lasts no time, so a level would add nothing: it gets no upgrade row.
        Assert.Equal(new[] { "Invincible", "Magnet", "Multiplier x2" }, m_Kit.Rows<ShopUpgradeListItem>().Select(r => r.nameText.text).OrderBy(n => n).ToArray());
        Assert.All(m_Kit.Rows<ShopUpgradeListItem>(), r => Assert.NotEqual("0", r.pricetext.text));
    }

    [Fact]
    public void A_theme_is_bought_once_and_owned_after_a_restart()
    {
        m_Kit.Profile(20000, 0);
        m_Kit.Open();
        m_Kit.Shop.OpenThemeList();
        m_Kit.host.Step(5);
        var night = m_Kit.Row("Night");
        Assert.NotNull(night.icon.sprite);
        Assert.True(night.buyButton.IsInteractable());
        // A double click: the second press meets a rebuilt tab with the theme owned.
        var at = night.buyButton.GetComponent<UIRect>().screenRect.center;
        // The point is computed once, since the first click may replace the row it came from.
        m_Kit.host.ClickAt(at);
        m_Kit.host.ClickAt(at);
        m_Kit.host.Step(5);
        // 20000 is the exact price; a single acquisition below confirms that the second click
        // bought nothing.
        Assert.Equal(0, m_Kit.Saved().coins);
        Assert.Contains("Night", m_Kit.Saved().themes);
        Assert.Single(m_Kit.analytics.acquired);

        // Drops the profile held in memory, so the reopened shop has to work from the saved one.
        PlayerData.DiscardInstance();
        m_Kit.Open();
        m_Kit.Shop.OpenThemeList();
        m_Kit.host.Step(5);
        // The earlier row belongs to the scene that was replaced, so it is looked up again.
        night = m_Kit.Row("Night");
        Assert.False(night.buyButton.IsInteractable());
        Assert.Equal("Owned", night.buyButton.GetComponentInChildren<Label>().text);
    }

    [Theory]
    // Shipped prices: the cap 500 coins; the goggles 1500 coins and 8 premium.
    [InlineData("Cap", 500, 0, 0, 0, true)]
    [InlineData("Cap", 499, 50, 499, 50, false)]
    [InlineData("Goggles", 1500, 8, 0, 0, true)]
    [InlineData("Goggles", 5000, 7, 5000, 7, false)]
    [InlineData("Goggles", 1499, 80, 1499, 80, false)]
    public void Accessories_show_and_charge_every_price(string name, int coins, int premium, int coinsAfter, int premiumAfter, bool buys)
    {
        m_Kit.Profile(coins, premium);
        m_Kit.Open();
        m_Kit.Shop.OpenAccessoriesList();
        m_Kit.host.StepUntil(() => m_Kit.Rows<ShopItemListItem>().Count(r => r.buyButton != null) == 7, 5, "every accessory row");
        var row = m_Kit.Row(name);
        var acc = m_Kit.world.FindAll<CharacterAccessories>(true).Concat(CharacterDatabase.dictionary.Values.SelectMany(c => c.accessories)).First(a => a.accessoryName == name);
        if (acc.premiumCost > 0) Assert.Equal(acc.premiumCost.ToString(), row.premiumPriceText.text);
        else Assert.Equal(acc.cost.ToString(), row.pricetext.text);
        Assert.Equal(acc.premiumCost > 0, row.premium.activeSelf);
        Assert.Equal(buys, row.affordable);
        Assert.True(row.buyButton.IsInteractable(), "an unaffordable row still takes a press");
        m_Kit.Press(row.buyButton);
        Assert.Equal((coinsAfter, premiumAfter), (m_Kit.Saved().coins, m_Kit.Saved().premium));
        var owner = name == "Cap" ? "Kid" : "Medic";
        Assert.Equal(buys, m_Kit.Saved().characterAccessories.Contains(owner + ":" + name));
    }

    [Fact]
    public void Force_tab_opens_the_premium_tab_once()
    {
        m_Kit.Profile(0, 0);
        ShopUI.FORCE_TAB = ShopUI.PREMIUM_TAB;
        m_Kit.Open();
        Assert.IsType<ShopPremiumList>(m_Kit.Shop.openList);
        Assert.Equal(1, m_Kit.Shop.currentTab);
        // Opening uses up the request, so a later visit is not forced to this tab.
        Assert.Equal("", ShopUI.FORCE_TAB);
        // Gives the marker time to reach the button of the open tab.
        m_Kit.host.StepSeconds(0.5f);
        var marker = m_Kit.Shop.detail.anchoredPosition.X;
        Assert.Equal(m_Kit.Shop.buttons[1].GetComponent<UIRect>().anchoredPosition.X, marker, 1);
    }

    [Fact]
    public void The_accessory_list_scrolls_with_the_wheel_and_a_drag_and_hides_what_is_outside()
    {
        m_Kit.Profile(0, 0);
        m_Kit.Open();
        m_Kit.Shop.OpenAccessoriesList();
        m_Kit.host.StepUntil(() => m_Kit.Rows<ShopItemListItem>().Count(r => r.buyButton != null) == 7, 5, "every accessory row");
        m_Kit.host.Step(2);
        var view = m_Kit.world.FindFirst<ShopAccessoriesList>().GetComponentInChildren<ScrollRect>();
        // A positive maximum means the list is longer than its view; without that, the scrolling
        // checks would prove nothing.
        Assert.True(view.maxOffset > 0);
        var last = m_Kit.Row("Goggles");
        var viewRect = view.GetComponent<UIRect>().screenRect;
        Assert.False(viewRect.Overlaps(last.GetComponent<UIRect>().screenRect));
        // Out of sight is out of reach: the point where its button is belongs to nothing under the mask.
        var hidden = last.buyButton.GetComponent<UIRect>().screenRect.center;
        Assert.NotSame(last.buyButton.GetComponent<Image>(), UiEventSystem.Raycast(m_Kit.world, hidden));

        m_Kit.host.input.PointerMove(viewRect.center);
        m_Kit.host.input.Scroll(-1);
        m_Kit.host.Step(2);
        // One notch moves the list by exactly the view's sensitivity.
        Assert.Equal(view.scrollSensitivity, view.offset, 1);
        // Fifty notches ask for more than the list has, so the offset must stop at its maximum.
        for (int i = 0; i < 50; i++) m_Kit.host.input.Scroll(-1);
        m_Kit.host.Step(2);
        Assert.Equal(view.maxOffset, view.offset, 1);
        Assert.True(viewRect.Contains(last.GetComponent<UIRect>().screenRect.center));

        // A drag downwards brings the top back; its release presses nothing.
        m_Kit.host.input.PointerDown(viewRect.center);
        m_Kit.host.Step();
        // Each position is measured from the centre, so the pointer ends 800 below it, and the
        // offset must stop at 0.
        for (int i = 1; i <= 10; i++) { m_Kit.host.input.PointerMove(viewRect.center + new Vec2(0, 80 * i)); m_Kit.host.Step(); }
        m_Kit.host.input.PointerUp();
        m_Kit.host.Step(2);
        Assert.Equal(0, view.offset, 1);
        Assert.Empty(m_Kit.analytics.acquired);
    }
}
