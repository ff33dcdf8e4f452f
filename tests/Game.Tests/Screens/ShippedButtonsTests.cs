using HordeRunner.Game.Tests.Support;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Screens;

/// <summary>Every button of the shipped title, menu, run and summary screens, clicked as a player
/// clicks it: its authored calls resolve and the click does what the button is for.</summary>
public sealed class ShippedButtonsTests : IDisposable
{
    readonly RunScreenKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    /// <summary>Where the screen is brought before the click, and what must hold after it.</summary>
    sealed record Row(string screen, string path, Action<RunScreenKit> arrange, Func<RunScreenKit, bool> done, float timeout = 3f);

    static World W(RunScreenKit k) => k.host.world;
    static LoadoutState Loadout(RunScreenKit k) => (LoadoutState)GameManager.instance.FindState("Loadout");
    /// <summary>
    /// Splits at the first slash: "GameCanvas/PauseMenu" finds the root GameCanvas, then PauseMenu
    /// below it. The path therefore needs a slash. activeInHierarchy also demands that the parents
    /// are active.
    /// </summary>
    static bool Active(RunScreenKit k, string path) => W(k).Find(path.Split('/')[0]).Find(path[(path.IndexOf('/') + 1)..]).activeInHierarchy;
    /// <summary>
    /// The scene name alone is not enough: the loader curtain must be down too before the scene
    /// counts as reached.
    /// </summary>
    static bool InScene(RunScreenKit k, string scene) => W(k).scenes.activeSceneName == scene && !SceneController.instance.loaderCanvas.activeSelf;

    /// <summary>
    /// Two different kinds are given so that the arrows can be told apart: Next is expected to land
    /// on COIN_MAG and Previous on INVINCIBILITY. PopulatePowerup then makes the menu take up the
    /// changed profile.
    /// </summary>
    static void GiveTwoPowerups(RunScreenKit k)
    {
        k.profile.consumables[Consumable.ConsumableType.COIN_MAG] = 1;
        k.profile.consumables[Consumable.ConsumableType.INVINCIBILITY] = 1;
        Loadout(k).PopulatePowerup();
    }

    /// <summary>
    /// Adds the theme only when it is absent, so the list gets no duplicate. With two themes and
    /// the first in use, Next goes to index 1 and Previous wraps round to index 1, which is why
    /// both rows expect the same result.
    /// </summary>
    static void GiveTwoThemes(RunScreenKit k)
    {
        if (!k.profile.themes.Contains("Night")) k.profile.themes.Add("Night");
    }

    /// <summary>
    /// With a single accessory both arrows are expected to land on index 0. The character is chosen
    /// again to make the menu notice the accessory, and the selector shows up some steps later,
    /// hence the wait.
    /// </summary>
    static void GiveAccessory(RunScreenKit k)
    {
        k.profile.AddAccessory("Kid:Cap");
        Loadout(k).ChangeCharacter(k.profile.usedCharacter);
        k.host.StepUntil(() => Active(k, "LoadoutCanvas/LeftPanel/AccessorySelect"), 3, "the accessory selector");
    }

    /// <summary>
    /// Coins held before the tutorial reward, written by that row's arrangement and read by its
    /// condition. Sharing it statically works because xunit runs the cases of one class one after
    /// another.
    /// </summary>
    static int s_Before;

