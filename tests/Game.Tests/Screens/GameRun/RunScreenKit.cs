using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>The shipped game brought to the menu, with helpers to start a run, die and reach the
/// revive offer or the summary screen.</summary>
public sealed class RunScreenKit : IDisposable
{
    public readonly GameTestHost host = new();

    public GameState game => (GameState)GameManager.instance.FindState("Game");
    public GameOverState over => (GameOverState)GameManager.instance.FindState("GameOver");
    public TrackManager track => TrackManager.instance;
    public CharacterInputController character => track.characterController;
    public PlayerData profile => PlayerData.instance;
    public AState top => GameManager.instance.topState;

    public void Dispose() => host.Dispose();

    public SceneObject Hud(string path) => (path == "" ? game.canvas : game.canvas.Find(path)) ?? throw new Xunit.Sdk.XunitException("no " + path);
    public SceneObject Summary(string path) => (path == "" ? over.canvas : over.canvas.Find(path)) ?? throw new Xunit.Sdk.XunitException("no " + path);
    public string HudText(string path) => Hud(path).GetComponent<Label>().text;
    public string SummaryText(string path) => Summary(path).GetComponent<Label>().text;

    public RunScreenKit ToMenu()
    {
        host.world.scenes.LoadSceneNow("Boot");
        host.StepUntil(() => host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        host.AnalyticsReady();
        host.AcceptTermsIfAsked();
        host.Click("TitleCanvas/Start");
        host.StepUntil(() => GameManager.instance != null && TrackManager.instance != null && TrackManager.instance.initialized
            && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu with the level built");
        profile.tutorialDone = true;
        return this;
    }

    /// <summary>Starts a run from the menu; an invincible runner keeps running until told to die.</summary>
    public void StartRun(bool invincible = true, bool waitForMove = true)
    {
        GameManager.instance.SwitchState("Game");
        character.CheatInvincible(invincible);
        if (waitForMove) host.StepUntil(() => track.isMoving, 8, "the countdown to end");
    }

    /// <summary>Takes the last life and waits out the 2 s before the revive offer.</summary>
    public void Die()
    {
        character.currentLife = 0;
        host.StepUntil(() => game.isFinished, 1, "the death to be noticed");
        host.StepUntil(() => top is GameOverState || game.gameOverPopup.activeSelf, 4, "the revive offer or the summary");
    }

    /// <summary>Dies, declines the revive and waits for the summary's counters to finish.</summary>
    public void DieToSummary(Action beforeDecline = null)
    {
        Die();
        beforeDecline?.Invoke();
        host.Click("GameCanvas/GameOverPopup/Panel/Decline");
        Xunit.Assert.IsType<GameOverState>(top);
    }
}
