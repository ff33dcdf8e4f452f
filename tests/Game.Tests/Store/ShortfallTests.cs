using HordeRunner.Game.Tests.Support;
namespace HordeRunner.Game.Tests.Store;

/// <summary>A press on a price the balances do not cover, in the shipped shops: the button looks short
/// (not like a disabled one), says what is missing and charges nothing; only the short price is red.</summary>
public sealed class ShortfallTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    ShopNotice Notice => m_Kit.world.FindFirst<ShopNotice>();

    /// <summary>The colour the button's picture is drawn in, as the screen shows it.</summary>
    Color Drawn(Button b)
    {
        var drawn = new List<UiDrawCommand>();
        UiRenderer.Collect(m_Kit.world, drawn);
        return drawn.First(d => d.source == b.targetGraphic).color;
    }

    void AssertLooksShort(Button b)
    {
        Assert.True(b.IsInteractable(), "a short price still takes a press");
        var own = b.targetGraphic.color;
        var shown = Drawn(b);
        Assert.NotEqual(own * b.disabledColor, shown);
        Assert.NotEqual(own, shown);
        Assert.True(shown.g < own.g, $"the button is not dimmed as short of money: {shown} against {own}");
    }

    [Fact]
    public void A_power_up_row_short_of_coins_says_how_many_more_are_needed()
    {
        var shield = m_Kit.PowerUp("Invincibility");
        m_Kit.Profile(shield.price - 230, 0);
        m_Kit.Open();
        var row = m_Kit.Row("Invincible");
        AssertLooksShort(row.buyButton);
        Assert.Equal(ShopPurchase.Red, row.pricetext.color);

        m_Kit.Press(row.buyButton);
        Assert.True(Notice.isShown);
        Assert.Equal("need 230 more coins", Notice.text.text);
        Assert.Equal((shield.price - 230, 0), (m_Kit.Saved().coins, m_Kit.Saved().premium));
        Assert.Equal("0x", row.counttext.text);
        // The line goes after a while; a covered price looks as authored again.
        m_Kit.host.StepSeconds(Notice.showSeconds + 0.1f);
        Assert.False(Notice.isShown);
        PlayerData.instance.SetCoins(shield.price);
        PlayerData.instance.Save();
        Assert.Equal(ShopPurchase.White, row.pricetext.color);
        Assert.True(Drawn(row.buyButton).g > row.buyButton.targetGraphic.color.g * 0.9f, "a covered price still looks short");
    }

    [Theory]
    // The shipped goggles cost 1500 coins and 8 premium.
    [InlineData(1500, 3, "need 5 more premium", false, true)]
    [InlineData(1270, 8, "need 230 more coins", true, false)]
    [InlineData(1000, 0, "need 500 more coins and 8 more premium", true, true)]
    public void Only_the_price_whose_balance_falls_short_is_red(int coins, int premium, string need, bool coinsRed, bool premiumRed)
    {
        m_Kit.Profile(coins, premium);
        m_Kit.Open();
        m_Kit.Shop.OpenAccessoriesList();
        m_Kit.host.StepUntil(() => m_Kit.Rows<ShopItemListItem>().Any(r => r.nameText?.text == "Goggles" && r.buyButton != null), 5, "the goggles row");
        var row = m_Kit.Row("Goggles");
        m_Kit.Reveal(row.buyButton.GetComponent<UIRect>());
        m_Kit.host.Step();
        Assert.Equal(coinsRed ? ShopPurchase.Red : ShopPurchase.Black, row.pricetext.color);
        Assert.Equal(premiumRed ? ShopPurchase.Red : ShopPurchase.Black, row.premiumPriceText.color);
        AssertLooksShort(row.buyButton);
        m_Kit.Press(row.buyButton);
        Assert.Equal(need, Notice.text.text);
        Assert.DoesNotContain("Medic:Goggles", m_Kit.Saved().characterAccessories);
    }

    [Fact]
    public void An_unaffordable_runner_says_what_is_missing_and_does_not_look_like_the_selected_one()
    {
        var medic = m_Kit.Runner("Medic");
        m_Kit.Profile(medic.cost - 230, medic.premiumCost);
        m_Kit.Open("Characters");
        var grid = m_Kit.world.FindFirst<NewShopCharacterList>();
        // The runner in use first: its button reads SELECTED and cannot be pressed.
        m_Kit.host.StepUntil(() => grid.selectedCharacter != null, 5, "the runner in use");
        Assert.Equal("SELECTED", grid.selectButtonText.text);
        Assert.False(grid.selectButton.IsInteractable());
        var selectedLook = Drawn(grid.selectButton);

        m_Kit.Press(m_Kit.Rows<CharacterEntry>().First(t => t.character.characterName == "Medic").button);
        AssertLooksShort(grid.selectButton);
        Assert.NotEqual(selectedLook, Drawn(grid.selectButton));
        Assert.Equal(ShopPurchase.Red, grid.selectButtonText.color);
        Assert.NotEqual(ShopPurchase.Red, grid.premiumPriceText.color);

        m_Kit.Press(grid.selectButton);
        Assert.Equal("need 230 more coins", Notice.text.text);
        Assert.True(Notice.isShown);
        var saved = m_Kit.Saved();
        Assert.Equal(new[] { "Kid" }, saved.characters);
        Assert.Equal((medic.cost - 230, medic.premiumCost), (saved.coins, saved.premium));
    }
}

