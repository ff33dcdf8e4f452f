
namespace HordeRunner.Game.App;

public partial class SceneController
{
    protected override void FrameTick()
    {
        // The second settings page takes the back key itself (to close, or to cancel a rebind).
        if (!RunControls.BackPressed(Input) || OptionsPanel.isOpen) return;
        // The controller outlives every main scene: the manager is whichever is there now.
        var gm = world.services.Get<GameManager>();
        // During a run or on the game-over screen the back key belongs to those screens.
        if (gm != null && gm.GetState() != GameManager.State.Menu) return;
        // A second press backs out of the exit pop-up instead of leaving it stuck on screen.
        if (exitPopupOpen) ClosePopup();
        // The title offers to leave too: back there must not start the game.
        else if (m_CurrentScene is Scenes.Main or Scenes.Start) OpenExitPopup();
        else
        {
            Load(m_PreviousScene);
            m_PreviousScene = Scenes.Main;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        AudioListener.pause = paused;
        world.time.timeScale = paused ? 0f : 1f;
    }

    public void OpenSettingsPopup()
    {
        canvas?.SetActive(true);
        settingsPopup?.Open();
        exitConfirmationPopup?.SetActive(false);
    }

    public void OpenExitPopup()
    {
        canvas?.SetActive(true);
        if (settingsPopup != null && settingsPopup.isOpen) settingsPopup.Close();
        exitConfirmationPopup?.SetActive(true);
    }

    public bool exitPopupOpen => exitConfirmationPopup != null && exitConfirmationPopup.activeInHierarchy;

    public void ClosePopup()
    {
        canvas?.SetActive(false);
        if (settingsPopup != null && settingsPopup.isOpen) settingsPopup.Close();
        exitConfirmationPopup?.SetActive(false);
    }

    public void ExitGame() => world.Quit();
}