    static readonly Row[] s_Rows =
    {
        new("title", "TitleCanvas/Start", null, k => InScene(k, "Main"), 15),
        new("title", "TitleCanvas/Version", null, k => W(k).FindFirst<VersionInfo>().tutorial == 1),

        new("tutorial offer", "LoadoutCanvas/TutorialBlocker/Card/Play", null, k => k.top is GameState),
        new("tutorial offer", "LoadoutCanvas/TutorialBlocker/Card/Skip", null, k => !Active(k, "LoadoutCanvas/TutorialBlocker") && k.profile.tutorialDone),
        new("menu", "LoadoutCanvas/Run", null, k => k.top is GameState),
        new("menu", "LoadoutCanvas/LeftPanel/Character/Runners", null, k => InScene(k, "Characters"), 10),
        new("menu", "LoadoutCanvas/LeftPanel/PowerupSelect/Next", GiveTwoPowerups, k => Loadout(k).powerupToUse == Consumable.ConsumableType.COIN_MAG),
        new("menu", "LoadoutCanvas/LeftPanel/PowerupSelect/Previous", GiveTwoPowerups, k => Loadout(k).powerupToUse == Consumable.ConsumableType.INVINCIBILITY),
        new("menu", "LoadoutCanvas/LeftPanel/ThemeSelect/Next", GiveTwoThemes, k => k.profile.usedTheme == 1),
        new("menu", "LoadoutCanvas/LeftPanel/ThemeSelect/Previous", GiveTwoThemes, k => k.profile.usedTheme == 1),
        new("menu", "LoadoutCanvas/LeftPanel/AccessorySelect/Next", GiveAccessory, k => k.profile.usedAccessory == 0),
        new("menu", "LoadoutCanvas/LeftPanel/AccessorySelect/Previous", GiveAccessory, k => k.profile.usedAccessory == 0),
        new("menu", "LoadoutCanvas/RightPanel/Missions", null, k => Active(k, "LoadoutCanvas/MissionPopup")),
        new("menu", "LoadoutCanvas/RightPanel/HighScores", null, k => Active(k, "LoadoutCanvas/HighscorePanel")),
        new("menu", "LoadoutCanvas/RightPanel/Achievements", null, k => k.host.games.screens.Contains("achievements")),
        new("menu", "LoadoutCanvas/RightPanel/Shop", null, k => InScene(k, "Shop"), 10),
        new("menu", "LoadoutCanvas/RightPanel/SignIn", null, k => k.host.games.pendingSignIn != null || k.host.games.isAuthenticated != s_SignedIn),
        new("menu", "LoadoutCanvas/TopBar/Settings", null, k => SceneController.instance.settingsPopup.isOpen),
        new("menu", "LoadoutCanvas/RouletteButton", null, k => Active(k, "LoadoutCanvas/RoulettePopup")),
        new("menu", "LoadoutCanvas/RewardedAdButton", null, k => k.host.ads.calls.Contains("showRewarded:" + AdMediationController.AdType.REWARDED_VIDEO)),
        new("wheel", "LoadoutCanvas/RoulettePopup/Card/Spin", OpenWheel, k => k.profile.lastSpinTime != "empty" && Wheel(k).isSpinning),
        new("wheel", "LoadoutCanvas/RoulettePopup/Card/SpinAd", OpenWheel, k => k.host.ads.calls.Contains("showRewarded:" + AdMediationController.AdType.ROULETTE_VIDEO)),
        new("wheel", "LoadoutCanvas/RoulettePopup/Card/Close", OpenWheel, k => !Active(k, "LoadoutCanvas/RoulettePopup")),
        new("mission popup", "LoadoutCanvas/MissionPopup/Panel/Close", k => Loadout(k).missionPopup.CallOpen(), k => !Active(k, "LoadoutCanvas/MissionPopup")),
        new("high scores", "LoadoutCanvas/HighscorePanel/Panel/Close", k => Loadout(k).Openleaderboard(), k => !Active(k, "LoadoutCanvas/HighscorePanel")),
        new("high scores", "LoadoutCanvas/HighscorePanel/Panel/Online", k => Loadout(k).Openleaderboard(), k => k.host.games.screens.Contains("leaderboard")),
        new("high scores", "LoadoutCanvas/HighscorePanel/Panel/WatchBest", KeepABestRun, k => ReplayWatch.asked),
        new("menu", "LoadoutCanvas/DailyRun", null, k => k.top is GameState && RunRules.daily(W(k)), 15),
        new("menu", "LoadoutCanvas/DailyBoard", null, k => Active(k, "LoadoutCanvas/DailyBoardPanel")),
        new("daily board", "LoadoutCanvas/DailyBoardPanel/Panel/Close", k => KeepDailyRuns(k, 1), k => !Active(k, "LoadoutCanvas/DailyBoardPanel")),

        new("run", "GameCanvas/WholeUI/PauseButton", null, k => k.track.isPaused && Active(k, "GameCanvas/PauseMenu")),
        new("run", "GameCanvas/WholeUI/InventoryZone/Item", k => k.character.inventory = NewMagnet(k), k => k.character.consumables.Count == 1 && k.character.inventory == null),
        new("pause menu", "GameCanvas/PauseMenu/Panel/Resume", k => k.game.Pause(true), k => !Active(k, "GameCanvas/PauseMenu") && (k.game.resumeCountingDown || !k.track.isPaused)),
        new("pause menu", "GameCanvas/PauseMenu/Panel/Quit", k => k.game.Pause(true), k => k.top is LoadoutState, 10),
        new("tutorial end", "GameCanvas/TutorialCanvas/FinishTuto/Panel/Go", k => { s_Before = k.profile.coins; k.game.finishTuto.SetActive(true); }, k => k.profile.coins == s_Before + 1000),
        new("revive offer", "GameCanvas/GameOverPopup/Panel/AdsForLife", k => k.Die(), k => k.host.ads.calls.Contains("showRewarded:" + AdMediationController.AdType.REVIVE_VIDEO)),
        new("revive offer", "GameCanvas/GameOverPopup/Panel/PremiumForLife", k => { k.profile.SetPremium(5); k.Die(); }, k => k.profile.premium == 2 && k.character.currentLife == 1),
        new("revive offer", "GameCanvas/GameOverPopup/Panel/Decline", k => k.Die(), k => k.top is GameOverState),

        new("summary", "GameOverCanvas/MultiplySection/AddButton", ToSummary, k => k.host.ads.calls.Contains("showRewarded:" + AdMediationController.AdType.MULTIPLY_REWARDED_VIDEO)),
        new("summary", "GameOverCanvas/RewardedAdButton", ToSummary, k => k.host.ads.calls.Contains("showRewarded:" + AdMediationController.AdType.REWARDED_VIDEO)),
        new("summary", "GameOverCanvas/Menu", ToSummary, k => k.top is LoadoutState, 10),
        new("summary", "GameOverCanvas/Again", ToSummary, k => k.top is GameState, 10),
        new("summary", "GameOverCanvas/Shop", ToSummary, k => W(k).scenes.IsLoadedOnTop("Shop"), 10),
        new("summary", "GameOverCanvas/Watch", ToSummary, k => ReplayWatch.asked),

        new("settings", "SceneController/PopupCanvas/SettingsPopup/Panel/Close", k => SceneController.instance.OpenSettingsPopup(), k => !SceneController.instance.settingsPopup.isOpen),
        new("settings", "SceneController/PopupCanvas/SettingsPopup/Panel/More", k => SceneController.instance.OpenSettingsPopup(), k => Active(k, "SceneController/PopupCanvas/OptionsPopup")),
        new("settings", "SceneController/PopupCanvas/SettingsPopup/Panel/Language", k => SceneController.instance.OpenSettingsPopup(), k => Localization.current.language == "de"),
        new("settings", "SceneController/PopupCanvas/SettingsPopup/Panel/DeleteData", k => SceneController.instance.OpenSettingsPopup(), k => Active(k, "SceneController/PopupCanvas/DeleteConfirmation")),
        new("delete confirmation", "SceneController/PopupCanvas/DeleteConfirmation/Panel/Deny", OpenDeleteConfirmation, k => !Active(k, "SceneController/PopupCanvas/DeleteConfirmation") && k.profile.themes.Count > 0),
        new("delete confirmation", "SceneController/PopupCanvas/DeleteConfirmation/Panel/Confirm", k => { k.profile.SetCoins(777); OpenDeleteConfirmation(k); }, k => PlayerData.instance.coins != 777),
        new("exit popup", "SceneController/PopupCanvas/ExitPopup/Panel/No", k => SceneController.instance.OpenExitPopup(), k => !Active(k, "SceneController/PopupCanvas/ExitPopup")),
        new("exit popup", "SceneController/PopupCanvas/ExitPopup/Panel/Yes", k => SceneController.instance.OpenExitPopup(), k => W(k).quitRequested),
    };

