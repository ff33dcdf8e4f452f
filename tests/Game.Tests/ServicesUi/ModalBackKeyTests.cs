using HordeRunner.Engine;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.ServicesUi;

/// <summary>The back key as a player expects it on the shipped title and menu, with the real local ad
/// network and game services: a full-screen panel or advert takes it (and every other key) until it
/// closes, so nothing opens or closes behind it; on the title it offers to leave instead of starting.</summary>
public sealed class ModalBackKeyTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    LocalPlatform m_Platform;

    public void Dispose() => m_Host.Dispose();

    SceneController Controller => SceneController.instance;
    bool CurtainDown => Controller != null && !Controller.loaderCanvas.activeSelf;

    void ToTitle()
    {
        m_Platform = new LocalPlatform(m_Host.dataDir, new GameSettings { adLoadDelaySeconds = 0.5f, interstitialSeconds = 2f });
        m_Platform.advertsWaitForPlayer = true;
        m_Platform.gameServices.userToSignIn = "ada";
        PlatformServices.ads = m_Platform.ads;
        PlatformServices.gameServices = m_Platform.gameServices;
        m_Platform.AttachTo(m_Host.world);
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && CurtainDown, 10, "the title screen");
        m_Host.AnalyticsReady();
        m_Host.AcceptTermsIfAsked();
    }

    void ToMenu()
    {
        ToTitle();
        m_Host.Click("TitleCanvas/Start");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Main" && CurtainDown && GameManager.instance != null, 15, "the main menu");
        PlayerData.instance.tutorialDone = true;
    }

    void Back(int frames = 5)
    {
        m_Host.Press(Key.Escape);
        m_Host.Step(frames);
    }

    [Fact]
    public void Escape_on_the_title_offers_to_leave_and_does_not_start_the_game()
    {
        ToTitle();
        Back(30);
        Assert.Equal("Start", m_Host.world.scenes.activeSceneName);
        Assert.True(CurtainDown, "the title started loading the game");
        Assert.True(Controller.exitPopupOpen, "no \"Leave the horde?\" on Escape");
        Back();
        Assert.False(Controller.exitPopupOpen, "a second Escape backs out of the pop-up");
        Assert.Equal("Start", m_Host.world.scenes.activeSceneName);
    }

    [Fact]
    public void Escape_closes_the_achievements_panel_and_nothing_behind_it()
    {
        ToMenu();
        m_Host.StepUntil(() => m_Platform.gameServices.isAuthenticated, 3, "the sign-in");
        var panel = m_Host.world.FindFirst<LocalAchievementScreen>(includeInactive: true);
        GoogleServicesManager.instance.OpenAchievement();
        m_Host.Step();
        Assert.True(panel.isOpen);
        Back();
        Assert.False(panel.isOpen, "Escape left the achievements panel open");
        Assert.False(Controller.exitPopupOpen, "Escape on the panel also opened \"Leave the horde?\" behind it");
        Back();
        Assert.True(Controller.exitPopupOpen, "once the panel is gone Escape is the menu's again");
    }

    [Fact]
    public void An_interstitial_advert_takes_Escape_until_it_can_be_closed_and_then_Escape_closes_only_it()
    {
        ToMenu();
        var player = m_Host.world.FindFirst<LocalAdScreen>(includeInactive: true);
        AdMediationController.instance.ShowInterstitial();
        m_Host.StepUntil(() => player.isShowing, 5, "the advert");
        Assert.False(player.closeButton.activeSelf);
        Back();
        Assert.True(player.isShowing, "Escape skipped the advert before its countdown");
        Assert.False(Controller.exitPopupOpen, "Escape under the advert opened \"Leave the horde?\" behind it");
        m_Host.StepUntil(() => player.closeButton.activeSelf, 4, "the close button");
        Back();
        Assert.False(player.isShowing, "Escape did not close the advert once it could be closed");
        Assert.False(Controller.exitPopupOpen, "the Escape that closed the advert also opened \"Leave the horde?\"");
    }

    [Fact]
    public void The_fullscreen_row_of_the_settings_page_follows_F11()
    {
        ToMenu();
        Controller.OpenSettingsPopup();
        var options = m_Host.world.FindFirst<OptionsPanel>(includeInactive: true);
        options.Open();   // the first page's MORE
        m_Host.Step();
        Label Row() => options.sceneObject.GetComponentsInChildren<Label>(true).First(l => l.text.StartsWith("Fullscreen"));
        Assert.Equal("Fullscreen (F11): off", Row().text);
        // What F11 does: the window goes fullscreen while the page is open.
        m_Host.world.backends.display.fullscreen = true;
        m_Host.Step(2);
        Assert.Equal("Fullscreen (F11): on", Row().text);
    }
}
