
namespace HordeRunner.Runner.Host;

/// <summary>Plays the whole game through the player's own input: presses start on the title screen,
/// skips or plays the tutorial, starts runs from the menu, runs them, answers the revive offer, then
/// runs again or goes back to the menu. It reads the screen through the world and clicks the
/// centres of buttons it found by what they do.</summary>
public sealed class AutoplayBot
{
    readonly World m_World;
    readonly ScriptedInput m_Input;
    readonly HostOptions m_Options;
    readonly AutoplayButtons m_Buttons;
    readonly AutoplayPilot m_Pilot;
    readonly AutoplayRandom m_Random;
    readonly AutoplayShopper m_Shopper;
    readonly AutoplayCharacterBuyer m_CharacterBuyer;
    bool m_ShopVisited;
    string m_Phase = "";
    int m_PhaseSince;
    int m_ReleaseAt = -1;
    int m_NextClickAt;
    int m_RunsStarted;
    int m_InventoryLookAt;
    readonly AutoplayRewards m_Rewards;
    readonly AutoplayRewards.Click m_RewardClick;
    int m_Frame;

    /// <summary>Frames a person takes to look at a new screen before pressing anything.</summary>
    public const int ReadingFrames = 30;
    /// <summary>With <c>--after-run mix</c>, every this many runs the bot goes back to the menu instead of running again.</summary>
    public const int RunsPerMenuVisit = 3;

    public AutoplayBot(World world, ScriptedInput input, HostOptions options)
    {
        m_World = world;
        m_Input = input;
        m_Options = options;
        m_Buttons = new AutoplayButtons(world);
        m_Random = new AutoplayRandom(options.seed ?? 1);
        m_Pilot = new AutoplayPilot(input, m_Random);
        m_Rewards = new AutoplayRewards(options.adOffers == "take");
        // The wheel's draws follow the session's seed, as each run's track does.
        RouletteController.SetRandomSeed(unchecked((options.seed ?? 1) * 104729 + 17));
        m_RewardClick = (component, method) => TryClick(m_Frame, component, method);
        m_Shopper = new AutoplayShopper(world, input, m_Buttons);
        m_CharacterBuyer = new AutoplayCharacterBuyer(world, m_Buttons);
    }

    public string phase => m_Phase;
    /// <summary>Off, the bot still plays the screens but no longer steers in runs.</summary>
    public bool steer = true;
    public AutoplayPilot pilot => m_Pilot;

