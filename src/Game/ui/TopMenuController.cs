using HordeRunner.Engine;

namespace HordeRunner.Game;

/// <summary>The store scenes' top bar: balances, and the buttons back, close, settings and shop.</summary>
public class TopMenuController : Component
{
    public Label coinText;
    public Label premiumText;
    public Button settingsBtn;
    public Button closeBtn;

    protected override void OnEnable()
    {
        PlayerData.OnSaved += Refresh;
        PlayerData.Create();
        Refresh();
    }

    protected override void OnDisable() => PlayerData.OnSaved -= Refresh;

    void Refresh()
    {
        var data = PlayerData.instance;
        if (data == null) return;
        coinText?.SetNumber(data.coins);
        premiumText?.SetNumber(data.premium);
    }

    public void Close() => SceneController.instance?.BackToMain();

    public void Previous()
    {
        AdMediationController.instance?.ShowInterstitial();
        SceneController.instance?.LoadPrevious();
    }

    public void Settings() => SceneController.instance?.OpenSettingsPopup();

    public void OpenShop() => SceneController.instance?.Load(SceneController.Scenes.Shop);
}
