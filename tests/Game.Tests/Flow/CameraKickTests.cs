using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>The shipped run's follow camera on a real crash: a short lurch forward and down that
/// settles back, none on a glancing side hit, and none at all with reduced motion.</summary>
public sealed class CameraKickTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    /// <summary>How far the eye is moved from the rig's own placement, in the rig's axes, and how much it nods.</summary>
    static (Vec3 offset, float nod) Kicked(VirtualCamera rig)
    {
        rig.GetShakenPlacement(out var pos, out var rot);
        // The shake is measured apart: it is switched off while sampling.
        var local = MathX.Rotate(Quat.Inverse(rig.transform.rotation), pos - rig.transform.position);
        var fwd = MathX.Rotate(rot, MathX.Forward);
        var rigFwd = rig.transform.forward;
        float nod = MathF.Asin(Math.Clamp(Vec3.Dot(rigFwd, MathX.Up) - Vec3.Dot(fwd, MathX.Up), -1f, 1f)) * MathX.Rad2Deg;
        return (local, nod);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_crash_throws_the_camera_forward_and_down_for_half_a_second(bool reducedMotion)
    {
        PlayerSettings.current.accessibility.reducedMotion = reducedMotion;
        Accessibility.Apply(m_Kit.host.world);
        m_Kit.track.trackSeed = 1;
        m_Kit.StartRun(invincible: false);
        var rig = m_Kit.host.world.Find("FollowCamera").GetComponent<VirtualCamera>();
        var kick = rig.GetComponent<CameraKick>();
        Assert.NotNull(kick);

        // A side hit shakes but does not kick.
        m_Kit.character.HitSide(HitDirection.Left);
        m_Kit.host.Step(3);
        Assert.Equal(Vec3.Zero, rig.kickOffset);

        // Straight on into whatever comes first.
        int lives = m_Kit.character.currentLife;
        m_Kit.host.StepUntil(() => m_Kit.character.currentLife < lives, 60, "a crash");
        var samples = new List<(float t, Vec3 offset, float nod)>();
        float t0 = m_Kit.host.world.time.unscaledTime;
        for (int i = 0; i < 50; i++)
        {
            float noise = rig.noiseAmplitude;
            rig.noiseAmplitude = 0f;
            var (offset, nod) = Kicked(rig);
            rig.noiseAmplitude = noise;
            samples.Add((m_Kit.host.world.time.unscaledTime - t0, offset, nod));
            m_Kit.host.Step();
        }

        var early = samples.Where(s => s.t <= 0.12f).ToList();
        var late = samples.Where(s => s.t >= kick.duration + 0.02f).ToList();
        Assert.NotEmpty(late);
        Assert.All(late, s => Assert.True(s.offset.Length() < 1e-4f && MathF.Abs(s.nod) < 0.01f, $"still kicked at {s.t:0.00} s: {s.offset}"));
        if (reducedMotion)
        {
            Assert.All(samples, s => Assert.True(s.offset.Length() < 1e-4f && MathF.Abs(s.nod) < 0.01f, $"moved at {s.t:0.00} s"));
            return;
        }
        float push = early.Max(s => s.offset.Z), dip = early.Min(s => s.offset.Y), nodMax = early.Max(s => s.nod);
        Assert.True(push > 0.3f, $"forward {push}");
        Assert.True(dip < -0.2f, $"down {dip}");
        Assert.True(nodMax > 3f, $"nod {nodMax}");
        // It eases back: never bigger after the peak than before.
        int peak = samples.FindIndex(s => s.offset.Z == samples.Max(x => x.offset.Z));
        for (int i = peak + 1; i < samples.Count; i++) Assert.True(samples[i].offset.Z <= samples[i - 1].offset.Z + 1e-5f, $"bounced at {samples[i].t:0.00} s");
    }
}