    public void BeforeFrame(int frame)
    {
        if (m_ReleaseAt >= 0)
        {
            if (frame >= m_ReleaseAt) { m_Input.PointerUp(); m_ReleaseAt = -1; }
            return;
        }
        string now = AutoplayScreens.Phase(m_World);
        if (now != m_Phase)
        {
            m_Phase = now;
            m_PhaseSince = frame;
            m_Buttons.Invalidate();
            if (now == AutoplayScreens.Loadout) m_Rewards.NewVisit();
            Log.Info($"autoplay: state {now} at frame {frame}");
        }

        // An advert covers everything: close it once its close button is offered and, for a rewarded
        // video, once it has been watched to the end (closing earlier forfeits the reward).
        if (AdvertWatched() && TryClick(frame, "LocalAdScreen", "Close")) return;
        // A notice of a newer version covers the title and menu until it is closed, as a player would.
        if (now != AutoplayScreens.Run && TryClick(frame, nameof(VersionPanel), nameof(VersionPanel.Close))) return;

        switch (now)
        {
            case AutoplayScreens.Title:
                if (frame - m_PhaseSince <= ReadingFrames) break;
                // A fresh profile first asks for the usage terms, as it would a player.
                if (TryClick(frame, nameof(LicenceDisplayer), nameof(LicenceDisplayer.Accepted))) break;
                TryClick(frame, nameof(StartButton), nameof(StartButton.StartGame));
                break;
            case AutoplayScreens.Loadout:
                if (frame - m_PhaseSince <= ReadingFrames) break;
                if (m_Options.tutorial == "skip" && TryClick(frame, nameof(LoadoutState), "SkipTutorial")) break;
                m_Frame = frame;
                if (PickTheme()) break;
                if (m_Rewards.Act(m_RewardClick)) break;
                // A runner it can pay for is bought before the next run, as a player saving up for one would.
                if (frame >= m_NextClickAt && m_World.time.frameCount % 6 == 0 && m_CharacterBuyer.FromMenu(m_RunsStarted) is { } shop)
                {
                    Click(frame, shop, "character shop");
                    break;
                }
                var track = TrackManager.instance;
                if (track != null && track.initialized && TryClick(frame, nameof(LoadoutState), nameof(LoadoutState.StartGame)))
                    SeedNextRun(track);
                break;
            case AutoplayScreens.Run:
                // A careless player (asked for with --steer-seconds) stops looking ahead after a while.
                m_Pilot.enabled = steer && (m_Options.steerSeconds <= 0 || frame - m_PhaseSince < m_Options.steerSeconds * 60f);
                PlayRun(frame);
                break;
            case AutoplayScreens.Shop:
                if (frame - m_PhaseSince <= ReadingFrames || frame < m_NextClickAt || m_World.time.frameCount % 6 != 0) break;
                var pick = m_Shopper.Next();
                if (pick != null) Click(frame, pick, "shop");
                break;
            case AutoplayScreens.Characters:
                if (frame - m_PhaseSince <= ReadingFrames || frame < m_NextClickAt || m_World.time.frameCount % 6 != 0) break;
                var press = m_CharacterBuyer.InShop();
                if (press != null) Click(frame, press, "character shop");
                break;
            case AutoplayScreens.Revive:
                if (frame - m_PhaseSince > ReadingFrames) AnswerRevive(frame);
                break;
            case AutoplayScreens.GameOver:
                if (frame - m_PhaseSince <= ReadingFrames * 3) break;
                // After each run the bot spends what it earned, as a player would.
                if (!m_ShopVisited)
                {
                    if (TryClick(frame, nameof(GameOverState), nameof(GameOverState.GoToStore))) { m_ShopVisited = true; m_Shopper.Reset(); }
                    break;
                }
                bool toMenu = m_Options.afterRun == "menu" || (m_Options.afterRun == "mix" && m_RunsStarted % RunsPerMenuVisit == 0);
                if (toMenu ? TryClick(frame, nameof(GameOverState), nameof(GameOverState.GoToLoadout))
                           : TryClick(frame, nameof(GameOverState), nameof(GameOverState.RunAgain)))
                {
                    if (!toMenu) SeedNextRun(TrackManager.instance);
                }
                break;
        }
    }

    static bool AdvertWatched()
    {
        var ad = (PlatformServices.ads as HordeRunner.Game.Platform.Local.LocalAdNetwork)?.currentAd;
        return ad == null || !ad.rewardedVideo || ad.watched;
    }

    /// <summary>With --theme, the profile gets that theme and the menu picks it; true while it changes.</summary>
    bool PickTheme()
    {
        var profile = PlayerData.instance;
        if (m_Options.theme == null || profile == null || !(GameManager.instance?.topState is LoadoutState loadout)) return false;
        if (profile.usedTheme >= 0 && profile.usedTheme < profile.themes.Count && profile.themes[profile.usedTheme] == m_Options.theme) return false;
        // A name no theme has would be written into the save and warned about on every start.
        if (ThemeDatabase.loaded && ThemeDatabase.GetThemeData(m_Options.theme) == null)
        {
            Log.Warning("autoplay: no theme " + m_Options.theme + "; one of " + string.Join(", ", ThemeDatabase.dictionary.Keys) + ". The profile keeps its own.");
            m_Options.theme = null;
            return false;
        }
        if (!profile.themes.Contains(m_Options.theme)) profile.themes.Add(m_Options.theme);
        profile.usedTheme = profile.themes.IndexOf(m_Options.theme);
        loadout.ChangeTheme(0);
        Log.Info("autoplay: theme " + m_Options.theme);
        return true;
    }

    /// <summary>Every run the bot starts gets a track seed from the bot's seed, so a seeded session repeats.</summary>
    void SeedNextRun(TrackManager track)
    {
        m_RunsStarted++;
        m_ShopVisited = false;
        if (track != null) track.trackSeed = unchecked((m_Options.seed ?? 1) * 7919 + m_RunsStarted);
    }

    const int k_PromptReadingFrames = 30;
    int m_PromptSeenAt = -1;