/// <summary>The longest shortfall line fits the notice of both shipped shops in every language.</summary>
public sealed class ShortfallNoticeFitTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    [Theory]
    [InlineData("Shop")]
    [InlineData("Characters")]
    public void The_longest_shortfall_fits_its_notice_in_every_language(string scene)
    {
        m_Kit.Profile(0, 0);
        m_Kit.Open(scene);
        var notice = m_Kit.world.FindFirst<ShopNotice>();
        var label = notice.text;
        var metrics = label.bold ? FontMetrics.Bold.Value : FontMetrics.Regular.Value;
        try
        {
            foreach (var language in new Localization().languages)
            {
                Localization.current.Use(language);
                // Five-figure coins and three-figure premium short: more than any shipped price asks.
                notice.Say(ShopTexts.NeedBoth, 88888, 888);
                m_Kit.host.Step();
                float width = metrics.Width(label.text, label.fontSize);
                Assert.True(width <= label.rectTransform.size.X, $"{scene}, {language}: \"{label.text}\" is {width:0} wide in {label.rectTransform.size.X:0}");
            }
        }
        finally { Localization.current.Use("en"); }
    }
}

/// <summary>The shortfall line of the shipped shop hides no row: at every window size it stays clear of
/// the list each tab shows, down to its lowest row.</summary>
public sealed class ShortfallNoticePlaceTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    public static TheoryData<int, int> Sizes
    {
        get { var d = new TheoryData<int, int>(); foreach (var (w, h) in LayoutCases.Sizes) d.Add(w, h); return d; }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_need_more_coins_line_covers_no_row_of_any_tab(int width, int height)
    {
        var renderer = (NullRenderer)m_Kit.world.backends.renderer;
        renderer.width = width;
        renderer.height = height;
        m_Kit.host.input.screenWidth = width;
        m_Kit.host.input.screenHeight = height;
        m_Kit.Profile(0, 0);
        m_Kit.Open();
        var shop = m_Kit.Shop;
        var notice = m_Kit.world.FindFirst<ShopNotice>();
        foreach (var (tab, open, list) in new (string, Action, Component)[] { ("power-ups", shop.OpenItemList, shop.itemList),
            ("premium", shop.OpenPremiumList, shop.premiumList), ("themes", shop.OpenThemeList, shop.themeList), ("accessories", shop.OpenAccessoriesList, shop.accessoriesList) })
        {
            open();
            m_Kit.host.Step(10);
            var rows = list.sceneObject.GetComponentsInChildren<Button>().Where(b => b.sceneObject.activeInHierarchy).ToList();
            Assert.True(rows.Count > 0, $"{tab}: no button in its list");
            // The lowest row scrolled into view, then a price it cannot pay pressed.
            var lowest = rows.OrderBy(b => b.GetComponent<UIRect>().screenRect.y).Last();
            m_Kit.Reveal(lowest.GetComponent<UIRect>());
            m_Kit.host.Step();
            ShopNotice.Shortfall(m_Kit.world, 5000, 0);
            m_Kit.host.Step();
            Assert.True(notice.isShown, tab);
            var line = notice.panel.GetComponent<UIRect>().screenRect;
            var shown = list.GetComponent<UIRect>().screenRect;
            Assert.True(line.y >= 0 && line.yMax <= height, $"{tab} at {width}x{height}: the line at {line} is off the screen");
            Assert.False(line.Overlaps(shown), $"{tab} at {width}x{height}: the line at {line} covers the rows shown in {shown}");
            foreach (var b in rows)
                Assert.False(line.Overlaps(b.GetComponent<UIRect>().screenRect), $"{tab} at {width}x{height}: the line covers {b.sceneObject.name}");
        }
    }
}
