using HordeRunner.Game.Tests.Progression;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.App;

public sealed class BootFlowTests : IDisposable
{
    /// <summary>
    /// Keeps the reported names in call order, so a test can tell one report from a repeated one.
    /// </summary>
    sealed class Recording : NullEngineAnalyticsBase
    {
        public readonly List<string> firstInteractions = new();
        public override void FirstInteraction(string actionName) => firstInteractions.Add(actionName);
    }

    readonly GameTestHost m_Host = new();
    readonly Recording m_Engine = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the service that was in
    /// place before the recorder replaced it.
    /// </summary>
    readonly IEngineAnalytics m_Previous = EngineAnalytics.service;

    public BootFlowTests() => EngineAnalytics.service = m_Engine;

    public void Dispose()
    {
        EngineAnalytics.service = m_Previous;
        m_Host.Dispose();
    }

    SceneController Controller => SceneController.instance;
    /// <summary>
    /// False while no controller exists, so a wait that polls before Boot has created one goes on
    /// stepping instead of failing on null.
    /// </summary>
    bool CurtainDown => Controller != null && !Controller.loaderCanvas.activeSelf;

    void BootToTitle()
    {
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && CurtainDown, 10, "the title screen");
        m_Host.AnalyticsReady();
    }

    /// <summary>
    /// Needs the title on screen. The terms are dealt with before the click, and the wait also asks
    /// for a GameManager because callers read its top state straight after.
    /// </summary>
    void StartToMain()
    {
        m_Host.AcceptTermsIfAsked();
        m_Host.Click("TitleCanvas/Start");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Main" && CurtainDown && GameManager.instance != null, 10, "the main menu");
    }

    [Fact]
    public void Boot_shows_the_title_then_start_opens_the_main_menu_in_the_loadout_state()
    {
        BootToTitle();
        Assert.Equal(SceneController.Scenes.Start, Controller.currentScene);
        StartToMain();
        Assert.IsType<LoadoutState>(GameManager.instance.topState);
        Assert.True(m_Host.world.Find("LoadoutCanvas").activeInHierarchy);
        Assert.Equal(SceneController.Scenes.Main, Controller.currentScene);
        // Inactive objects are searched too, so a second controller brought in by a scene change
        // would be found even if it were switched off.
        Assert.Single(m_Host.world.FindAll<SceneController>(includeInactive: true));
        Assert.DoesNotContain(m_Host.log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The percentage is cut, not rounded: 0.499 gives 49.9 and shows 49%, where rounding would
    /// show 50%. The loader's value keeps the exact number; only the label loses the fraction.
    /// </summary>
    [Theory]
    [InlineData(0f, "Loading... 0%")]
    [InlineData(0.499f, "Loading... 49%")]
    [InlineData(1f, "Loading... 100%")]
    public void Loader_label_shows_whole_percents(float value, string text)
    {
        var so = m_Host.world.CreateObject("Bar");
        var loader = so.AddComponent<Loader>();
        loader.progressBarLabel = m_Host.world.CreateObject("Text", so.transform).AddComponent<Label>();
        loader.SetValue(value);
        Assert.Equal(text, loader.progressBarLabel.text);
        Assert.Equal(value, loader.value);
    }

    [Fact]
    public void Scene_change_fills_half_the_bar_then_the_scene_fills_the_rest_and_the_curtain_lifts()
    {
        BootToTitle();
        Controller.FadeToScene("Shop");
        float most = 0;
        // The progress is sampled before the scene name is tested, so the step on which the shop
        // becomes active counts towards the maximum as well.
        m_Host.StepUntil(() => { most = MathF.Max(most, Controller.loadedProgress); return m_Host.world.scenes.activeSceneName == "Shop"; }, 5, "the shop scene");
        Assert.True(most <= 0.5f);
        Assert.Equal(0.5f, Controller.loadedProgress, 3);
        // The shop reports its own readiness on its first frame; ask again to see the two halves.
        Controller.SetSceneInitializeProgress(0.3f);
        // The scene's own progress fills the upper half of the bar: 0.5 + 0.3 / 2 = 0.65, and a
        // progress of 1 gives 0.5 + 0.5 = 1.
        Assert.Equal(0.65f, Controller.loader.value, 3);
        Controller.SetSceneInitializeProgress(1);
        Assert.Equal(1f, Controller.loader.value, 3);
        // The two waits bracket the fade: the curtain is still active 0.3 s after the bar is full
        // and gone by 0.5 s.
        m_Host.StepSeconds(0.3f);
        Assert.True(Controller.loaderCanvas.activeSelf, "still fading after 0.3 s");
        m_Host.StepSeconds(0.2f);
        Assert.False(Controller.loaderCanvas.activeSelf);
    }

    /// <summary>
    /// One press does two things when the settings are open: it closes them and brings up the exit
    /// question. ClosePopup then has to switch off the whole pop-up canvas, not just the panel.
    /// </summary>
    [Fact]
    public void Back_key_opens_the_exit_popup_in_the_menu_and_closes_the_settings()
    {
        BootToTitle();
        StartToMain();
        Controller.OpenSettingsPopup();
        Assert.True(Controller.settingsPopup.isOpen);
        m_Host.Press(Key.Escape);
        Assert.True(Controller.exitConfirmationPopup.activeSelf);
        Assert.False(Controller.settingsPopup.isOpen);
        Controller.ClosePopup();
        Assert.False(Controller.canvas.activeSelf);
    }

    /// <summary>
    /// The key toggles the pop-up. The second press must close it without leaving Main, and the
    /// third shows that closing it this way leaves the key working. activeInHierarchy is used
    /// because a panel can be on itself while its canvas is off.
    /// </summary>
    [Fact]
    public void Back_key_closes_the_exit_popup_it_opened()
    {
        BootToTitle();
        StartToMain();
        m_Host.Press(Key.Escape);
        Assert.True(Controller.exitConfirmationPopup.activeInHierarchy);
        m_Host.Step();
        m_Host.Press(Key.Escape);
        Assert.False(Controller.exitConfirmationPopup.activeInHierarchy);
        Assert.False(Controller.canvas.activeSelf);
        Assert.Equal("Main", m_Host.world.scenes.activeSceneName);
        m_Host.Step();
        m_Host.Press(Key.Escape);
        Assert.True(Controller.exitConfirmationPopup.activeInHierarchy);
    }

    [Theory]
    [InlineData("Game")]
    [InlineData("GameOver")]
    public void Back_key_does_nothing_during_a_run_or_on_the_game_over_screen(string state)
    {
        BootToTitle();
        StartToMain();
        GameManager.instance.SwitchState(state);
        m_Host.Press(Key.Escape);
        // Thirty more steps give a late reaction the chance to show before the pop-up and the
        // scene are checked.
        m_Host.Step(30);
        Assert.False(Controller.exitConfirmationPopup.activeSelf);
        Assert.Equal("Main", m_Host.world.scenes.activeSceneName);
    }

    /// <summary>
    /// The route is Main, Shop, Characters. Going back to Shop must also set the previous scene to
    /// Main; if it stayed at Characters, the second press would bounce between the two stores and
    /// never reach the menu.
    /// </summary>
    [Fact]
    public void Back_key_in_a_store_returns_where_it_came_from_then_to_main()
    {
        BootToTitle();
        StartToMain();
        GameManager.instance.FindState("Loadout").GetComponent<LoadoutState>().GoToStore();
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Shop" && CurtainDown, 10, "the shop");
        Controller.Load(SceneController.Scenes.Characters);
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Characters" && CurtainDown, 10, "the character shop");

        m_Host.Press(Key.Escape);
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Shop" && CurtainDown, 10, "back in the shop");
        Assert.Equal(SceneController.Scenes.Main, Controller.previousScene);
        m_Host.Press(Key.Escape);
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Main" && CurtainDown, 10, "back in main");
    }

    [Fact]
    public void Back_to_main_leaves_current_and_previous_at_main()
    {
        BootToTitle();
        StartToMain();
        Controller.Load(SceneController.Scenes.Shop);
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Shop" && CurtainDown, 10, "the shop");
        Controller.BackToMain();
        // Checked before any step: both fields change when the return is requested, not when the
        // scene has finished loading.
        Assert.Equal(SceneController.Scenes.Main, Controller.currentScene);
        Assert.Equal(SceneController.Scenes.Main, Controller.previousScene);
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Main" && CurtainDown, 10, "main");
    }

    [Fact]
    public void Start_button_counts_starts_and_reports_the_milestones()
    {
        BootToTitle();
        var button = m_Host.world.Find("TitleCanvas").Find("Start").GetComponent<StartButton>();
        // One entry per press, so sent[i] holds the milestone events of press i + 1, or an empty
        // string when there were none.
        var sent = new List<string>();
        for (int press = 1; press <= 36; press++)
        {
            // The host's event list keeps growing, so the count before the press marks where this
            // press's events begin.
            int before = m_Host.analytics.events.Count;
            button.StartGame();
            if (press == 1)
            {
                Assert.Equal("Loading...", button.label.text);
                Assert.False(button.GetComponent<Button>().interactable);
            }
            m_Host.StepSeconds(0.25f);
            sent.Add(string.Join(",", m_Host.analytics.events.Skip(before).Select(e => e.name).Where(n => n.StartsWith("opened_game"))));
            // Each press begins a load of the main scene; stay on the title for the next press.
            m_Host.world.scenes.LoadSceneNow("Start");
            // Loading the title again builds new objects, so the button from the last round can't
            // be pressed again and is looked up afresh.
            button = m_Host.world.Find("TitleCanvas").Find("Start").GetComponent<StartButton>();
        }
        // Thirty-six presses, yet the first interaction is reported once.
        Assert.Equal(new[] { "start_button_pressed" }, m_Engine.firstInteractions);
        Assert.Equal(1, PlayerData.instance.ftueLevel);
        Assert.Equal(36, PlayerData.instance.openedGame);
        // Milestones come at press 2 (index 1) and press 30 (index 29). Press 34 sends nothing,
        // while presses 35 and 36 both send the same open-ended name.
        Assert.Equal("", sent[0]);
        Assert.Equal("opened_game_x2", sent[1]);
        Assert.Equal("", sent[2]);
        Assert.Equal("opened_game_x30", sent[29]);
        Assert.Equal("", sent[33]);
        Assert.Equal("opened_game_x35_and_more", sent[34]);
        Assert.Equal("opened_game_x35_and_more", sent[35]);
    }

    [Fact]
    public void Pausing_the_application_stops_time_and_sound_and_resuming_restores_both()
    {
        BootToTitle();
        StartToMain();
        m_Host.world.SetApplicationPaused(true);
        Assert.Equal(0f, m_Host.world.time.timeScale);
        Assert.True(AudioListener.pause);
        m_Host.world.SetApplicationPaused(false);
        Assert.Equal(1f, m_Host.world.time.timeScale);
        Assert.False(AudioListener.pause);
    }
}
