using HordeRunner.Game.Tests.Bot;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Replays;

/// <summary>DAILY RUN on the shipped menu: two players (two data folders, their own runners, themes
/// and ranks) on the same day get the same track with the runner and theme content names, under the
/// same rules; the run is kept as the day's replay and on the day's board, which the menu's TODAY'S
/// BOARD opens (place, score, distance, when played) with the run's replay to watch, and it verifies.</summary>
public sealed class DailyRunTests
{
    sealed record Played(string track, RunReplay replay, IReadOnlyList<DailyBoard.Entry> board, string button, DateTime day, string[] row, RunReplay watched);

    static Played PlayDaily(int rank, bool otherTheme)
    {
        using var game = new BotHarness(seed: 9, more: new[] { "--steer-seconds", "8" });
        var world = game.host.world;
        ReplayStore.Attach(world);
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Loadout && TrackManager.instance?.initialized == true && PlayerData.instance.tutorialDone, 60, "the menu past the tutorial");
        var profile = PlayerData.instance;
        profile.rank = rank;
        if (otherTheme) { profile.themes.Add("Night"); profile.usedTheme = profile.themes.Count - 1; }
        var button = world.Find("LoadoutCanvas")?.transform.Find("DailyRun")?.sceneObject;
        Assert.True(button != null && button.activeInHierarchy, "a DAILY RUN button on the menu");
        var daily = button.GetComponent<DailyRunButton>();
        // Pressed as a player would, the bot's hands off the menu meanwhile.
        daily.Play();
        game.host.StepUntil(() => TrackManager.instance.isMoving, 30, "the daily run to set off");
        var track = TrackManager.instance;
        game.Play(60);
        // What was laid: every segment and what stands on it, in order.
        var laid = string.Join("\n", track.segments.Select(s => s.sceneObject.name + ": " + string.Join(", ",
            s.objectRoot.GetComponentsInChildren<Obstacle>().Select(o => $"{o.GetType().Name}@{o.transform.position.X:0.00},{o.transform.position.Z - track.segments[0].transform.position.Z:0.00}"))));
        RunReplay replay = null;
        RunRecorder.Of(world).finished += r => replay = r;
        for (int i = 0; i < 60 * 200 && replay == null; i++) game.Frame();
        Assert.True(replay != null, $"no end: moving {track.isMoving} paused {track.isPaused} life {track.characterController.currentLife} d {track.worldDistance} top {GameManager.instance.topState.GetName()} rec {RunRecorder.Of(world).recording}\n{string.Join("\n", game.host.log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.ToString()).Take(10))}");
        var board = new DailyBoard(game.host.dataDir).Of(DailyRun.today);
        string text = daily.timeLeft.text;
        Assert.False(RunRules.daily(world), "the day's rules end with its run");
        Assert.Equal(-1, TrackManager.instance.trackSeed);

