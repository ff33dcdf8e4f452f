using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Controls;

/// <summary>The shipped game played with a gamepad alone: menus by D-pad and A, the run by its buttons,
/// Start to pause, and a pad pulled out mid-run pauses it.</summary>
public sealed class GamepadPlayTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    void Pad(PadButton b, int frames = 10)
    {
        m_Host.input.PadPress(b);
        m_Host.Step(frames);
    }

    GameState game => (GameState)GameManager.instance.FindState("Game");
    TrackManager track => TrackManager.instance;

    [Fact]
    public void Title_menu_and_a_run_work_with_the_gamepad_alone()
    {
        m_Host.input.padConnected = true;
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.Step(10);

        Pad(PadButton.A);                       // ACCEPT, where the focus starts
        Assert.True(PlayerData.instance.licenceAccepted);
        Pad(PadButton.A);                       // START
        m_Host.StepUntil(() => GameManager.instance != null && track != null && track.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        var loadout = (LoadoutState)GameManager.instance.FindState("Loadout");
        Assert.True(loadout.tutorialBlocker.activeSelf);

        Pad(PadButton.DpadRight);               // shows the focus on PLAY TUTORIAL
        Pad(PadButton.DpadRight);               // SKIP
        Pad(PadButton.A);
        Assert.False(loadout.tutorialBlocker.activeSelf);
        Assert.True(PlayerData.instance.tutorialDone);

        m_Host.StepUntil(() => loadout.runButton.IsInteractable(), 5, "the run button");
        m_Host.Step(10);
        Pad(PadButton.A);                       // RUN!, the menu's main action
        Assert.IsType<GameState>(GameManager.instance.topState);
        track.characterController.CheatInvincible(true);
        m_Host.StepUntil(() => track.isMoving, 8, "the countdown to end");

        Pad(PadButton.DpadLeft, 2);
        Assert.Equal(0, track.characterController.currentLane);
        m_Host.input.padStick = new Vec2(0.9f, 0);
        m_Host.Step(3);
        m_Host.input.padStick = Vec2.Zero;
        Assert.Equal(1, track.characterController.currentLane);

        Pad(PadButton.Start);
        Assert.True(track.isPaused);
        Assert.True(game.pauseMenu.activeSelf);
        Pad(PadButton.A);                       // RESUME has the focus
        Assert.False(game.pauseMenu.activeSelf);
        m_Host.StepUntil(() => !game.resumeCountingDown, 4, "the 3-2-1 after resume");
        Assert.False(track.isPaused);

        // Pulled out mid-run: the run pauses with its menu, and the keyboard can carry on.
        m_Host.input.padConnected = false;
        m_Host.Step(2);
        Assert.True(track.isPaused);
        Assert.True(game.pauseMenu.activeSelf);
        m_Host.Press(Key.Enter);
        m_Host.Step(2);
        m_Host.StepUntil(() => !game.resumeCountingDown, 4, "the 3-2-1 after resume");
        Assert.False(track.isPaused);
    }
}
