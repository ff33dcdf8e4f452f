using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Flow;

public sealed class RunAgainTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void Running_again_from_the_summary_starts_a_fresh_run_that_moves()
    {
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.world.FindFirst<StartButton>().StartGame();
        m_Host.StepUntil(() => TrackManager.instance != null && TrackManager.instance.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        var loadout = (LoadoutState)GameManager.instance.FindState("Loadout");
        loadout.SkipTutorial();
        m_Host.Step(5);
        loadout.StartGame();
        var track = TrackManager.instance;
        // Nobody steers, so the runner is left to crash. Zero lives or the summary ends this wait,
        // and the next one covers any gap between death and summary.
        m_Host.StepUntil(() => GameManager.instance.topState is GameOverState || track.characterController.currentLife <= 0, 200, "the first death");
        var game = (GameState)GameManager.instance.FindState("Game");
        m_Host.StepUntil(() => GameManager.instance.topState is GameOverState, 20, "the summary") ;
        m_Host.StepSeconds(3);
        ((GameOverState)GameManager.instance.topState).RunAgain();
        // The level is rebuilt behind the curtain before the new run takes over.
        m_Host.StepUntil(() => GameManager.instance.topState is GameState, 10, "the new run after the rebuild");
        m_Host.StepUntil(() => track.isMoving, 10, "the second run to start moving");
        // Measured from a reading taken once the second run moves, so distance left from the first
        // cannot satisfy the check: with d0 at 3, the run must pass 8 within two seconds.
        float d0 = track.worldDistance;
        m_Host.StepSeconds(2);
        Assert.True(track.worldDistance > d0 + 5, $"second run went from {d0} to {track.worldDistance}");
        Assert.True(track.characterController.currentLife > 0);
    }
}
