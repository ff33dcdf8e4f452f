using System.Collections;
using HordeRunner.Game.Screens.RunScreen;

namespace HordeRunner.Game.Screens;

/// <summary>The run screen's pieces, added to its object the first time they are needed, and the
/// screen's operations that are theirs.</summary>
public partial class GameState
{
    RunHud m_Hud;
    KillCombo m_KillCombo;
    PowerupIcons m_Powerups;
    RunBanner m_Banner;
    RunPause m_Pause;
    ResumeCountdown m_ResumeCountdown;
    KnockOut m_KnockOut;
    ReviveOffer m_Revive;
    RunTutorial m_Tutorial;
    TutorialPromptPanel m_Prompt;
    RunChoices m_Choices;

    internal RunHud hud => m_Hud ?? AddParts().m_Hud;
    internal KillCombo killCombo => m_KillCombo ?? AddParts().m_KillCombo;
    internal PowerupIcons powerups => m_Powerups ?? AddParts().m_Powerups;
    internal RunBanner banner => m_Banner ?? AddParts().m_Banner;
    internal RunPause pausing => m_Pause ?? AddParts().m_Pause;
    internal ResumeCountdown resumeCountdown => m_ResumeCountdown ?? AddParts().m_ResumeCountdown;
    internal KnockOut knockOut => m_KnockOut ?? AddParts().m_KnockOut;
    internal ReviveOffer revive => m_Revive ?? AddParts().m_Revive;
    internal RunTutorial tutorial => m_Tutorial ?? AddParts().m_Tutorial;
    internal TutorialPromptPanel prompt => m_Prompt ?? AddParts().m_Prompt;
    internal RunChoices choices => m_Choices ?? AddParts().m_Choices;

    // Made with the screen, so the first run allocates no pieces.
    protected override void OnCreate() => AddParts();

    GameState AddParts()
    {
        if (m_Hud != null) return this;
        m_Hud = Part<RunHud>();
        m_KillCombo = Part<KillCombo>();
        m_Powerups = Part<PowerupIcons>();
        m_Banner = Part<RunBanner>();
        m_Pause = Part<RunPause>();
        m_ResumeCountdown = Part<ResumeCountdown>();
        m_KnockOut = Part<KnockOut>();
        m_Revive = Part<ReviveOffer>();
        m_Tutorial = Part<RunTutorial>();
        m_Prompt = Part<TutorialPromptPanel>();
        m_Choices = Part<RunChoices>();
        return this;
    }

    T Part<T>() where T : RunScreenPart, new()
    {
        var part = new T();
        part.Attach(this);
        sceneObject.AddComponent(part);
        return part;
    }

    // The heads-up display.
    public bool distanceZoneCanUpdate => hud.distanceZoneCanUpdate;
    public HighscoreEntry closestHighScore => hud.closestHighScore;
    protected void UpdateUI() => hud.UpdateUI();
    protected IEnumerator ShowDistanceZone(int value, string labelKey) => hud.ShowDistanceZone(value, labelKey);
    protected void HideDistanceZone(int value, string labelKey) => hud.HideDistanceZone(value, labelKey);
    /// <summary>Same text as <see cref="PlayerData.GetValueWithLeadZero"/>, formatted without a new string.</summary>
    public static void SetLeadZero(Label label, int value, int maxDigit) => RunHud.SetLeadZero(label, value, maxDigit);

    /// <summary>A zombie was killed: climbs the combo messages while kills come less than 2 s apart.</summary>
    public void ZombieKill() => killCombo.ZombieKill();
    public int comboKills => killCombo.comboKills;

    // Power-ups.
    public IReadOnlyList<PowerupIcon> powerupIcons => powerups.icons;
    /// <summary>Removes the active power-up icons and silences the power-up sound.</summary>
    public void ClearPowerup() => powerups.Clear();
    /// <summary>The on-screen button of the held power-up.</summary>
    public void UseInventory() => character?.AskForInventory();

    // Pause and resume.
    public bool isPaused => pausing.isPaused;
    public bool resumeCountingDown => resumeCountdown.countingDown;
    /// <summary>Freezes the run; with <paramref name="displayMenu"/> the pause menu opens.</summary>
    public void Pause(bool displayMenu) => pausing.Pause(displayMenu);
    public void Resume() => pausing.Resume();

    // The revive offer.
    public bool reviveChoiceMade => revive.choiceMade;
    public bool reviveTimerRunning => revive.timerRunning;
    public void PremiumForLife() => revive.PremiumForLife();
    public void ShowRewardedAd() => revive.ShowRewardedAd();
    /// <summary>The offer declined: the run ends.</summary>
    public void GameOver() => revive.Decline();

    // The tutorial.
    public int tutorialClearedObstacles => tutorial.tutorialClearedObstacles;
    public bool countingObstacles => tutorial.countingObstacles;
    public int tutorialObstacleIndex => tutorial.tutorialObstacleIndex;
    protected void TutorialCheckObstacleClear() => tutorial.TutorialCheckObstacleClear();
    /// <summary>The button on the tutorial's last panel: pays the starter gift and goes to the menu.</summary>
    public void FinishTutorial() => tutorial.FinishTutorial();
}
