using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Settings;

/// <summary>A settings file the game cannot read is played with the defaults and, the first time the
/// player changes a setting, kept beside the new one: what the player had written there is not lost.</summary>
public sealed class DamagedSettingsFileTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    [Theory]
    [InlineData("""{ "server": "http://127.0.0.1:5080", "controls": { "Left": ["J"] """)]
    [InlineData("""[ "not", "an", "object" ]""")]
    public void The_unreadable_file_is_kept_aside_when_the_settings_row_rewrites_it(string damaged)
    {
        var path = Path.Combine(m_Host.dataDir, "settings.json");
        File.WriteAllText(path, damaged);
        // As the host reads it at start.
        PlayerSettings.current = PlayerSettings.Load(m_Host.dataDir);
        PlayerSettings.folder = m_Host.dataDir;

        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.Step(10);
        m_Host.AcceptTermsIfAsked();
        m_Host.Step(5);
        m_Host.Click("TitleCanvas/Start");
        m_Host.StepUntil(() => GameManager.instance != null && TrackManager.instance != null && TrackManager.instance.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        ((LoadoutState)GameManager.instance.FindState("Loadout")).SkipTutorial();
        m_Host.Step(10);
        m_Host.Click("LoadoutCanvas/TopBar/Settings");
        m_Host.Step(30);
        m_Host.Click("SceneController/PopupCanvas/SettingsPopup/Panel/Language");
        m_Host.Step(5);

        var aside = Directory.GetFiles(m_Host.dataDir, "settings.json.damaged-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllText(aside[0]));
        var now = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path));
        Assert.Equal(Localization.current.language, (string)now!["language"]);
        Assert.NotEqual("en", Localization.current.language);
    }
}
