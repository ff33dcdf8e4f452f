
namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>The bottom banner during a run: never in the tutorial or over the pause menu, and the
/// runner and the HUD's lower rows stay above it.</summary>
public sealed class RunBannerTests : IDisposable
{
    // The banner strip's height on the 1280×720 canvas, and the room left above it for the runner's feet and its shadow.
    const float k_BannerHeight = 90f, k_Room = 60f;

    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    string LastBannerCall => m_Kit.host.ads.calls.LastOrDefault(c => c is "displayBanner" or "hideBanner");
    float ZoneY(string path) => m_Kit.Hud(path).GetComponent<UIRect>().anchoredY;

    [Theory]
    [InlineData(false, "displayBanner", 170f)]
    [InlineData(true, "hideBanner", 10f)]
    public void A_run_shows_the_banner_except_in_the_tutorial_and_lifts_the_lower_hud_above_it(bool tutorial, string call, float zoneY)
    {
        m_Kit.host.ads.RaiseBannerLoaded();
        m_Kit.profile.tutorialDone = !tutorial;
        m_Kit.StartRun(waitForMove: !tutorial);
        m_Kit.host.Step();
        Assert.Equal(tutorial, m_Kit.track.isTutorial);
        Assert.Equal(call, LastBannerCall);
        Assert.Equal(zoneY, ZoneY("WholeUI/PowerupZone"));
        Assert.Equal(zoneY, ZoneY("WholeUI/InventoryZone"));
    }

    [Fact]
    public void The_pause_menu_hides_the_banner_and_resuming_brings_it_back()
    {
        m_Kit.host.ads.RaiseBannerLoaded();
        m_Kit.StartRun();
        Assert.Equal("displayBanner", LastBannerCall);
        m_Kit.host.Press(Key.Escape);
        Assert.True(m_Kit.Hud("PauseMenu").activeSelf);
        Assert.Equal("hideBanner", LastBannerCall);
        m_Kit.game.Resume();
        Assert.Equal("displayBanner", LastBannerCall);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_runner_feet_stay_above_the_banner(bool banner)
    {
        if (banner) m_Kit.host.ads.RaiseBannerLoaded();
        m_Kit.StartRun();
        m_Kit.host.StepSeconds(2f);
        var camera = Camera.GetMain(m_Kit.host.world);
        camera.UpdatePlacement(5f);
        float feet = ScreenY(camera, m_Kit.character.transform.position);
        float ahead = ScreenY(camera, m_Kit.character.transform.position + new Vec3(0, 0, 10));
        float limit = banner ? 720f - k_BannerHeight - k_Room : 720f - k_Room;
        Assert.True(feet < limit, $"the runner's feet are drawn at y {feet:0} of 720 (banner {banner})");
        Assert.True(ahead < feet && ahead > 300f, $"the ground 10 m ahead is drawn at y {ahead:0}");
    }

    /// <summary>Height on a 720-pixel-high frame, from the top, at which a world point is drawn.</summary>
    static float ScreenY(Camera camera, Vec3 point)
    {
        var t = camera.transform;
        var v = point - t.position;
        float depth = Vec3.Dot(v, t.forward), up = Vec3.Dot(v, t.up);
        float ndc = up / depth / MathF.Tan(camera.fieldOfView * 0.5f * MathX.Deg2Rad);
        return 360f * (1f - ndc);
    }
}
