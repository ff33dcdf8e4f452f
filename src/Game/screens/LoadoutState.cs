using System.Collections;

namespace HordeRunner.Game.Screens;

/// <summary>The main menu in front of every run: rank, character, power-up and theme choice, the
/// missions, the shops and the high scores. The level is built behind it on every visit. The rank and
/// balances, the runner and accessory, the theme and the power-up are panels of their own (loadout/),
/// living on this object; the menu's operations forward to them.</summary>
public partial class LoadoutState : AState
{
    [Dependency(optional = true)] readonly TrackManager m_Track;
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency(optional = true)] readonly MusicPlayer m_Music;
    [Dependency] readonly PlayerData m_Profile;

    // Scene references: public because the scene file (Main.json) sets them by name; code only reads them.
    [Required] public SceneObject inventoryCanvas;
    [Required] public Image charIconDisplay;
    [Required] public Label levelText;
    [Required] public Label levelProgressText;
    [Required] public Image levelProgress;
    [Required] public SceneObject themeSelect;
    [Required] public SceneObject powerupSelect;
    [Required] public Image powerupIcon;
    [Required] public Label powerupCount;
    [Required] public SceneObject missionBtnAlarm;
    [Required] public Button runButton;
    [Required] public Leaderboard leaderboard;
    [Required] public MissionUI missionPopup;
    [Required] public SceneObject tutorialBlocker;
    public AudioClip menuTheme;
    /// <summary>The run's track; the scene's one track manager when not set.</summary>
    public TrackManager trackManager;
    /// <summary>Optional name and picture of the chosen character and theme.</summary>
    public Label charNameDisplay;
    public Label themeNameDisplay;
    public Image themeIconDisplay;
    /// <summary>The top bar's balances.</summary>
    public Label coinText;
    public Label premiumText;
    /// <summary>The accessory selector: shown while the chosen character has owned accessories.</summary>
    public SceneObject accessorySelect;
    public Label accessoryNameDisplay;
    public Image accessoryIconDisplay;

    Modifier m_CurrentModifier = new();
    bool m_StartAsked;

    static readonly int s_BlinkingValue = Shader.PropertyToID("_BlinkingValue");

    public Modifier currentModifier => m_CurrentModifier;
    internal TrackManager track => trackManager != null ? trackManager : m_Track;

    public override string GetName() => "Loadout";

    public override void Enter(AState from)
    {
        m_StartAsked = false;
        // The best run's ghost is made meanwhile, for the next run.
        Ghosts.Of(world).Prepare(world);
        var profile = m_Profile;
        tutorialBlocker?.SetActive(!profile.tutorialDone);
        inventoryCanvas?.SetActive(true);
        missionPopup?.sceneObject.SetActive(false);

        Shader.SetGlobalFloat(s_BlinkingValue, 0f);

        var music = m_Music;
        if (music != null && menuTheme != null) music.SwapBaseStem(menuTheme);

        if (runButton != null) runButton.interactable = false;
        rank.Listen(true);
        powerup.DropIfNotHeld();

        Refresh();
    }

    public override void Exit(AState to)
    {
        missionPopup?.sceneObject.SetActive(false);
        inventoryCanvas?.SetActive(false);
        rank.Listen(false);

        if (to is not GameState game) return;
        game.currentModifier = m_CurrentModifier;
        m_CurrentModifier = new Modifier();
        powerup.HandOver(track?.characterController);
    }

    public override void Tick()
    {
        if (m_StartAsked)
        {
            m_StartAsked = false;
            StartAskedGame();
            return;
        }
        if (runButton != null && !runButton.interactable && ThemeDatabase.loaded && CharacterDatabase.loaded)
            runButton.interactable = true;
        themeSelect?.SetActive(m_Profile.themes.Count > 1);
    }

    /// <summary>The run button: the run starts on the menu's next tick, so every run (a replay's too)
    /// starts at the same point of a frame, whatever pressed the button.</summary>
    public void StartGame() => m_StartAsked = true;

    /// <summary>The first run after the tutorial moves the first-time flow on.</summary>
    void StartAskedGame()
    {
        // The curtain hides the menu while the level is rebuilt; a run cannot start on half a level.
        var tm = track;
        if (tm != null && !tm.initialized) return;

        var profile = m_Profile;
        string eventName;
        if (profile.tutorialDone)
        {
            if (profile.ftueLevel == 1)
            {
                profile.ftueLevel = 2;
                profile.Save();
            }
            eventName = AnalyticsNames.EventLevelStart;
        }
        else eventName = AnalyticsNames.EventTutorialBegin;

        SendMenuEvent(eventName);
        manager.SwitchState("Game");
    }

    /// <summary>The tutorial blocker's skip button.</summary>
    public void SkipTutorial()
    {
        SendMenuEvent("tutorial_skip");
        var profile = m_Profile;
        profile.tutorialDone = true;
        profile.Save();
        tutorialBlocker?.SetActive(false);
    }

    void SendMenuEvent(string eventName)
    {
        var services = m_GameServices;
        if (services == null) return;
        services.SendStats(eventName, new[]
        {
            AnalyticsParam.Text("username", services.userName),
            AnalyticsParam.Text(AnalyticsNames.ParameterLevelName, "default"),
            AnalyticsParam.Text(AnalyticsNames.ParameterCharacter, ChosenCharacterName()),
        });
    }

    internal string ChosenCharacterName()
    {
        var profile = m_Profile;
        int i = profile.usedCharacter;
        return i >= 0 && i < profile.characters.Count ? profile.characters[i] : "";
    }

    /// <summary>DAILY RUN: the level is laid again from the day's seed with the day's runner and theme
    /// (no power-up taken in), then the run starts.</summary>
    public void StartDaily(int seed, string character, string theme)
    {
        var tm = track;
        // Not while the level is being laid or a run is already on its way.
        if (tm == null || !tm.initialized || m_StartAsked) return;
        RunRules.UseDaily(world, character, theme);
        TakeIntoRun(Consumable.ConsumableType.NONE);
        tm.trackSeed = seed;
        RunOnMenu(DailyWhenLaid(tm));
    }

    IEnumerator DailyWhenLaid(TrackManager tm)
    {
        // Waited to its end: the curtain falls first, and the old level stands until it has.
        var laying = tm.StartTask(tm.LoadLevel());
        while (!laying.isDone) yield return null;
        if (tm.initialized) StartGame();
    }

    /// <summary>Replaces the run modifier handed to the next run.</summary>
    public void SetModifier(Modifier modifier) => m_CurrentModifier = modifier;
}
