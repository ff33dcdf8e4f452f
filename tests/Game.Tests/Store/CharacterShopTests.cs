
namespace HordeRunner.Game.Tests.Store;

public sealed class CharacterShopTests : IDisposable
{
    readonly ShopKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    /// <summary>
    /// Screen, Grid and Tile search the world on each use, so they stay valid after the scene has
    /// been opened again.
    /// </summary>
    CharacterShopUI Screen => m_Kit.world.FindFirst<CharacterShopUI>();
    NewShopCharacterList Grid => m_Kit.world.FindFirst<NewShopCharacterList>();
    CharacterEntry Tile(string name) => m_Kit.Rows<CharacterEntry>().First(t => t.character.characterName == name);

    void Choose(string name)
    {
        m_Kit.Press(Tile(name).button);
        // Both conditions are needed: isLoadingCharacter may be false before the new load has
        // begun, and the name shows that the right model arrived.
        m_Kit.host.StepUntil(() => !Screen.isLoadingCharacter && Screen.shownCharacter == name, 5, "the preview of " + name);
    }

    [Fact]
    public void The_grid_opens_on_the_character_in_use_drawn_live_by_the_preview_camera()
    {
        m_Kit.Profile(0, 0);
        m_Kit.Open("Characters");
        m_Kit.host.StepUntil(() => Screen.previewModel != null && !Screen.isLoadingCharacter, 5, "the preview");
        // Sorted by name, so the test does not depend on the order of the tiles.
        Assert.Equal(new[] { "Kid", "Medic", "Ranger" }, m_Kit.Rows<CharacterEntry>().Select(t => t.character.characterName).OrderBy(n => n));
        Assert.All(m_Kit.Rows<CharacterEntry>(), t => Assert.Same(t.character.icon, t.icon.sprite));
        Assert.Equal("Kid", Grid.selectedCharacter.characterName);
        Assert.Equal("SELECTED", Grid.selectButtonText.text);
        // The character in use cannot be selected again, so its button is disabled.
        Assert.False(Grid.selectButton.IsInteractable());
        Assert.True(Tile("Kid").active.activeSelf);
        // The tile in use has its icon faded to an alpha of 112 / 255, about 0.44.
        Assert.Equal(112 / 255f, Tile("Kid").icon.color.a, 3);
        Assert.Equal("Kid", Screen.charNameDisplay.text);

        // The model stands on the "UI" layer, which only the preview camera draws, into the picture on the panel.
        int ui = LayerMask.NameToLayer("UI");
        var model = Screen.previewModel;
        Assert.Equal(Vec3.Zero, model.transform.localPosition);
        // Compares the direction the model faces and not the quaternions, because q and -q
        // describe the same rotation.
        var facing = Vec3.Transform(Vec3.UnitZ, model.transform.rotation);
        var expected = Vec3.Transform(Vec3.UnitZ, MathX.Euler(0, 200, 0));
        Assert.True(Vec3.Distance(facing, expected) < 1e-3f, "turned 200 degrees about the vertical");
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(ui, r.sceneObject.layer));
        var cameras = m_Kit.world.FindAll<Camera>();
        var preview = Assert.Single(cameras, c => c.targetTexture != null);
        // The mask must equal the single bit of the UI layer, so the preview camera draws nothing
        // else; the next check makes sure the other cameras leave that layer out.
        Assert.Equal(1 << ui, preview.cullingMask);
        Assert.All(cameras.Where(c => c != preview), c => Assert.False(LayerMask.Contains(c.cullingMask, ui)));
        Assert.NotSame(preview, Camera.GetMain(m_Kit.world));
        // Collects the UI draw commands to prove that the camera's texture really reaches the
        // screen, at more than 100 units wide.
        var drawn = new List<UiDrawCommand>();
        UiRenderer.Collect(m_Kit.world, drawn);
        Assert.Contains(drawn, d => ReferenceEquals(d.renderTexture, preview.targetTexture) && d.size.X > 100);
    }

    [Fact]
    public void Each_tile_shows_its_runner_by_name_and_in_its_own_colours()
    {
        m_Kit.Profile(0, 0);
        m_Kit.Open("Characters");
        m_Kit.host.StepUntil(() => Screen.previewModel != null && !Screen.isLoadingCharacter, 5, "the preview");
        var tiles = m_Kit.Rows<CharacterEntry>().ToList();
        Assert.Equal(3, tiles.Count);
        foreach (var t in tiles)
        {
            string name = t.character.characterName;
            Assert.Equal(name, t.nameLabel.text);
            Assert.Equal(name, t.portrait.shownCharacter);
            Assert.True(t.portrait.head.isActiveAndEnabled && t.portrait.body.isActiveAndEnabled, name);
            // The icon component is disabled while the portrait is shown, though its sprite is
            // still set.
            Assert.False(t.icon.enabled, "the generic icon gives way to the portrait of " + name);
        }
        // Told apart at a glance: no two runners wear the same shirt.
        Assert.Equal(3, tiles.Select(t => t.portrait.body.color).Distinct().Count());
        var drawn = new List<UiDrawCommand>();
        UiRenderer.Collect(m_Kit.world, drawn);
        Assert.Contains(drawn, d => d.kind == UiDrawKind.Text && d.label?.text == "Ranger");
        Assert.Contains(drawn, d => d.source == tiles.First(t => t.character.characterName == "Medic").portrait.body);
    }

    // Offsets from the shipped Medic's prices (coins and premium).
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-1, 0, false)]
    [InlineData(0, -1, false)]
    [InlineData(1, -1000, false)]
    public void A_character_is_bought_only_when_every_balance_covers_its_prices(int coinsOff, int premiumOff, bool buys)
    {
        var medic = m_Kit.Runner("Medic");
        int cost = medic.cost, premiumCost = medic.premiumCost;
        Assert.True(cost > 0 && premiumCost > 0, "the Medic is sold for both currencies");
        int coins = Math.Max(0, cost + coinsOff), premium = Math.Max(0, premiumCost + premiumOff);
        m_Kit.Profile(coins, premium);
        m_Kit.Open("Characters");
        Choose("Medic");
        Assert.Equal(cost + " ", Grid.selectButtonText.text);
        Assert.Equal(premiumCost + " ", Grid.premiumPriceText.text);
        Assert.True(Grid.coinIcon.activeSelf && Grid.premiumIcon.activeSelf);
        Assert.Equal(buys, Grid.selectedAffordable);
        Assert.True(Grid.selectButton.IsInteractable(), "a price not covered still takes a press");

        m_Kit.Press(Grid.selectButton);
        var saved = m_Kit.Saved();
        Assert.Equal((buys ? coins - cost : coins, buys ? premium - premiumCost : premium), (saved.coins, saved.premium));
        Assert.Equal(buys, saved.characters.Contains("Medic"));
        Assert.Equal(buys ? "Medic" : "Kid", saved.characters[saved.usedCharacter]);
        Assert.Equal(buys ? "SELECTED" : cost + " ", Grid.selectButtonText.text);
        Assert.Equal(buys ? 2 : 0, m_Kit.analytics.spent.Count);
        if (buys) Assert.Equal(("Medic", "non_consumable"), (m_Kit.analytics.acquired.Single().itemId, m_Kit.analytics.acquired.Single().itemType));
    }

    [Fact]
    public void An_owned_character_is_selected_without_a_purchase_and_survives_a_restart()
    {
        // Ranger is put straight into the owned list and both balances are 0, so the button can
        // only select.
        m_Kit.Profile(0, 0, p => p.characters.Add("Ranger"));
        m_Kit.Open("Characters");
        Choose("Ranger");
        Assert.Equal("SELECT", Grid.selectButtonText.text);
        Assert.False(Grid.coinIcon.activeSelf || Grid.premiumIcon.activeSelf);
        m_Kit.Press(Grid.selectButton);
        Assert.Equal("SELECTED", Grid.selectButtonText.text);
        Assert.Empty(m_Kit.analytics.acquired);
        Assert.True(Tile("Ranger").active.activeSelf);
        Assert.False(Tile("Kid").active.activeSelf);

        // With the profile dropped from memory, the reopened shop has to find Ranger in the save
        // file.
        PlayerData.DiscardInstance();
        m_Kit.Open("Characters");
        m_Kit.host.StepUntil(() => Screen.shownCharacter == "Ranger", 5, "the preview");
        Assert.Equal("Ranger", Grid.selectedCharacter.characterName);
    }

    [Fact]
    public void The_preview_ends_on_the_last_tile_chosen_and_an_unknown_name_does_not_block_it()
    {
        m_Kit.Profile(0, 0);
        m_Kit.Open("Characters");
        m_Kit.host.StepUntil(() => !Screen.isLoadingCharacter, 5, "the first preview");

        Screen.ChangeDisplayCharacterByName("Nobody");
        m_Kit.host.Step(3);
        // A failed lookup must clear the loading flag, or the later choices would wait forever.
        Assert.False(Screen.isLoadingCharacter);
        Assert.True(m_Kit.host.log.Contains(LogLevel.Warning, "Nobody"));

        // Two choices in one frame: the second arrives while the first is loading.
        Grid.ChangeCharacter(CharacterDatabase.GetCharacter("Ranger"));
        Grid.ChangeCharacter(CharacterDatabase.GetCharacter("Medic"));
        // Ranger may finish first, but loading only counts as over once the later choice, Medic,
        // is on show.
        m_Kit.host.StepUntil(() => !Screen.isLoadingCharacter, 5, "the previews");
        Assert.Equal("Medic", Screen.shownCharacter);
        Assert.Equal("Medic", Screen.charNameDisplay.text);
        m_Kit.host.Step();
        // Runs one frame after loading ends: the container must then hold the shown model alone,
        // with nothing left over from Kid or Ranger.
        Assert.Same(Screen.previewModel, Assert.Single(Screen.characterContainer.transform.children).sceneObject);
    }

    [Fact]
    public void The_character_shop_open_event_names_the_player_and_the_character_in_use()
    {
        m_Kit.Profile(321, 4);
        m_Kit.world.scenes.LoadSceneNow("Characters");
        // Analytics becomes ready only after the scene is loaded, so the event has to arrive even
        // though the shop opened first.
        m_Kit.host.AnalyticsReady();
        m_Kit.host.StepUntil(() => m_Kit.host.analytics.Names().Contains("character_shop_open"), 5, "character_shop_open");
        var e = m_Kit.host.analytics.events.First(x => x.name == "character_shop_open");
        // The first parameter is left out; the rest start with the 321 coins and 4 premium of the
        // profile and end with the character in use.
        Assert.Equal(new object[] { 321L, 4L, "default", "Kid" }, e.p.Skip(1).Select(x => x.value));
        Assert.Equal(new[] { "soft" }, m_Kit.analytics.storesOpened);
    }
}
