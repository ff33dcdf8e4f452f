using HordeRunner.Game.Tests.Bot;

namespace HordeRunner.Game.Tests.Replays;

/// <summary>The best run by distance races beside the next one as a see-through copy of its runner,
/// placed where that runner was after as many running steps, with the gap on the HUD; a pause opens no
/// gap, a crash does; it costs no allocation per frame, and the settings' toggle turns it off.</summary>
public sealed class GhostTests
{
    static BotHarness ToSecondRun(bool ghostOn)
    {
        var game = new BotHarness(seed: 12, more: new[] { "--steer-seconds", "12" });
        ReplayStore.Attach(game.host.world);
        game.PlayUntil(() => PlayerData.instance != null, 20, "the profile");
        PlayerSettings.current.ghost = ghostOn;
        int runs = 0;
        RunRecorder.Of(game.host.world).finished += _ => runs++;
        game.PlayUntil(() => runs == 1 && game.bot.phase == AutoplayScreens.Loadout, 300, "the menu after a run");
        Ghosts.Of(game.host.world).building.Wait(TimeSpan.FromSeconds(60));
        game.PlayUntil(() => game.track.isMoving, 60, "the second run");
        return game;
    }

    [Fact]
    public void The_best_run_races_beside_the_next_as_a_see_through_runner_with_the_gap_on_the_hud()
    {
        using var game = ToSecondRun(ghostOn: true);
        var ghosts = Ghosts.Of(game.host.world);
        Assert.NotNull(ghosts.ready);
        var runner = ghosts.runner;
        var track = game.track;
        int shown = 0;
        long before = game.meter.steadyRunBytes, framesBefore = game.meter.steadyRunFrames;
        for (int i = 0; i < 600 && track.isMoving; i++)
        {
            game.Frame();
            if (!runner.figureShown) continue;
            shown++;
            int frame = ghosts.ready.At(runner.runningSteps);
            float z = track.characterController.character.transform.position.Z + ghosts.ready.distance[frame] - track.worldDistance;
            Assert.Equal(z, runner.figure.transform.position.Z, 2);
            Assert.Equal(ghosts.ready.x[frame], runner.figure.transform.position.X, 2);
            // On the ground both stand on the same road.
            var me = track.characterController;
            if (!me.isJumping && (ghosts.ready.pose[frame] & GhostTrack.Pose.Jumping) == 0)
                Assert.True(MathF.Abs(runner.figure.transform.position.Y - me.character.transform.position.Y) < 0.05f, $"ghost at y {runner.figure.transform.position.Y}, runner at {me.character.transform.position.Y}");
        }
        Assert.True(shown > 100, $"the ghost showed on {shown} frames");
        Assert.All(runner.figure.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.material == null || r.material.color.a < 0.99f));
        Assert.Equal(ghosts.ready.character, runner.figure.GetComponent<HordeRunner.Game.Characters.Character>().characterName);
        Assert.Contains("GHOST", runner.gapLabel.text);
        Assert.EndsWith(" m", runner.gapLabel.text);
        long bytes = game.meter.steadyRunBytes - before;
        Assert.True(game.meter.steadyRunFrames - framesBefore > 100 && bytes == 0, $"{bytes} bytes over {game.meter.steadyRunFrames - framesBefore} steady frames with the ghost");
    }

    [Fact]
    public void The_gap_is_the_ground_a_crash_cost_never_the_time_a_pause_stood_still()
    {
        using var game = ToSecondRun(ghostOn: true);
        var world = game.host.world;
        var runner = Ghosts.Of(world).runner;
        var ghost = runner.track;
        var track = game.track;
        var me = track.characterController;
        // A spare life: the first crash stops the run, which starts again from the lowest speed.
        me.inventory = world.Instantiate(world.content.LoadTemplate("ExtraLife"), Vec3.Zero, Quat.Identity).GetComponent<Consumable>();
        bool crashed = false;
        float speedAtPause = 0, gapAtGhostsEnd = float.NaN;
        int levelAfterPause = 0;
        for (int i = 0; i < 60 * 120 && game.bot.phase == AutoplayScreens.Run && me.currentLife > 0; i++)
        {
            // Two seconds on the pause menu, then its RESUME and the 3-2-1 before the run goes on.
            if (i == 60 * 3) { game.host.Press(Key.Escape); game.Frame(); speedAtPause = track.speed; }
            if (i == 60 * 5)
            {
                Assert.True(track.isPaused && !track.isMoving);
                Assert.Equal(speedAtPause, track.speed);
                game.host.Click("GameCanvas/PauseMenu/Panel/Resume");
            }
            game.Frame();
            crashed |= !track.isMoving && !track.isPaused && track.timeToStart < 0 && i > 60 * 5 && track.speed > 0;
            bool racing = runner.runningSteps < ghost.count - 1;
            // Level until a crash: the pause, its menu and its countdown cost nothing.
            if (!crashed && racing)
            {
                Assert.True(MathF.Abs(runner.gap) < 0.05f, $"a {runner.gap} m gap on frame {i} before any crash");
                if (i > 60 * 5 && track.isMoving) levelAfterPause++;
            }
            if (racing) gapAtGhostsEnd = runner.gap;
        }
        Assert.True(crashed, "the run never crashed with its spare life");
        Assert.True(levelAfterPause > 300, $"level on {levelAfterPause} running frames after the pause");
        // Starting again from the lowest speed, the runner fell behind the best run while it still ran...
        Assert.True(gapAtGhostsEnd > 2f, $"the crash cost {gapAtGhostsEnd} m");
        // ...and past its end the ghost lies where the best run ended: the mark to beat, beaten here.
        Assert.True(track.worldDistance > ghost.length && runner.gap < 0, $"at {track.worldDistance} m, the ghost's run ended at {ghost.length} m, gap {runner.gap}");
        Assert.Equal(ghost.length - track.worldDistance, runner.gap, 3);
        Assert.True((ghost.pose[ghost.count - 1] & GhostTrack.Pose.Dead) != 0);
    }

    [Fact]
    public void The_settings_toggle_turns_the_ghost_off()
    {
        using var game = ToSecondRun(ghostOn: false);
        for (int i = 0; i < 300 && game.track.isMoving; i++)
        {
            game.Frame();
            Assert.False(Ghosts.Of(game.host.world).runner?.figureShown ?? false);
        }
    }
}
