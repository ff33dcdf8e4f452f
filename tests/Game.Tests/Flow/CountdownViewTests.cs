using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>What the camera shows during the countdown of a shipped run: the record flag's arch stands
/// ahead on the street, never across the top of the screen under the HUD.</summary>
public sealed class CountdownViewTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public void Dispose() => m_Menu.Dispose();

    // The HUD's top bar covers the top seventh of the 720-pixel canvas.
    const float k_HudBottomNdc = 1f - 2f * 100f / 720f;

    List<SceneObject> Flags() => m_Menu.host.world.FindAll<MeshRenderer>()
        .Where(r => r.sceneObject.name == "Banner" && r.sceneObject.activeInHierarchy && r.sceneObject.parent?.name == "Flag")
        .Select(r => r.sceneObject.parent).ToList();

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(6)]
    [InlineData(45)]
    public void Through_the_countdown_a_record_flag_stands_ahead_below_the_HUD(int record)
    {
        m_Menu.SkipTutorial();
        // A fresh profile has no record: its first level is the one built for the menu at start.
        if (record >= 0)
        {
            m_Menu.profile.highscores.Add(new HighscoreEntry("", record * 10, record));
            m_Menu.Reenter();
        }
        m_Menu.Click("Run");
        var track = TrackManager.instance;
        m_Menu.host.StepUntil(() => track.timeToStart > 0, 10, "the countdown");
        var camera = Camera.GetMain(m_Menu.host.world);
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * MathX.Deg2Rad);
        // The track shader bends the world down with the square of the depth.
        float bend = WorldCurver.Instance.curveStrength;
        while (track.timeToStart > 0)
        {
            m_Menu.host.Step(10);
            camera.UpdatePlacement(5f);
            var eye = camera.transform.position;
            foreach (var flag in Flags())
            {
                var banner = flag.Find("Banner").transform;
                // The top edge of the banner, seen from the camera.
                var top = banner.position + new Vec3(0, 0.15f, 0) - eye;
                float depth = Vec3.Dot(top, camera.transform.forward);
                if (depth <= camera.nearClipPlane) continue;
                float ndcY = (Vec3.Dot(top, camera.transform.up) - bend * depth * depth) / (depth * tan);
                Assert.True(ndcY < k_HudBottomNdc,
                    $"record {record} m: the flag at {flag.transform.position.Z:0.0} crosses the top of the screen (ndc {ndcY:0.00}) {depth:0.0} ahead of the camera");
            }
        }
        // One flag marks the best distance (none run yet counts as 0) further down the street.
        var marker = Assert.Single(Flags());
        Assert.True(marker.transform.position.Z - track.characterController.transform.position.Z > 20f, $"the flag stands at {marker.transform.position.Z}");
    }
}
