using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Content;

/// <summary>A component's declared needs are met: the lint refuses one no world can give, and the shipped
/// game, played through every screen, never creates a component its world cannot serve.</summary>
public sealed class DependencyLintTests : IDisposable
{
    /// <summary>Something no world registers or makes.</summary>
    public sealed class Oracle { }

    public sealed class AsksTheOracle : Component
    {
        [Dependency] readonly Oracle m_Oracle;
        [Dependency] readonly PlayerData m_Profile;
        public bool ready => m_Oracle != null && m_Profile != null;
    }

    readonly string m_Root = Directory.CreateTempSubdirectory("horde-deps-").FullName;
    public void Dispose() => Directory.Delete(m_Root, true);

    [Fact]
    public void The_lint_names_a_service_that_no_world_provides_and_passes_the_profile()
    {
        ContentTypes.Register(typeof(DependencyLintTests).Assembly);
        Directory.CreateDirectory(Path.Combine(m_Root, "scenes"));
        File.WriteAllText(Path.Combine(m_Root, "catalogue.json"), """{ "assets": { "seer": "seer.json" } }""");
        File.WriteAllText(Path.Combine(m_Root, "seer.json"), """{ "name": "Seer", "children": [ { "name": "Eyes", "components": [ { "type": "AsksTheOracle" } ] } ] }""");
        var problems = ContentLintTests.Lint(m_Root);
        Assert.Contains(problems, p => p.Contains("seer.json") && p.Contains("Eyes/AsksTheOracle.m_Oracle") && p.Contains("needs a Oracle that no world provides"));
        Assert.DoesNotContain(problems, p => p.Contains("m_Profile"));
    }

    [Fact]
    public void Playing_through_every_screen_of_the_shipped_game_leaves_no_need_unmet()
    {
        using var kit = new RunScreenKit().ToMenu();
        kit.StartRun();
        kit.DieToSummary(() => kit.track.worldDistance = 120);
        kit.host.StepSeconds(2f);
        foreach (var scene in new[] { "Shop", "Characters", "Main" })
        {
            kit.host.world.scenes.LoadSceneNow(scene);
            kit.host.StepUntil(() => SceneController.instance != null && SceneController.instance.sceneInitialized
                && !SceneController.instance.loaderCanvas.activeSelf, 15, "the " + scene + " screen");
            kit.host.Step(5);
        }
        var unmet = kit.host.log.Lines.Where(l => l.Text.Contains("and its world has none")).Select(l => l.Text).ToList();
        Assert.True(unmet.Count == 0, string.Join("\n", unmet));
    }
}
