using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Robustness;

/// <summary>The shipped content with one file broken: the game either goes on (logging the file) or
/// stops with the reason on the curtain and in the log, never waiting for ever.</summary>
public sealed class BrokenContentTests : IDisposable
{
    readonly string m_Content = Directory.CreateTempSubdirectory("horde-broken-content-").FullName;

    public BrokenContentTests() => Copy(Application.contentPath, m_Content);
    public void Dispose() { try { Directory.Delete(m_Content, true); } catch (IOException) { } }

    static void Copy(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    void Break(string file, string how)
    {
        var path = Path.Combine(m_Content, file);
        if (how == "gone") File.Delete(path);
        else if (how == "cut") File.WriteAllText(path, File.ReadAllText(path)[..25]);
        else File.WriteAllText(path, how);
    }

    static string CurtainText(World world) =>
        world.FindAll<Loader>().Where(l => l.sceneObject.activeInHierarchy && l.progressBarLabel != null)
            .Select(l => l.progressBarLabel.text).FirstOrDefault(t => t.StartsWith("Cannot start the game"));

    /// <summary>Boots and starts a game as a player would, stopping early when loading has failed.</summary>
    static void Play(GameTestHost host)
    {
        var world = host.world;
        bool CurtainDown() => SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf;
        world.scenes.LoadSceneNow("Boot");
        host.StepUntil(() => world.fatalError != null || (world.scenes.activeSceneName == "Start" && CurtainDown()), 20, "the title or an error");
        if (world.fatalError != null) return;
        host.AcceptTermsIfAsked();
        host.Click("TitleCanvas/Start");
        host.StepUntil(() => world.fatalError != null
            || (world.scenes.activeSceneName == "Main" && CurtainDown() && TrackManager.instance is { initialized: true }), 20, "the menu or an error");
    }

    [Theory]
    // A scene, a template a scene is made of, or the theme every profile owns: the game stops and says so.
    [InlineData("scenes/Start.json", "[]", true, true)]
    [InlineData("scenes/Main.json", "null", true, true)]
    [InlineData("scenes/Boot.json", "null", true, false)]
    [InlineData("templates/screens/loadout.json", "gone", true, true)]
    [InlineData("templates/run/player.json", "cut", true, true)]
    [InlineData("segments/day/seg_day_start.json", "[]", true, true)]
    [InlineData("themes/day.json", "null", true, true)]
    // A material or a cloud: logged, and the game goes on without it.
    [InlineData("themes/materials/mat_day_road.json", "null", false, false)]
    [InlineData("themes/clouds/cloud_day.json", "[]", false, false)]
    public void A_broken_content_file_is_named_and_either_stops_the_load_with_the_reason_or_lets_the_game_go_on(
        string file, string how, bool stops, bool onCurtain)
    {
        Break(file, how);
        using var host = new GameTestHost(m_Content);
        Play(host);
        var name = Path.GetFileName(file);
        Assert.Contains(host.log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(name));
        if (!stops)
        {
            Assert.Null(host.world.fatalError);
            return;
        }
        Assert.NotNull(host.world.fatalError);
        Assert.Contains(host.log.Lines, l => l.Level == LogLevel.Error && l.Text.StartsWith("The game cannot go on: "));
        if (!onCurtain) return;
        var text = CurtainText(host.world);
        Assert.NotNull(text);
        Assert.Contains(host.world.fatalError, text.Replace('\n', ' '));
    }
}
