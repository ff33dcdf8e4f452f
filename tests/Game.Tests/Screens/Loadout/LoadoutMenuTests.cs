using HordeRunner.Game.Tests.Support;
using static HordeRunner.Game.Powerups.Consumable;

namespace HordeRunner.Game.Tests.Screens.Loadout;

/// <summary>The main menu as a player uses it: its buttons, what it shows and what it hands to a run.</summary>
public sealed class LoadoutMenuTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public void Dispose() => m_Menu.Dispose();

    string CountText => m_Menu.loadout.powerupCount.text;

    [Theory]
    [InlineData("Next", new[] { ConsumableType.SCORE_MULTIPLAYER, ConsumableType.EXTRALIFE, ConsumableType.NONE, ConsumableType.SCORE_MULTIPLAYER })]
    [InlineData("Previous", new[] { ConsumableType.EXTRALIFE, ConsumableType.SCORE_MULTIPLAYER, ConsumableType.NONE, ConsumableType.EXTRALIFE })]
    public void The_power_up_selector_steps_over_owned_power_ups_and_none(string button, ConsumableType[] expected)
    {
        // Two types are owned and COIN_MAG has a count of 0, so the selector has three stops:
        // SCORE_MULTIPLAYER, EXTRALIFE and none. The fourth press in each row proves that it wraps
        // round.
        m_Menu.profile.consumables[ConsumableType.SCORE_MULTIPLAYER] = 3;
        m_Menu.profile.consumables[ConsumableType.EXTRALIFE] = 1;
        m_Menu.profile.consumables[ConsumableType.COIN_MAG] = 0;
        m_Menu.SkipTutorial();
        m_Menu.loadout.PopulatePowerup();
        Assert.True(m_Menu.Ui("LeftPanel/PowerupSelect").activeSelf);
        Assert.Equal("empty", CountText);
        Assert.False(m_Menu.loadout.powerupIcon.enabled);

        foreach (var type in expected)
        {
            m_Menu.Click("LeftPanel/PowerupSelect/" + button);
            Assert.Equal(type, m_Menu.loadout.powerupToUse);
            var shown = type == ConsumableType.NONE ? "empty" : m_Menu.profile.consumables[type].ToString();
            Assert.Equal(shown, CountText);
            Assert.Equal(type != ConsumableType.NONE, m_Menu.loadout.powerupIcon.enabled);
            if (type != ConsumableType.NONE) Assert.Same(ConsumableDatabase.GetConsumbale(type).icon, m_Menu.loadout.powerupIcon.sprite);
        }
    }

    [Fact]
    public void After_a_data_reset_the_top_bar_shows_the_new_rank_and_balances()
    {
        m_Menu.profile.rank = 3;
        m_Menu.profile.totalDistance = 30000;
        m_Menu.profile.SetCoins(4321);
        m_Menu.SkipTutorial();
        m_Menu.Reenter();
        Assert.Equal("x4", m_Menu.Ui<Label>("TopBar/Rank/Badge/Value").text);

        m_Menu.Click("TopBar/Settings");
        m_Menu.host.Click("SceneController/PopupCanvas/SettingsPopup/Panel/DeleteData");
        m_Menu.host.Click("SceneController/PopupCanvas/DeleteConfirmation/Panel/Confirm");
        m_Menu.host.Step(5);
        Assert.Equal("x1", m_Menu.Ui<Label>("TopBar/Rank/Badge/Value").text);
        Assert.Equal($"0/{m_Menu.profile.GetNextRankDistance()}", m_Menu.Ui<Label>("TopBar/Rank/Bar/Value").text);
        Assert.Equal("0", m_Menu.Ui<Label>("TopBar/Coins/Value").text);
    }

    [Fact]
    public void A_profile_without_power_ups_hides_the_selector()
    {
        m_Menu.profile.consumables.Clear();
        m_Menu.loadout.PopulatePowerup();
        Assert.False(m_Menu.Ui("LeftPanel/PowerupSelect").activeSelf);
    }

    [Fact]
    public void A_chosen_power_up_goes_into_the_run_and_a_used_up_choice_falls_back_to_none()
    {
        m_Menu.profile.consumables[ConsumableType.COIN_MAG] = 1;
        m_Menu.SkipTutorial();
        var modifier = new Modifier();
        // The modifier is set before the run so its handover can be followed: the game state gets
        // this very object, and the menu then holds a different one.
        m_Menu.loadout.SetModifier(modifier);
        m_Menu.loadout.ChangeConsumable(1);
        Assert.Equal(ConsumableType.COIN_MAG, m_Menu.loadout.powerupToUse);

        m_Menu.Click("Run");
        var game = Assert.IsType<GameState>(GameManager.instance.topState);
        // Taking the last magnet into the run removes its entry instead of leaving a count of 0.
        // The power-up waits in the inventory, switched off.
        Assert.False(m_Menu.profile.consumables.ContainsKey(ConsumableType.COIN_MAG));
        var held = TrackManager.instance.characterController.inventory;
        Assert.IsType<CoinMagnet>(held);
        Assert.False(held.sceneObject.activeSelf);
        Assert.Same(modifier, game.currentModifier);
        Assert.NotSame(modifier, m_Menu.loadout.currentModifier);

        // Quitting hands the unused power-up back; spending it elsewhere leaves the choice empty.
        game.QuitToLoadout();
        Assert.Equal(1, m_Menu.profile.consumables[ConsumableType.COIN_MAG]);
        m_Menu.WaitForMenu();
        Assert.Equal(ConsumableType.COIN_MAG, m_Menu.loadout.powerupToUse);
        // The remembered choice survives the return while one is owned; once the last is consumed,
        // entering the menu again resets it to NONE.
        m_Menu.profile.Consume(ConsumableType.COIN_MAG);
        m_Menu.Reenter();
        Assert.Equal(ConsumableType.NONE, m_Menu.loadout.powerupToUse);
    }

    [Fact]
    public void The_first_run_after_the_tutorial_moves_the_first_time_flow_on_once()
    {
        m_Menu.SkipTutorial();
        Assert.True(m_Menu.profile.tutorialDone);
        // Level 1 with the tutorial done is the state from which the next run moves the flow to 2,
        // and that change is already in the file when the run has opened.
        m_Menu.profile.ftueLevel = 1;

        m_Menu.Click("Run");
        Assert.IsType<GameState>(GameManager.instance.topState);
        Assert.Equal(2, m_Menu.profile.ftueLevel);
        Assert.Equal(2, ReadSavedProfile().ftueLevel);

        ((GameState)GameManager.instance.topState).QuitToLoadout();
        m_Menu.WaitForMenu();
        m_Menu.Click("Run");
        Assert.Equal(2, m_Menu.profile.ftueLevel);
        m_Menu.host.StepSeconds(0.3f);
        Assert.Equal(2, m_Menu.Events().Count(e => e == AnalyticsNames.EventLevelStart));
        Assert.DoesNotContain(AnalyticsNames.EventTutorialBegin, m_Menu.Events());
    }

    [Fact]
    public void A_new_player_starts_the_tutorial_run_or_skips_it()
    {
        m_Menu.profile.ftueLevel = 1;
        Assert.True(m_Menu.Ui("TutorialBlocker").activeSelf);
        m_Menu.Click("TutorialBlocker/Card/Skip");
        Assert.False(m_Menu.Ui("TutorialBlocker").activeSelf);
        Assert.True(ReadSavedProfile().tutorialDone);

        // Skip has marked the tutorial as done in the profile and the file, so the flag is cleared
        // and the menu entered again to bring the blocker back.
        m_Menu.profile.tutorialDone = false;
        m_Menu.Reenter();
        Assert.True(m_Menu.Ui("TutorialBlocker").activeSelf);
        m_Menu.Click("TutorialBlocker/Card/Play");
        Assert.IsType<GameState>(GameManager.instance.topState);
        // A tutorial run does not move the first-time flow on: level 1 stays, unlike in a normal
        // run.
        Assert.Equal(1, m_Menu.profile.ftueLevel);
        m_Menu.host.StepSeconds(0.3f);
        var sent = m_Menu.host.analytics.events.ToArray();
        var skip = Assert.Single(sent, e => e.name == "tutorial_skip");
        // The names are compared in order, and the index 2 below relies on the character being
        // third.
        Assert.Equal(new[] { "username", AnalyticsNames.ParameterLevelName, AnalyticsNames.ParameterCharacter }, skip.p.Select(p => p.name));
        Assert.Equal("Kid", skip.p[2].value);
        Assert.Contains(sent, e => e.name == AnalyticsNames.EventTutorialBegin);
    }

    [Fact]
    public void The_run_button_waits_for_both_catalogues()
    {
        m_Menu.SkipTutorial();
        CharacterDatabase.Unload();
        GameManager.instance.SwitchState("Loadout");
        var run = m_Menu.loadout.runButton;
        int frames = 0;
        // The menu was entered with the character catalogue unloaded, and the button must stay off
        // on each frame until it has loaded. The limit of 600 frames turns a load that never ends
        // into a failure.
        while (!CharacterDatabase.loaded)
        {
            Assert.False(run.interactable);
            m_Menu.host.Step();
            Assert.True(++frames < 600, "the catalogue never loaded");
        }
        // One more frame lets the menu see the loaded catalogue and switch the button on.
        m_Menu.host.Step();
        Assert.True(run.interactable);
    }

    [Theory]
    [InlineData(new[] { "Day" }, false)]
    [InlineData(new[] { "Day", "Night" }, true)]
    public void The_theme_switch_shows_only_with_a_choice(string[] themes, bool shown)
    {
        m_Menu.profile.themes.Clear();
        m_Menu.profile.themes.AddRange(themes);
        m_Menu.host.Step();
        Assert.Equal(shown, m_Menu.Ui("LeftPanel/ThemeSelect").activeSelf);
    }

    [Fact]
    public void The_theme_switch_wraps_and_rebuilds_the_level_in_the_chosen_theme()
    {
        m_Menu.SkipTutorial();
        m_Menu.profile.themes.Add("Night");
        m_Menu.host.Step();
        m_Menu.Click("LeftPanel/ThemeSelect/Next");
        Assert.Equal(1, m_Menu.profile.usedTheme);
        // The profile's index changes at once, but the level takes on the theme when it is
        // rebuilt, so the track is read after the wait.
        m_Menu.WaitForRebuild();
        Assert.Equal("Night", TrackManager.instance.currentTheme.themeName);
        Assert.Equal("Night", m_Menu.Ui<Label>("LeftPanel/ThemeSelect/Name").text);
        // With two themes the index goes 0, 1, 0 on Next, and stepping back from 0 lands on 1
        // again.
        m_Menu.Click("LeftPanel/ThemeSelect/Next");
        Assert.Equal(0, m_Menu.profile.usedTheme);
        m_Menu.loadout.ChangeTheme(-1);
        Assert.Equal(1, m_Menu.profile.usedTheme);
    }

    [Theory]
    [InlineData(0, 0, "x1", "0/500", 0f)]
    [InlineData(0, 250, "x1", "250/500", 0.5f)]
    [InlineData(2, 3000, "x3", "3000/3500", 3000f / 3500f)]
    public void The_rank_badge_shows_rank_and_progress(int rank, int distance, string badge, string progress, float fill)
    {
        m_Menu.profile.rank = rank;
        m_Menu.profile.totalDistance = distance;
        m_Menu.loadout.RefreshMenu();
        // Progress is the total distance over the distance needed for the next rank: 250 of 500
        // fills half the bar, 3000 of 3500 about 0.857.
        Assert.Equal(badge, m_Menu.Ui<Label>("TopBar/Rank/Badge/Value").text);
        Assert.Equal(progress, m_Menu.Ui<Label>("TopBar/Rank/Bar/Value").text);
        Assert.Equal(fill, m_Menu.Ui<Image>("TopBar/Rank/Bar/Fill").fillAmount, 3);
    }

    [Fact]
    public void The_mission_marker_shows_while_a_mission_waits_to_be_claimed()
    {
        var alarm = m_Menu.Ui("RightPanel/Missions/Alarm");
        var m = m_Menu.profile.missions[0];
        m.progress = 0;
        m_Menu.loadout.RefreshMenu();
        Assert.False(alarm.activeSelf);
        // A mission waits to be claimed once its progress reaches max; the marker is read after
        // RefreshMenu has looked at it again.
        m.progress = m.max;
        m_Menu.loadout.RefreshMenu();
        Assert.True(alarm.activeSelf);
    }

    [Fact]
    public void The_menu_shows_the_chosen_character_and_its_icon()
    {
        var kid = CharacterDatabase.GetCharacter("Kid");
        Assert.Equal("Kid", m_Menu.Ui<Label>("LeftPanel/Character/Name").text);
        Assert.Same(kid.icon, m_Menu.loadout.charIconDisplay.sprite);
        Assert.Equal(-1, m_Menu.profile.usedAccessory);
    }

    [Fact]
    public void The_top_bar_follows_the_balances_and_an_unsaved_choice_survives_a_run()
    {
        m_Menu.SkipTutorial();
        m_Menu.profile.SetCoins(1234);
        m_Menu.profile.SetPremium(7);
        m_Menu.profile.Save();
        Assert.Equal("1234", m_Menu.Ui<Label>("TopBar/Coins/Value").text);
        Assert.Equal("7", m_Menu.Ui<Label>("TopBar/Premium/Value").text);

        m_Menu.profile.themes.Add("Night");
        m_Menu.loadout.ChangeTheme(1);
        m_Menu.WaitForRebuild();
        m_Menu.Click("Run");
        ((GameState)GameManager.instance.topState).QuitToLoadout();
        m_Menu.WaitForMenu();
        Assert.Equal(1, m_Menu.profile.usedTheme);
    }

    [Theory]
    [InlineData("achievements", "RightPanel/Achievements")]
    // The online board is one press further, from the high-score list, so the two never stack.
    [InlineData("leaderboard", "RightPanel/HighScores", "HighscorePanel/Panel/Online")]
    public void The_online_buttons_open_the_game_services_screens(string screen, params string[] buttons)
    {
        m_Menu.SkipTutorial();
        foreach (var button in buttons) m_Menu.Click(button);
        Assert.Contains(screen, m_Menu.host.games.screens);
    }

    [Theory]
    [InlineData("RightPanel/Shop", "Shop")]
    [InlineData("LeftPanel/Character/Runners", "Characters")]
    public void The_shop_buttons_open_their_scenes(string button, string scene)
    {
        m_Menu.SkipTutorial();
        m_Menu.Click(button);
        m_Menu.host.StepUntil(() => m_Menu.host.world.scenes.activeSceneName == scene, 10, scene);
    }

    /// <summary>
    /// Values not yet saved are lost by this call: the file is loaded over the live object, which
    /// the menu and the test keep using afterwards.
    /// </summary>
    static PlayerData ReadSavedProfile()
    {
        var live = PlayerData.instance;
        // Reading the file again into the one profile shows what was written.
        PlayerData.Create();
        return live;
    }
}