    void PlayRun(int frame)
    {
        var track = TrackManager.instance;
        var c = track?.characterController;
        if (c == null) return;
        if (track.isTutorial && TryClick(frame, nameof(GameState), "FinishTutorial")) return;
        if (track.isTutorial && track.isPaused && c.tutorialWaitingForValidation) { TutorialMove(frame, c); return; }
        // A learner past the first step keeps to the lane and makes the move the prompt asks for
        // when the run stops for it; dodging round the obstacle would teach nothing.
        if (track.isTutorial && c.currentTutorialLevel >= 1) return;
        if (PauseOnce(frame, track)) return;
        if (c.inventory != null && c.isRunning && c.inventory.CanBeUsed(c) && frame >= m_InventoryLookAt)
        {
            // Looked for now and then: a person glances at the button, not every frame.
            m_InventoryLookAt = frame + 30;
            if (TryClick(frame, null, nameof(CharacterInputController.UseInventory))) return;
        }
        m_Pilot.Tick(m_World, track, c);
    }

    int m_PausedRun = -1, m_PausedAt;
    /// <summary>Seconds the bot keeps the pause menu open.</summary>
    public const float PauseSeconds = 2f;

    /// <summary>With <c>--pause-after S</c>, S seconds into each run the bot opens the pause menu with its
    /// button and resumes a moment later; true while it does.</summary>
    bool PauseOnce(int frame, TrackManager track)
    {
        if (m_Options.pauseAfter <= 0 || track.isTutorial) return false;
        if (m_PausedRun != m_RunsStarted)
        {
            if (frame - m_PhaseSince < m_Options.pauseAfter * 60f || !track.isMoving) return false;
            if (TryClick(frame, nameof(GameStateButtons), nameof(GameStateButtons.Pause))) { m_PausedRun = m_RunsStarted; m_PausedAt = frame; }
            return true;
        }
        if (!track.isPaused) return false;
        if (frame - m_PausedAt >= PauseSeconds * 60f) TryClick(frame, nameof(GameStateButtons), nameof(GameStateButtons.Resume));
        return true;
    }

    // Paced on the bot's own frame count, as the clicks are: the world's count runs ahead of it, and
    // pacing a move on that one kept the FINISH click waiting for ever.
    void TutorialMove(int frame, CharacterInputController c)
    {
        // A person reads the prompt before acting on it.
        if (m_PromptSeenAt < 0) m_PromptSeenAt = frame;
        if (frame < m_PromptSeenAt + k_PromptReadingFrames || frame < m_NextClickAt) return;
        m_PromptSeenAt = -1;
        switch (c.currentTutorialLevel)
        {
            // The way the prompt names, as a player reads it.
            case 0: m_Input.Press(c.tutorialFreeSide < 0 || (c.tutorialFreeSide == 0 && c.currentLane == 2) ? Key.Left : Key.Right); break;
            case 1: m_Input.Press(Key.Up); break;
            case 2 or 3: m_Input.Press(Key.Down); break;
            // The last panel asks for no move, only its FINISH button.
            default: return;
        }
        m_NextClickAt = frame + 20;
    }

    void AnswerRevive(int frame)
    {
        switch (m_Options.revive)
        {
            case "ad" when TryClick(frame, nameof(GameState), "ShowRewardedAd"): return;
            case "premium" when TryClick(frame, nameof(GameState), "PremiumForLife"): return;
        }
        // Declined, or the chosen way is not offered: end the run.
        TryClick(frame, nameof(GameState), nameof(GameState.GameOver));
    }

    bool TryClick(int frame, string component, string method)
    {
        if (frame < m_NextClickAt) return false;
        // Clicks fall on frames in step with the fixed physics clock (5 steps every 6 frames), so a
        // run started after a scene load of any length steps the same way and a seeded session repeats.
        if (m_World.time.frameCount % 6 != 0) return false;
        // Screens built as templates reach their state through a relay named after it.
        var b = m_Buttons.FindPressable(component, method) ?? m_Buttons.FindPressable(component + "Buttons", method);
        if (b == null) return false;
        Click(frame, b, method);
        return true;
    }

    void Click(int frame, Button b, string what)
    {
        m_Input.PointerDown(AutoplayButtons.Centre(b));
        m_ReleaseAt = frame + 1;
        m_NextClickAt = frame + 10;
        Log.Info($"autoplay: click {what} at frame {frame}");
    }
}
