using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Screens;

/// <summary>The shipped game brought to its main menu, with the level built behind it.</summary>
public sealed class MenuHost : IDisposable
{
    public readonly GameTestHost host = new();

    public MenuHost()
    {
        host.world.scenes.LoadSceneNow("Boot");
        host.StepUntil(() => host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        host.AnalyticsReady();
        host.AcceptTermsIfAsked();
        host.Click("TitleCanvas/Start");
        WaitForMenu();
    }

    public PlayerData profile => PlayerData.instance;
    public LoadoutState loadout => (LoadoutState)GameManager.instance.FindState("Loadout");
    public SceneObject canvas => host.world.Find("LoadoutCanvas");
    public SceneObject Ui(string path) => canvas.Find(path) ?? throw new Xunit.Sdk.XunitException("no " + path);
    public T Ui<T>(string path) where T : Component => Ui(path).GetComponent<T>();

    public void WaitForMenu() => host.StepUntil(() => GameManager.instance?.topState is LoadoutState && TrackManager.instance != null
        && TrackManager.instance.initialized && !SceneController.instance.loaderCanvas.activeSelf
        && loadout.runButton.interactable, 15, "the menu with the level built");

    /// <summary>Waits for the level behind the menu to be torn down and built again.</summary>
    public void WaitForRebuild()
    {
        host.StepUntil(() => !TrackManager.instance.initialized, 5, "the level to be torn down");
        WaitForMenu();
    }

    /// <summary>Leaves the tutorial offer behind, as a returning player would have.</summary>
    public void SkipTutorial()
    {
        if (Ui("TutorialBlocker").activeSelf) Click("TutorialBlocker/Card/Skip");
    }

    /// <summary>Shows the menu again after the profile was changed behind its back.</summary>
    public void Reenter()
    {
        GameManager.instance.SwitchState("Loadout");
        WaitForRebuild();
    }

    public void Click(string path) => host.Click("LoadoutCanvas/" + path);

    public string[] Events() => host.analytics.Names();

    public void Dispose() => host.Dispose();
}