        // Back on the menu, TODAY'S BOARD lists the run; its row's replay button asks for the run's replay.
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Loadout && world.Find("LoadoutCanvas")?.transform.Find("DailyBoard")?.sceneObject.activeInHierarchy == true, 120, "the menu after the daily run");
        game.host.Click("LoadoutCanvas/DailyBoard");
        game.host.Step();
        var panel = world.Find("LoadoutCanvas")?.transform.Find("DailyBoardPanel");
        Assert.True(panel != null && panel.sceneObject.activeInHierarchy, "TODAY'S BOARD opens the day's board");
        var first = panel.Find("Panel/Entries/Row0").sceneObject.GetComponent<DailyBoardRow>();
        Assert.True(first.sceneObject.activeInHierarchy);
        Assert.False(panel.Find("Panel/Entries/Row1").sceneObject.activeInHierarchy);
        Assert.False(panel.Find("Panel/Empty").sceneObject.activeInHierarchy);
        var row = new[] { first.number.text, first.score.text, first.distance.text, first.played.text, panel.Find("Panel/Day").sceneObject.GetComponent<Label>().text };
        ReplayWatch.Take(world);
        game.host.Click("LoadoutCanvas/DailyBoardPanel/Panel/Entries/Row0/Watch");
        var watched = ReplayWatch.Take(world);
        // A run kept by another version of the game is listed without a replay button that could do nothing.
        var store = ReplayStore.Of(world);
        File.WriteAllBytes(Path.Combine(store.dailyFolder, "older.hrr"), ReplayFormat.Write(ReplayFileTests.Rich()));
        new DailyBoard(game.host.dataDir).Add(DailyRun.today, new DailyBoard.Entry(1, 1, 0, DateTime.UtcNow, "older.hrr"));
        panel.sceneObject.GetComponent<DailyBoardScreen>().Open();
        Assert.True(panel.Find("Panel/Entries/Row1").sceneObject.activeInHierarchy);
        Assert.False(panel.Find("Panel/Entries/Row1/Watch").sceneObject.activeInHierarchy);
        Assert.True(panel.Find("Panel/Entries/Row0/Watch").sceneObject.activeInHierarchy);
        game.host.Click("LoadoutCanvas/DailyBoardPanel/Panel/Close");
        Assert.False(panel.sceneObject.activeInHierarchy);
        return new Played(laid, replay, board, text, DailyRun.today, row, watched);
    }

    [Fact]
    public void Two_players_on_the_same_day_run_the_same_track_by_the_same_rules()
    {
        var a = PlayDaily(rank: 0, otherTheme: false);
        var b = PlayDaily(rank: 7, otherTheme: true);
        Assert.Equal(a.day, b.day);
        Assert.Equal(a.track, b.track);
        foreach (var p in new[] { a, b })
        {
            var s = p.replay.start;
            Assert.True(s.daily);
            Assert.Equal(DailyRun.SeedFor(p.day), s.seed);
            Assert.Equal(s.seed, s.levelSeed);
            Assert.Equal(("Kid", "Day", 0, -1), (s.character, s.theme, s.rank, s.accessory));
            Assert.All(s.upgradeLevels, l => Assert.Equal(0, l));
            Assert.Equal(Consumable.ConsumableType.NONE, s.powerupTakenIn);
            var verdict = ReplayVerifier.Verify(ReplayFormat.Write(p.replay), new ReplayContent(ShippedContent.Root()));
            Assert.True(verdict.verified, verdict.reason);
            Assert.Single(p.board);
            Assert.Equal(p.replay.result.score, p.board[0].score);
            Assert.Matches(@"\d\d:\d\d:\d\d left", p.button);
            // The board's row: place, score, whole metres and when it was played; the day in its title.
            var when = p.board[0].playedAt.Value.ToLocalTime();
            Assert.Equal(new[] { "1", Localization.current.Number(p.replay.result.score), $"{(int)Math.Floor(p.replay.result.distance)} m",
                when.ToString("dd/MM HH:mm", System.Globalization.CultureInfo.InvariantCulture), "Best runs of " + p.day.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture) }, p.row);
            Assert.NotNull(p.watched);
            Assert.Equal(ReplayFormat.Write(p.replay), ReplayFormat.Write(p.watched));
        }
        Assert.True(a.replay.result.SameAs(b.replay.result), $"{a.replay.result} != {b.replay.result}");
    }

    [Fact]
    public void The_next_daily_run_races_the_days_best_daily_run_as_its_ghost_on_the_same_track()
    {
        using var game = new BotHarness(seed: 9, more: new[] { "--steer-seconds", "8" });
        var world = game.host.world;
        ReplayStore.Attach(world);
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Loadout && TrackManager.instance?.initialized == true && PlayerData.instance.tutorialDone, 60, "the menu past the tutorial");
        var daily = world.Find("LoadoutCanvas").transform.Find("DailyRun").sceneObject.GetComponent<DailyRunButton>();
        RunReplay first = null;
        RunRecorder.Of(world).finished += r => first ??= r;
        daily.Play();
        game.host.StepUntil(() => TrackManager.instance.isMoving, 30, "the first daily run");
        game.PlayUntil(() => first != null && game.bot.phase == AutoplayScreens.Loadout && TrackManager.instance.initialized, 300, "the menu after the first daily run");
        var ghosts = Ghosts.Of(world);
        Assert.True(ghosts.building.Wait(TimeSpan.FromSeconds(60)));
        Assert.NotNull(ghosts.dailyReady);
        Assert.Equal(first.result.distance, ghosts.dailyReady.length, 2);

        daily.Play();
        game.host.StepUntil(() => TrackManager.instance.isMoving, 30, "the second daily run");
        var runner = ghosts.runner;
        Assert.Same(ghosts.dailyReady, runner.track);
        int shown = 0;
        for (int i = 0; i < 240 && TrackManager.instance.isMoving; i++)
        {
            game.Frame();
            if (runner.figureShown) shown++;
        }
        Assert.True(shown > 100, $"the day's ghost showed on {shown} frames");
    }

    [Fact]
    public void The_daily_seed_is_the_utc_date_and_the_day_ends_at_midnight_utc()
    {
        var day = new DateTime(2027, 1, 3, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(20270103, DailyRun.SeedFor(day));
        Assert.Equal(day, DailyRun.DayOf(20270103));
        Assert.Equal(DateTime.MinValue, DailyRun.DayOf(20271399));
        Assert.Equal(DateTime.MinValue, DailyRun.DayOf(-5));
    }
}