    /// <summary>
    /// Sign-in state just before the click. The SignIn row is done when a sign-in is pending or the
    /// state differs from this, so it holds for a player who starts signed in or signed out.
    /// </summary>
    static bool s_SignedIn;

    /// <summary>Each row's replay button on a full daily board plays that row's run.</summary>
    static readonly Row[] s_DailyRows = Enumerable.Range(0, DailyBoard.Kept).Select(i =>
        new Row("daily board", $"LoadoutCanvas/DailyBoardPanel/Panel/Entries/Row{i}/Watch", k => KeepDailyRuns(k, DailyBoard.Kept),
            k => ReplayWatch.Take(W(k))?.result.score == DailyScore(i))).ToArray();

    static IEnumerable<Row> AllRows => s_Rows.Concat(s_DailyRows);

    static int DailyScore(int place) => 5000 - place * 100;

    /// <summary>The day's board holds <paramref name="runs"/> runs of the replays folder, shown over the menu.</summary>
    static void KeepDailyRuns(RunScreenKit k, int runs)
    {
        var store = ReplayStore.Attach(W(k));
        for (int i = runs - 1; i >= 0; i--)
        {
            var r = Replays.ReplayFileTests.Rich();
            // Made by this game on its own content: a replay it can play.
            r.gameVersion = ReplayVerifier.GameVersion;
            r.contentHash = ReplayContent.Of(W(k)).hash;
            r.start.seed = DailyRun.SeedFor(DailyRun.today);
            r.result = r.result with { score = DailyScore(i) };
            store.Keep(r);
        }
        W(k).Find("LoadoutCanvas").Find("DailyBoardPanel").GetComponent<DailyBoardScreen>().Open();
    }

