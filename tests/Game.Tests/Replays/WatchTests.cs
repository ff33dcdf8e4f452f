using HordeRunner.Game.Tests.Bot;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Replays;

/// <summary>WATCH on the shipped summary screen asks for the run just played; the theatre plays it in a
/// world of its own at 1×, 2× and 4×, holds it while paused, goes back on Escape or BACK, and plays it
/// to the outcome the run had.</summary>
public sealed class WatchTests
{
    static (RunReplay run, RunReplay asked) PlayARunAndPressWatch()
    {
        using var game = new BotHarness(seed: 6, more: new[] { "--steer-seconds", "10" });
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.GameOver, 300, "the summary");
        game.Play(40);
        var watch = game.host.world.Find("GameOverCanvas")?.transform.Find("Watch")?.sceneObject;
        Assert.True(watch != null && watch.activeInHierarchy, "a WATCH button on the summary");
        game.host.Click("GameOverCanvas/Watch");
        return (RunRecorder.Of(game.host.world).lastFinished, ReplayWatch.Take(game.host.world));
    }

    [Fact]
    public void Watch_on_the_summary_plays_the_run_just_ended_with_its_speeds_pause_and_back()
    {
        var (run, asked) = PlayARunAndPressWatch();
        Assert.NotNull(run);
        Assert.Same(run, asked);

        var input = new ScriptedInput();
        var world = new World(new Backends { input = input, audio = new HeadlessAudio() }, new WorldServices());
        try
        {
            Assert.Null(ReplayWorld.Prepare(world, asked, new ReplayContent(ShippedContent.Root())));
            var playing = new ReplayRun(world, asked);
            var theatre = ReplayTheatre.Open(world, playing);
            Assert.NotNull(world.Find("ReplayTheatre")?.transform.Find("Strip/ProgressTrack/Progress"));

            int Advance(int ticks) { int from = playing.frame; for (int i = 0; i < ticks; i++) theatre.Tick(true); return playing.frame - from; }
            Assert.Equal(30, Advance(30));
            theatre.SetSpeed(2);
            Assert.Equal(60, Advance(30));
            input.Press(Key.Num4);
            Assert.Equal(120, Advance(30));
            input.Press(Key.Space);
            Assert.Equal(0, Advance(30));
            Assert.True(theatre.paused);
            float held = playing.progress;
            Assert.InRange(held, 0.001f, 0.999f);
            input.Press(Key.Space);
            while (!playing.over) theatre.Tick(false);
            Assert.True(playing.outcome.SameAs(run.result), $"{playing.outcome} != {run.result}");
            Assert.Equal(1f, playing.progress);
            input.Press(Key.Escape);
            theatre.Tick(true);
            Assert.True(theatre.backAsked);
        }
        finally { world.Close(); }
    }
}
