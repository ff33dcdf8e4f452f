using HordeRunner.Game.Tests.Screens.GameRun;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Controls;

/// <summary>Every shipped screen laid out at the window sizes a desktop player uses: each text the
/// interface draws lies inside the window.</summary>
public sealed class WindowSizeLayoutTests
{
    static List<string> Outside(World world, string screen)
    {
        var commands = new List<UiDrawCommand>();
        UiRenderer.Collect(world, commands);
        int w = world.backends.renderer.width, h = world.backends.renderer.height;
        var bad = new List<string>();
        foreach (var c in commands)
        {
            // Shapes and texts without a label are passed over; the report needs the label for its
            // text and path.
            if (c.kind != UiDrawKind.Text || c.label == null) continue;
            var b = c.bounds;
            // One pixel of slack on each side: in an 800 wide window a text ending at 801 passes
            // and one ending at 802 is reported.
            if (b.x < -1 || b.y < -1 || b.x + b.width > w + 1 || b.y + b.height > h + 1)
                bad.Add($"{screen}: '{c.label.text}' at {b.x:0},{b.y:0} {b.width:0}x{b.height:0} ({c.label.sceneObject.path})");
        }
        return bad;
    }

    [Theory]
    [MemberData(nameof(LayoutCases.All), MemberType = typeof(LayoutCases))]
    public void Every_screen_keeps_its_text_inside_the_window(int width, int height, string language)
    {
        using var kit = new RunScreenKit();
        Localization.current.Use(language);
        var renderer = (NullRenderer)kit.host.world.backends.renderer;
        renderer.width = width;
        renderer.height = height;
        kit.host.input.screenWidth = width;
        kit.host.input.screenHeight = height;
        var world = kit.host.world;
        var bad = new List<string>();

        kit.host.world.scenes.LoadSceneNow("Boot");
        kit.host.StepUntil(() => world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        kit.host.AnalyticsReady();
        kit.host.Step(30);
        bad.AddRange(Outside(world, "title with terms"));
        kit.host.AcceptTermsIfAsked();
        kit.host.Click("TitleCanvas/Start");
        kit.host.StepUntil(() => GameManager.instance != null && TrackManager.instance != null && TrackManager.instance.initialized
            && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        kit.host.Step(30);
        bad.AddRange(Outside(world, "menu with the tutorial offer"));
        kit.profile.tutorialDone = true;
        ((LoadoutState)GameManager.instance.FindState("Loadout")).tutorialBlocker.SetActive(false);

        SceneController.instance.OpenSettingsPopup();
        kit.host.Step(20);
        bad.AddRange(Outside(world, "settings"));
        kit.host.Click("PopupCanvas/SettingsPopup/Panel/More");
        kit.host.Step(20);
        bad.AddRange(Outside(world, "more settings"));
        world.Find("OptionsPopup").GetComponent<OptionsPanel>().Back();
        SceneController.instance.ClosePopup();
        SceneController.instance.OpenExitPopup();
        kit.host.Step(20);
        bad.AddRange(Outside(world, "exit question"));
        SceneController.instance.ClosePopup();

        kit.StartRun();
        kit.host.StepSeconds(2);
        bad.AddRange(Outside(world, "run"));
        kit.game.Pause(true);
        kit.host.Step(20);
        bad.AddRange(Outside(world, "pause"));
        kit.game.Resume();
        kit.Die();
        kit.host.Step(20);
        bad.AddRange(Outside(world, "revive offer"));
        kit.host.Click("GameCanvas/GameOverPopup/Panel/Decline");
        kit.host.StepSeconds(4);
        bad.AddRange(Outside(world, "summary"));

        Assert.True(bad.Count == 0, language + ":\n" + string.Join("\n", bad));
    }
}
