using HordeRunner.Game.Tests.Bot;
using HordeRunner.Game.Tests.Support;
using HordeRunner.Runner.Host;

namespace HordeRunner.Game.Tests.Replays;

/// <summary>WATCH on the shipped summary screen asks for the run just played; the theatre plays it in a
/// world of its own at 1×, 2× and 4×, holds it while paused, goes back on Escape or BACK, and plays it
/// to the outcome the run had.</summary>
public sealed class WatchTests
{
    static (RunReplay run, RunReplay asked) PlayARunAndPressWatch()
    {
        using var game = new BotHarness(seed: 6, more: new[] { "--steer-seconds", "10" });
        return PlayARunAndPressWatch(game);
    }

    static (RunReplay run, RunReplay asked) PlayARunAndPressWatch(BotHarness game)
    {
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
            // The end holds the run's last picture: not the replayed game's summary, frozen half slid in
            // under the strip with buttons that do nothing.
            theatre.Tick(true);
            var shown = new List<UiDrawCommand>();
            UiRenderer.Collect(world, shown);
            var summary = world.Find("GameOverCanvas");
            Assert.DoesNotContain(shown, c => summary != null && c.source != null && c.source.transform.IsChildOf(summary.transform));
            input.Press(Key.Escape);
            theatre.Tick(true);
            Assert.True(theatre.backAsked);
        }
        finally { world.Close(); }
    }

    [Fact]
    public void Watch_in_the_window_speaks_the_language_the_game_speaks()
    {
        using var game = new BotHarness(seed: 6, more: new[] { "--steer-seconds", "10" });
        var words = game.host.world.services.GetOrAdd<Localization>();
        Assert.True(words.Use("ru"));
        var (_, asked) = PlayARunAndPressWatch(game);
        Assert.NotNull(asked);

        // The window's WATCH: the world it makes, the run set up for the game's player, the strip over it.
        var watch = WindowTheatre.WatchWorld(game.host.world);
        try
        {
            Assert.Null(ReplayWorld.Prepare(watch, asked, new ReplayContent(ShippedContent.Root()), WindowTheatre.ListenerIn(game.host.world)));
            var theatre = ReplayTheatre.Open(watch, new ReplayRun(watch, asked));
            for (int i = 0; i < 90; i++) theatre.Tick(true);
            var shown = new List<UiDrawCommand>();
            UiRenderer.Collect(watch, shown);
            var texts = shown.Where(c => c.kind == UiDrawKind.Text && c.label != null).Select(c => c.label.text).ToHashSet();
            Assert.Contains(words.Get("replay.back"), texts);
            Assert.Contains(words.Get("common.score"), texts);
            Assert.DoesNotContain("BACK", texts);
            Assert.DoesNotContain("SCORE", texts);
        }
        finally { watch.Close(); game.host.world.MakeCurrent(); }
        Assert.Equal("ru", game.host.world.services.Get<Localization>().language);
    }

    [Fact]
    public void The_watched_runner_wears_the_accessory_he_ran_in()
    {
        using var game = new BotHarness(seed: 6, more: new[] { "--steer-seconds", "10" });
        game.PlayUntil(() => PlayerData.instance != null, 20, "the profile");
        PlayerData.instance.AddAccessory("Kid:Cap");
        PlayerData.instance.usedAccessory = 0;
        var (run, asked) = PlayARunAndPressWatch(game);
        Assert.Equal(0, run.start.accessory);
        Assert.True(game.track.characterController.character.accessories[0].sceneObject.activeSelf, "the run itself was played without the cap");

        var world = new World(new Backends { input = new ScriptedInput(), audio = new HeadlessAudio() }, new WorldServices());
        try
        {
            Assert.Null(ReplayWorld.Prepare(world, asked, new ReplayContent(ShippedContent.Root())));
            var runner = TrackManager.instance.characterController.character;
            Assert.Equal("Cap", runner.accessories[0].accessoryName);
            Assert.True(runner.accessories[0].sceneObject.activeSelf, "the replay's runner has no cap");
        }
        finally { world.Close(); }
    }

    [Fact]
    public void The_watched_revive_offer_shows_the_advert_the_player_took_and_no_stand_in_balance()
    {
        RunReplay revived;
        using (var game = new BotHarness(seed: 8, revive: "ad", more: new[] { "--steer-seconds", "25" }) { watchAdverts = true })
        {
            var done = new List<RunReplay>();
            RunRecorder.Of(game.host.world).finished += done.Add;
            game.PlayUntil(() => done.Any(r => r.events.Any(e => e.kind == ReplayEventKind.ReviveAdvert)), 900, "a run revived by an advert");
            revived = done.First(r => r.events.Any(e => e.kind == ReplayEventKind.ReviveAdvert));
        }

        var world = new World(new Backends { input = new ScriptedInput(), audio = new HeadlessAudio() }, new WorldServices());
        try
        {
            Assert.Null(ReplayWorld.Prepare(world, revived, new ReplayContent(ShippedContent.Root())));
            var playing = new ReplayRun(world, revived);
            var state = (GameState)world.services.Get<GameManager>().FindState("Game");
            while (!playing.over && !state.gameOverPopup.activeInHierarchy) playing.Step(false);
            Assert.True(state.gameOverPopup.activeInHierarchy, "the replay never showed the revive offer");
            Assert.True(state.adsForLifeButton.sceneObject.activeInHierarchy, "the offer the player answered with an advert shows no advert button");
            var owned = state.premiumCurrencyOwned;
            Assert.False(owned.sceneObject.activeInHierarchy && owned.text.Contains("1000000"), $"the offer shows the replay's stand-in balance: {owned.text}");
            var caption = owned.sceneObject.parent.Find("PremiumCaption");
            Assert.Equal(owned.sceneObject.activeInHierarchy, caption.activeInHierarchy);
        }
        finally { world.Close(); }
    }
}
