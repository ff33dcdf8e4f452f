using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Flow;

/// <summary>The shipped game played until the runner picks up coins and crashes: each event leaves
/// particles on the frames after it, and the coin counter pops.</summary>
public sealed class RunFeedbackTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    public void Dispose() => m_Host.Dispose();

    // An unseeded run lays its track from the wall clock; on some layouts the runner crashes for good
    // before any coin comes within reach. A fixed seed makes the run the same in every test run.
    const int k_TrackSeed = 1;

    void ToRun()
    {
        m_Host.world.scenes.LoadSceneNow("Boot");
        m_Host.StepUntil(() => m_Host.world.scenes.activeSceneName == "Start" && SceneController.instance != null && !SceneController.instance.loaderCanvas.activeSelf, 10, "the title");
        m_Host.AnalyticsReady();
        m_Host.AcceptTermsIfAsked();
        m_Host.Click("TitleCanvas/Start");
        m_Host.StepUntil(() => TrackManager.instance != null && TrackManager.instance.initialized && !SceneController.instance.loaderCanvas.activeSelf, 15, "the menu");
        m_Host.Click("LoadoutCanvas/TutorialBlocker/Card/Skip");
        TrackManager.instance.trackSeed = k_TrackSeed;
        m_Host.Click("LoadoutCanvas/Run");
        m_Host.StepUntil(() => TrackManager.instance.isMoving, 6, "the countdown to end");
    }

    /// <summary>The lane of the nearest coin ahead, or -1.</summary>
    static int CoinLaneAhead(TrackManager track, Vec3 from)
    {
        float best = float.MaxValue; int lane = -1;
        foreach (var s in track.segments)
        {
            var coins = s.collectibleTransform.transform.children;
            for (int i = 0; i < coins.Count; i++)
            {
                var p = coins[i].position;
                float ahead = p.Z - from.Z;
                if (!coins[i].sceneObject.activeInHierarchy || ahead < 2f || ahead > best) continue;
                best = ahead;
                lane = Math.Clamp((int)MathF.Round(p.X / track.laneOffset) + 1, 0, 2);
            }
        }
        return lane;
    }

    [Fact]
    public void Coins_and_a_crash_leave_particles_on_the_following_frames_and_the_counter_pops()
    {
        ToRun();
        var track = TrackManager.instance;
        var c = track.characterController;
        var feedback = c.characterCollider.feedback;
        Assert.NotNull(feedback);
        var pulse = m_Host.world.Find("GameCanvas").GetComponentInChildren<CoinCounterPulse>(true);
        Assert.NotNull(pulse);
        var flash = m_Host.world.Find("GameCanvas").GetComponentInChildren<HitFlash>(true);
        Assert.NotNull(flash);
        Assert.Equal(0f, flash.opacity);

        bool sawCoinParticles = false, sawPop = false, sawCrashParticles = false, sawFlash = false, released = false;
        int coins = c.coins, lives = c.currentLife;
        for (int frame = 0; frame < 60 * 90 && !(sawCoinParticles && sawCrashParticles); frame++)
        {
            // Steer towards coins, unhurt, until one is picked up; then run straight into whatever comes.
            if (c.characterCollider.invincible == sawCoinParticles && !released)
            {
                c.characterCollider.SetInvincibleExplicit(!sawCoinParticles);
                released = sawCoinParticles;
            }
            if (!sawCoinParticles && c.isRunning)
            {
                int lane = CoinLaneAhead(track, c.transform.position);
                if (lane >= 0 && lane != c.currentLane) c.ChangeLane(lane > c.currentLane ? 1 : -1);
            }
            m_Host.Step();
            if (c.coins > coins)
            {
                m_Host.Step(2);
                sawCoinParticles |= feedback.coinBurst.particleCount > 0;
                sawPop |= pulse.currentScale > 1.05f;
            }
            if (c.currentLife < lives)
            {
                m_Host.Step(2);
                sawCrashParticles |= feedback.crashBurst.particleCount > 0;
                sawFlash |= flash.opacity > 0.1f;
            }
            coins = c.coins; lives = c.currentLife;
        }
        Assert.True(sawCoinParticles, "no sparkle after picking up a coin");
        Assert.True(sawPop, "the coin counter did not pop");
        Assert.True(sawCrashParticles, "no dust after a crash");
        Assert.True(sawFlash, "the screen did not flash on the crash");
        // Bursts come from fixed pools.
        Assert.All(new[] { feedback.coinBurst, feedback.premiumBurst, feedback.killBurst, feedback.crashBurst, feedback.landDust, feedback.powerupStart, feedback.powerupEnd },
            ps => Assert.True(ps.worldSpace && !ps.playOnEnable && ps.capacity >= ps.burstCount, ps.sceneObject.name));
    }
}
