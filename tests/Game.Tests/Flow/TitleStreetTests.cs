using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>The title screen's street shows a runner with the horde behind him, all in front of the camera.</summary>
public sealed class TitleStreetTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void The_title_street_has_the_runner_facing_the_camera_and_a_horde_behind_him()
    {
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        var backdrop = m_Host.world.Find("Backdrop");
        var runner = backdrop.GetComponentInChildren<HordeRunner.Game.Characters.Character>();
        Assert.NotNull(runner);
        var zombies = new List<Obstacle>();
        backdrop.GetComponentsInChildren(zombies);
        var horde = zombies.Where(z => z is ZombieObstacle or ZombieEatingObstacle).ToList();
        Assert.True(horde.Count >= 6, $"{horde.Count} zombies");
        var cam = Camera.GetMain(m_Host.world).transform;
        // The runner faces the camera; every zombie is further down the street than he is.
        Assert.True(Vec3.Dot(runner.transform.forward, cam.position - runner.transform.position) > 0);
        float runnerDepth = Vec3.Dot(runner.transform.position - cam.position, cam.forward);
        Assert.All(horde, z => Assert.True(Vec3.Dot(z.transform.position - cam.position, cam.forward) > runnerDepth));
    }
}
