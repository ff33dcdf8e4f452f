using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>What a player sees and hears of hits, power-ups and death in a run of the shipped game:
/// the camera shake, a power-up's looping sound and the knock-out effect.</summary>
public sealed class ShippedRunEffectsTests : IDisposable
{
    readonly RunScreenKit m_Kit = new();
    public void Dispose() => m_Kit.Dispose();

    VirtualCamera FollowCamera() => m_Kit.track.fallowCamera;

    [Fact]
    public void A_side_hit_shakes_the_follow_camera_and_the_shake_fades_out()
    {
        m_Kit.ToMenu().StartRun();
        var cam = FollowCamera();
        Assert.True(cam.isActiveAndEnabled);
        Assert.Equal(0f, cam.noiseAmplitude);
        m_Kit.character.HitSide(HitDirection.Left);
        Assert.Equal(4f, cam.noiseAmplitude);
        m_Kit.host.StepSeconds(0.1f);
        // The band is centred on 2, half of the starting 4, which leaves room for frame rounding.
        // By 0.25 s in total the shake must be gone.
        Assert.InRange(cam.noiseAmplitude, 1.5f, 2.5f);
        m_Kit.host.StepSeconds(0.15f);
        Assert.Equal(0f, cam.noiseAmplitude);
        Assert.True(m_Kit.track.isMoving, "a side hit does not stop the run");
    }

    [Fact]
    public void Left_alone_the_runner_hits_an_obstacle_the_camera_shakes_and_the_knock_out_effect_shows()
    {
        m_Kit.ToMenu().StartRun(invincible: false);
        var cam = FollowCamera();
        var ko = m_Kit.character.characterCollider.koParticle;
        Assert.NotNull(ko);
        Assert.False(ko.sceneObject.activeInHierarchy);
        float peak = 0f;
        // The amplitude is sampled inside the wait because it fades; reading it only after the
        // fatal hit could miss the peak.
        m_Kit.host.StepUntil(() => { peak = MathF.Max(peak, cam.noiseAmplitude); return m_Kit.character.currentLife <= 0; }, 120, "the fatal hit");
        m_Kit.host.Step(2);
        Assert.InRange(peak, 3.5f, 4f);
        Assert.True(ko.sceneObject.activeInHierarchy, "the knock-out effect is shown at death");
        Assert.True(ko.isPlaying && ko.particleCount > 0, "and it emits");
        // The shake's 0.3 s of game time: the knock-out's first moment plays slowed, so they take longer.
        m_Kit.host.StepSeconds(0.9f);
        Assert.Equal(0f, cam.noiseAmplitude);
    }

    [Fact]
    public void A_magnet_loop_sounds_for_its_whole_duration_beside_the_lane_sounds_and_stops_when_it_ends()
    {
        m_Kit.ToMenu().StartRun();
        var c = m_Kit.character;
        var magnet = m_Kit.host.world.Instantiate(m_Kit.host.world.content.LoadTemplate("CoinMagnet"), c.transform.position, Quat.Identity).GetComponent<CoinMagnet>();
        float duration = magnet.GetDuration();
        var loop = magnet.activatedSound;
        // Makes the half-way check meaningful: with a 10 s magnet the clip is under 5 s, so it can
        // still be playing at 5 s only if it repeats.
        Assert.True(loop.length < duration / 2, "the loop clip is shorter than the power-up");
        c.UseConsumable(magnet);
        m_Kit.host.Step();
        var source = c.powerupSource;
        Assert.Same(loop, source.clip);

        m_Kit.host.StepSeconds(duration / 2);
        Assert.True(source.isPlaying, "still heard half-way through");
        Assert.Same(loop, source.clip);
        c.ChangeLane(-1);
        // The lane sound has its own source, so playing it must not replace the clip on the
        // power-up source.
        Assert.True(c.audio.isPlaying, "the lane sound plays");
        Assert.True(source.isPlaying && source.clip == loop, "beside the loop");

        // A lane change just before the end is not cut off when the loop stops.
        m_Kit.host.StepUntil(() => magnet.timeActive >= duration - 2 * GameTestHostFrame, duration, "the last frames of the magnet");
        c.ChangeLane(+1);
        m_Kit.host.StepUntil(() => !c.consumables.Contains(magnet), 1, "the magnet to end");
        m_Kit.host.Step(2);
        Assert.False(source.isPlaying, "the loop stops with the power-up");
        Assert.True(c.audio.isPlaying, "the last lane sound still plays");
    }

    const float GameTestHostFrame = Support.GameTestHost.Frame;
}