    /// <summary>
    /// Builds the item straight from its template, so the inventory button can be tested without
    /// picking anything up in the run.
    /// </summary>
    static Consumable NewMagnet(RunScreenKit k) =>
        W(k).Instantiate(W(k).content.LoadTemplate("CoinMagnet"), Vec3.Zero, Quat.Identity).GetComponent<Consumable>();

    static RouletteController Wheel(RunScreenKit k) => Loadout(k).inventoryCanvas.Find("RoulettePopup").GetComponent<RouletteController>();

    static void OpenWheel(RunScreenKit k)
    {
        Wheel(k).Open();
        // Its buttons become usable once the clock is known.
        k.host.StepUntil(() => Wheel(k).spinButton.interactable, 2, "the wheel's buttons");
    }

    /// <summary>A best run kept in the replays folder, and the high scores open over the menu.</summary>
    static void KeepABestRun(RunScreenKit k)
    {
        // One this game can play: WATCH BEST is greyed for a run of another version or other content.
        var best = Replays.ReplayFileTests.Rich();
        best.gameVersion = ReplayVerifier.GameVersion;
        best.contentHash = ReplayContent.Shipped.hash;
        best.result = best.result with { frames = 600 };
        best.events.RemoveAll(e => e.frame > 600);
        ReplayStore.Attach(W(k)).Keep(best);
        Loadout(k).Openleaderboard();
    }

    /// <summary>
    /// Needs a run under way, which Bring starts for the summary rows.
    /// </summary>
    static void ToSummary(RunScreenKit k)
    {
        // Coins to triple, or the summary offers no tripling.
        k.character.coins = 12;
        k.DieToSummary();
        // The summary's counters and sections settle before its buttons are pressed.
        k.host.StepSeconds(4f);
    }

    /// <summary>
    /// Goes through the settings popup and its own button, so the confirmation is opened the way a
    /// player opens it.
    /// </summary>
    static void OpenDeleteConfirmation(RunScreenKit k)
    {
        SceneController.instance.OpenSettingsPopup();
        k.host.Click("SceneController/PopupCanvas/SettingsPopup/Panel/DeleteData");
    }

