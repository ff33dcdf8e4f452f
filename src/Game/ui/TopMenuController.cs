
namespace HordeRunner.Game.UI;

/// <summary>The menus' top bar: balances, and the buttons back, close, settings and shop.</summary>
public class TopMenuController : Component
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly AdMediationController m_Ads;
    [Dependency] readonly PlayerData m_Profile;
    [Dependency] readonly ProfileSaves m_Saves;
    public Label coinText;
    public Label premiumText;
    public Button settingsBtn;
    public Button closeBtn;

    Action m_OnSaved;
    bool m_Subscribed;

    protected override void OnFirstFrame()
    {
        Refresh();
        var controller = m_SceneController;
        // Close leads back to the menu, so it has no place on the menu itself; settings live there.
        bool inMain = controller == null || controller.isMain;
        closeBtn?.sceneObject.SetActive(!inMain);
        settingsBtn?.sceneObject.SetActive(inMain);
        m_OnSaved ??= Refresh;
        m_Saves.saved += m_OnSaved;
        m_Subscribed = true;
    }

    protected override void OnDestroyed()
    {
        if (m_Subscribed) m_Saves.saved -= m_OnSaved;
        m_Subscribed = false;
    }

    void Refresh()
    {
        var data = m_Profile;
        if (data == null || !isAlive) return;
        coinText?.SetKey("common.number", data.coins);
        premiumText?.SetKey("common.number", data.premium);
    }

    public void Close()
    {
        // A store opened over another screen (the run summary) goes back to that screen.
        if (StoreOverlay.Close(world)) return;
        m_SceneController?.BackToMain();
    }

    public void Previous()
    {
        if (StoreOverlay.Close(world)) return;
        m_Ads?.ShowInterstitial();
        m_SceneController?.LoadPrevious();
    }

    public void Settings() => m_SceneController?.OpenSettingsPopup();

    public void OpenShop() => m_SceneController?.Load(SceneController.Scenes.Shop);
}
