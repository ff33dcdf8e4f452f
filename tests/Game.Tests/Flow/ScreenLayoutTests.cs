using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>Walks the shipped game through its screens and pop-ups at four window sizes in every language and reports
/// every text that leaves its rectangle, every widget cut by the window and every unintended overlap.</summary>
public sealed class ScreenLayoutTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    /// <summary>
    /// xUnit builds a new instance of the class for each window size, so faults from one size do
    /// not carry over to the other.
    /// </summary>
    readonly List<string> m_Problems = new();
    public void Dispose() => m_Host.Dispose();

    World world => m_Host.world;
    /// <summary>
    /// Looked up at each access, because the track is waited for only after Start is clicked; a
    /// field filled at construction would miss it.
    /// </summary>
    TrackManager track => TrackManager.instance;
    GameState game => (GameState)GameManager.instance.FindState("Game");

    /// <summary>
    /// The renderer and the input each hold a window size. They are set alike so that pointer
    /// positions and the laid-out screen agree. The cast throws if the host runs on another
    /// renderer.
    /// </summary>
    void Size(int width, int height)
    {
        var renderer = (NullRenderer)world.backends.renderer;
        renderer.width = width;
        renderer.height = height;
        m_Host.input.screenWidth = width;
        m_Host.input.screenHeight = height;
    }

    void Check(string screen)
    {
        // An exact repeat of a text is dropped, so the count in the final message is of distinct
        // texts.
        foreach (var p in LayoutCheck.Problems(world, screen))
            if (!m_Problems.Contains(p)) m_Problems.Add(p);
    }

    [Theory]
    [MemberData(nameof(LayoutCases.All), MemberType = typeof(LayoutCases))]
    public void Every_screen_and_pop_up_reads_cleanly(int width, int height, string language)
    {
        Size(width, height);
        Localization.current.Use(language);
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.Step(30);
        Check("title with the usage terms");
        m_Host.AcceptTermsIfAsked();
        m_Host.Step(10);
        Check("title");

        m_Host.Click("TitleCanvas/Start");
        m_Host.StepUntil(() => GameManager.instance != null && track != null && track.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        m_Host.Step(30);
        Check("menu with the tutorial offer");
        m_Host.Click("LoadoutCanvas/TutorialBlocker/Card/Skip");
        m_Host.Step(10);
        Check("menu");
        // A returning player's menu: every selector on the runner panel, under the runner in 3D.
        var owner = m_Host.profile();
        owner.consumables[Consumable.ConsumableType.COIN_MAG] = 2;
        if (!owner.themes.Contains("Night")) owner.themes.Add("Night");
        owner.AddAccessory("Kid:Cap");
        var loadout = (LoadoutState)GameManager.instance.FindState("Loadout");
        loadout.PopulatePowerup();
        loadout.ChangeCharacter(owner.usedCharacter);
        m_Host.Step(30);
        var panel = world.Find("LoadoutCanvas").Find("LeftPanel");
        Assert.True(panel.Find("AccessorySelect").activeInHierarchy && panel.Find("ThemeSelect").activeInHierarchy && panel.Find("PowerupSelect").activeInHierarchy);
        Check("menu with every selector");

        MenuPopUp("LoadoutCanvas/RightPanel/Missions", "missions");
        MenuPopUp("LoadoutCanvas/RightPanel/HighScores", "high scores");
        MenuPopUp("LoadoutCanvas/DailyBoard", "daily board, empty");
        FillDailyBoard();
        MenuPopUp("LoadoutCanvas/DailyBoard", "daily board, full");
        m_Host.Click("LoadoutCanvas/RouletteButton");
        m_Host.Step(30);
        Check("lucky wheel");
        var wheel = world.FindFirst<RouletteController>();
        m_Host.Click("LoadoutCanvas/RoulettePopup/Card/Spin");
        m_Host.StepUntil(() => !wheel.isSpinning && wheel.prizeText != null && wheel.prizeText.sceneObject.activeInHierarchy, 20, "the wheel's prize");
        m_Host.Step(10);
        Check("lucky wheel prize");
        wheel.Close();
        m_Host.Step(10);
        m_Host.Click("LoadoutCanvas/TopBar/Settings");
        m_Host.Step(30);
        Check("settings");
        m_Host.Click("SceneController/PopupCanvas/SettingsPopup/Panel/More");
        m_Host.Step(30);
        Check("more settings");
        world.Find("OptionsPopup").GetComponent<OptionsPanel>().Back();
        m_Host.Step(10);
        m_Host.Click("SceneController/PopupCanvas/SettingsPopup/Panel/DeleteData");
        m_Host.Step(30);
        Check("data reset confirmation");
        world.FindFirst<DataDeleteConfirmation>()?.Deny();
        CloseTopPopUps();
        m_Host.Press(Key.Escape);
        m_Host.Step(20);
        Check("exit pop-up");
        CloseTopPopUps();

        m_Host.ads.RaiseBannerLoaded();
        m_Host.Click("LoadoutCanvas/Run");
        track.characterController.CheatInvincible(true);
        m_Host.StepSeconds(1.5f);
        Check("run countdown");
        m_Host.StepUntil(() => track.isMoving, 8, "the run");
        m_Host.StepSeconds(2f);
        Check("run");
        game.ZombieKill();
        m_Host.StepSeconds(0.6f);
        Check("run with a kill message");
        // The combo's longer messages, each kill within the two seconds of the last.
        for (int combo = 2; combo <= 4; combo++)
        {
            game.ZombieKill();
            m_Host.StepSeconds(0.6f);
            Check("run with kill message " + combo);
        }
        // The pickup banner of each power-up, once the kill message has gone.
        m_Host.StepSeconds(2f);
        foreach (var key in new[] { "Invincibility", "Score2Multiplier", "ExtraLife", "CoinMagnet" })
        {
            var powerup = world.Instantiate(world.content.LoadTemplate(key), Vec3.Zero, Quat.Identity).GetComponent<Consumable>();
            CharacterCollider.AnnouncePickup(MessageController.Type.POWERUP, powerup);
            m_Host.StepSeconds(0.6f);
            Assert.Equal(Localization.current.Get(powerup.nameKey).ToUpperInvariant(), world.FindFirst<MessageController>().powerUpTitle.text);
            Check("pickup banner of " + key);
            world.Destroy(powerup.sceneObject);
            m_Host.StepSeconds(3f);
        }
        m_Host.StepSeconds(2f);
        m_Host.Press(Key.Escape);
        m_Host.Step(10);
        Check("pause menu");
        game.Resume();
        m_Host.StepSeconds(1f);

        m_Host.profile().SetPremium(5);
        track.characterController.currentLife = 0;
        m_Host.StepUntil(() => game.gameOverPopup.activeSelf, 4, "the revive offer");
        m_Host.Step(10);
        Check("revive offer");
        track.characterController.coins = 120;
        m_Host.Click("GameCanvas/GameOverPopup/Panel/Decline");
        m_Host.StepSeconds(3f);
        Check("summary");
        m_Host.Click("GameOverCanvas/MultiplySection/AddButton");
        m_Host.ads.RaiseRewarded("multiplyRewardedVideo");
        m_Host.ads.RaiseClosed();
        m_Host.StepSeconds(0.5f);
        Check("summary after the coin advert");

        // A new player's first run: the tutorial with its prompts and counter.
        m_Host.profile().tutorialDone = false;
        m_Host.Click("GameOverCanvas/Menu");
        m_Host.StepUntil(() => GameManager.instance.topState is LoadoutState && track.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        m_Host.Click("LoadoutCanvas/TutorialBlocker/Card/Play");
        m_Host.StepUntil(() => track.isMoving, 8, "the tutorial run");
        m_Host.StepSeconds(1f);
        Check("tutorial");
        game.ZombieKill();
        // Checked once it has slid in: on its way it crosses the top row, as it is meant to.
        m_Host.StepSeconds(0.6f);
        Check("tutorial with a kill message");
        m_Host.StepUntil(() => game.sideSlideTuto.activeSelf, 30, "the first tutorial prompt");
        Check("tutorial prompt");

        Assert.True(m_Problems.Count == 0, $"{m_Problems.Count} layout faults at {width}x{height} in {language}:\n" + string.Join("\n", m_Problems));
    }

    /// <summary>
    /// Expects a clear menu and leaves it clear, so calls can follow one another.
    /// </summary>
    void MenuPopUp(string button, string name)
    {
        m_Host.Click(button);
        m_Host.Step(30);
        Check(name);
        CloseTopPopUps();
    }

    /// <summary>Closes whatever pop-up the menu shows, as its own close button would.</summary>
    void CloseTopPopUps()
    {
        foreach (var path in new[] { "LoadoutCanvas/MissionPopup", "LoadoutCanvas/HighscorePanel", "LoadoutCanvas/DailyBoardPanel" })
        {
            var so = FindPath(path);
            if (so != null && so.activeSelf) so.SetActive(false);
        }
        var settings = world.FindFirst<SettingPopup>();
        if (settings != null && settings.sceneObject.activeInHierarchy) settings.Close();
        var controller = SceneController.instance;
        controller?.ClosePopup();
        m_Host.Step(5);
    }

    /// <summary>Ten runs on today's board, with the widest figures a day could give, each with a replay to watch.</summary>
    void FillDailyBoard()
    {
        var store = ReplayStore.Attach(world);
        Directory.CreateDirectory(store.dailyFolder);
        var board = new DailyBoard(m_Host.dataDir);
        var replay = Replays.ReplayFileTests.Rich();
        replay.gameVersion = ReplayVerifier.GameVersion;
        replay.contentHash = ReplayContent.Of(world).hash;
        for (int i = 0; i < DailyBoard.Kept; i++)
        {
            var name = $"layout-{i}.hrr";
            File.WriteAllBytes(Path.Combine(store.dailyFolder, name), ReplayFormat.Write(replay));
            board.Add(DailyRun.today, new DailyBoard.Entry(9_999_999 - i, 99_999.9f, 999, new DateTime(2027, 12, 28, 23, 59, 0, DateTimeKind.Utc), name));
        }
    }

    /// <summary>
    /// Splits at the first slash: "LoadoutCanvas/MissionPopup" looks up LoadoutCanvas in the world,
    /// then MissionPopup beneath it. A missing root gives null, but a path with no slash throws.
    /// </summary>
    SceneObject FindPath(string path)
    {
        var slash = path.IndexOf('/');
        var root = world.Find(path[..slash]);
        return root?.Find(path[(slash + 1)..]);
    }
}

static class HostProfile
{
    /// <summary>
    /// The host argument is ignored: the profile is the static PlayerData.instance, read afresh at
    /// each call, so edits made through it reach the running game.
    /// </summary>
    public static PlayerData profile(this GameTestHost _) => PlayerData.instance;
}
