using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>The shipped game played through its screens: title, menu, a run, death, game over.</summary>
public sealed class PlayableRunTests : IDisposable
{
    readonly GameTestHost m_Host = new();

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Returns once the loading curtain is inactive, with the tutorial offer still covering the
    /// menu; the caller dismisses it. The terms are dealt with before Start is clicked.
    /// </summary>
    void ToMenu()
    {
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.AcceptTermsIfAsked();
        m_Host.Click("TitleCanvas/Start");
        m_Host.StepUntil(() => GameManager.instance != null && TrackManager.instance != null && TrackManager.instance.initialized
            && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu with the level built");
    }

    [Fact]
    public void A_click_on_the_menu_while_the_loading_curtain_lifts_works()
    {
        // The start is spelled out here because ToMenu waits until the curtain has gone, too late
        // for this test.
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.AcceptTermsIfAsked();
        m_Host.Click("TitleCanvas/Start");
        var curtain = SceneController.instance.loaderImage;
        // Half lifted: the menu and its tutorial offer show through, and a player clicks what he sees.
        m_Host.StepUntil(() => TrackManager.instance != null && TrackManager.instance.initialized
            && curtain.sceneObject.activeInHierarchy && curtain.alpha < 0.6f, 15, "the curtain lifting off the menu");
        var offer = m_Host.world.Find("LoadoutCanvas").Find("TutorialBlocker");
        // The offer has to be up before the click, or finding it closed afterwards would prove
        // nothing.
        Assert.True(offer.activeSelf);
        m_Host.Click("LoadoutCanvas/TutorialBlocker/Card/Skip");
        Assert.False(offer.activeSelf, "the click on SKIP was swallowed by the lifting curtain");
        // It was still up when the click landed.
        Assert.True(curtain.alpha > 0f && curtain.sceneObject.activeInHierarchy);
    }

    [Fact]
    public void A_run_started_from_the_menu_lays_track_moves_the_character_and_ends_on_game_over()
    {
        ToMenu();
        var track = TrackManager.instance;
        Assert.NotNull(track.characterController.character);
        // A new player sees the tutorial offer over the menu first.
        Assert.True(m_Host.world.Find("LoadoutCanvas").Find("TutorialBlocker").activeSelf);
        // The offer is dismissed first, as it lies over the Run button.
        m_Host.Click("LoadoutCanvas/TutorialBlocker/Card/Skip");
        m_Host.Click("LoadoutCanvas/Run");
        Assert.IsType<GameState>(GameManager.instance.topState);
        m_Host.StepUntil(() => track.isMoving, 6, "the countdown to end");
        m_Host.StepSeconds(2f);
        // Distance, laid segments and height are read together: a runner that stood still, ran out
        // of track or fell through the ground would each fail one of them.
        Assert.True(track.worldDistance > 5, $"ran {track.worldDistance}");
        Assert.True(track.spawnedSegments >= 5, $"segments {track.spawnedSegments}");
        Assert.True(track.characterController.transform.position.Y > -0.5f, "stands on the ground");

        // Left alone, the runner meets an obstacle sooner or later.
        m_Host.StepUntil(() => GameManager.instance.topState is GameOverState, 120, "the game-over screen");
        Assert.True(m_Host.world.Find("GameOverCanvas").activeInHierarchy);
        // Looks at the whole log since the host started, so an error logged during loading fails
        // the test too.
        Assert.DoesNotContain(m_Host.log.Lines, l => l.Level == LogLevel.Error);
    }
}