    public static TheoryData<string> Buttons()
    {
        var data = new TheoryData<string>();
        foreach (var r in AllRows) data.Add(r.screen + ": " + r.path);
        return data;
    }

    /// <summary>
    /// Title rows stop before the menu, and the others start from it. Screens without a branch
    /// here, such as the wheel or the settings, get the plain menu and are opened by their row's
    /// arrangement.
    /// </summary>
    void Bring(Row row)
    {
        if (row.screen == "title")
        {
            m_Kit.host.world.scenes.LoadSceneNow("Boot");
            m_Kit.host.StepUntil(() => InScene(m_Kit, "Start"), 10, "the title");
            m_Kit.host.AnalyticsReady();
            m_Kit.host.AcceptTermsIfAsked();
            return;
        }
        m_Kit.ToMenu();
        // Returns before the Skip click below, which would close the very offer these rows test.
        if (row.screen == "tutorial offer") { m_Kit.profile.tutorialDone = false; return; }
        m_Kit.host.Click("LoadoutCanvas/TutorialBlocker/Card/Skip");
        // These screens belong to a run; pausing, dying or showing the tutorial's end is left to
        // the row's arrangement.
        if (row.screen is "run" or "pause menu" or "tutorial end" or "revive offer" or "summary") m_Kit.StartRun();
    }

    [Theory]
    [MemberData(nameof(Buttons))]
    public void The_button_resolves_and_does_its_job(string name)
    {
        var row = AllRows.Single(r => r.screen + ": " + r.path == name);
        Bring(row);
        row.arrange?.Invoke(m_Kit);
        m_Kit.host.Step(2);
        // A menu refreshed by the arrangement may rebuild its level behind the curtain first.
        m_Kit.host.StepUntil(() => !SceneController.instance.loaderCanvas.activeSelf, 10, "the curtain to lift");
        s_SignedIn = m_Kit.host.games.isAuthenticated;
        m_Kit.host.games.pendingSignIn = null;

        var slash = row.path.IndexOf('/');
        var button = m_Kit.host.world.Find(row.path[..slash])?.Find(row.path[(slash + 1)..])?.GetComponent<Button>();
        Assert.True(button != null, $"no button at {row.path}");
        Assert.True(button.isActiveAndEnabled && button.interactable, $"{row.path} cannot be pressed");
        Assert.NotEmpty(button.onClick.calls);
        foreach (var call in button.onClick.calls)
            Assert.True(UiBinding.Find(call, null, out _, out var error) != null, $"{row.path}: {error}");

        // What the pointer meets at the button's centre is the button (or a part of it), not something drawn over it.
        var hit = UiEventSystem.Raycast(m_Kit.host.world, m_Kit.host.ScreenCenter(row.path));
        var hitObject = (hit as Component)?.sceneObject;
        Assert.True(hitObject != null && (hitObject == button.sceneObject || hitObject.transform.IsChildOf(button.transform)),
            $"{row.path} is covered by {hitObject?.path ?? "nothing"}");
        m_Kit.host.Click(row.path);
        m_Kit.host.StepUntil(() => row.done(m_Kit), row.timeout, $"{row.path} to do its job");
    }

    [Fact]
    public void The_table_holds_every_button_with_authored_calls_on_these_screens()
    {
        m_Kit.ToMenu();
        var tabled = AllRows.Select(r => r.path).ToHashSet();
        var roots = new[] { Loadout(m_Kit).inventoryCanvas, m_Kit.game.canvas, m_Kit.over.canvas, SceneController.instance.sceneObject };
        var missing = new List<string>();
        foreach (var root in roots)
        {
            var buttons = new List<Button>();
            root.GetComponentsInChildren(buttons, includeInactive: true);
            foreach (var b in buttons)
                if (b.onClick.calls.Count > 0 && !tabled.Contains(b.sceneObject.path)) missing.Add(b.sceneObject.path);
        }
        Assert.True(missing.Count == 0, "buttons without a row: " + string.Join(", ", missing));
    }
}
