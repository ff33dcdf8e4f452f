
namespace HordeRunner.Game.App;

/// <summary>The title screen's start button: creates the profile, counts the start, opens the game.</summary>
public class StartButton : Component
{
    [Dependency(optional = true)] readonly SceneController m_SceneController;
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    [Dependency] readonly PlayerData m_Profile;
    public Label label;

    static readonly int[] s_CountedStarts = { 2, 5, 10, 15, 20, 25, 30 };

    protected override void OnFirstFrame() => m_SceneController?.SetSceneInitializeProgress(1);

    public void StartGame()
    {
        PlayerData.Create();
        var data = m_Profile;
        if (label != null) label.SetKey("title.loading");
        var button = GetComponent<Button>();
        if (button != null) button.interactable = false;

        if (data.ftueLevel == 0)
        {
            data.ftueLevel = 1;
            data.Save();
            EngineAnalytics.service.FirstInteraction("start_button_pressed");
        }

        data.openedGame += 1;
        data.Save();

        var services = m_GameServices;
        if (Array.IndexOf(s_CountedStarts, data.openedGame) >= 0)
            services?.SendStats("opened_game_x" + data.openedGame, Array.Empty<AnalyticsParam>());
        else if (data.openedGame > 34)
            services?.SendStats("opened_game_x35_and_more", Array.Empty<AnalyticsParam>());

        m_SceneController?.Load(SceneController.Scenes.Main);
    }
}
