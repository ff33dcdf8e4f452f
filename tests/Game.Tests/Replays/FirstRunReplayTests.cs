using HordeRunner.Game.Tests.Bot;

namespace HordeRunner.Game.Tests.Replays;

/// <summary>A new player's first real run, right after the shipped tutorial's LET'S GO, is kept like
/// every later one: the tutorial leaves to the menu without a recording of its own, and that leaving
/// must not make the next run look quit.</summary>
public sealed class FirstRunReplayTests
{
    [Fact]
    public void The_run_after_the_played_tutorial_ends_with_its_own_cause_and_its_replay_is_kept()
    {
        using var game = new BotHarness(seed: 2, tutorial: "play");
        var store = ReplayStore.Attach(game.host.world);
        var finished = new List<RunReplay>();
        RunRecorder.Of(game.host.world).finished += finished.Add;

        game.PlayUntil(() => game.track != null && game.track.isTutorial && game.track.isMoving, 60, "the tutorial to start");
        game.PlayUntil(() => PlayerData.instance.tutorialDone && game.bot.phase == AutoplayScreens.Loadout, 480, "FINISH and the menu");
        Assert.Empty(finished);
        // Hands off: the runner meets the first barricade head on.
        game.bot.steer = false;
        game.PlayUntil(() => finished.Count == 1, 120, "the first real run to end");

        var run = finished[0];
        Assert.NotEqual("quit", run.result.cause);
        Assert.False(string.IsNullOrEmpty(run.result.cause), "the run ended without a cause");
        var kept = store.lastRuns.ToList();
        Assert.Single(kept);
        var read = ReplayStore.Load(kept[0], out var error);
        Assert.Null(error);
        Assert.True(read.result.SameAs(run.result), $"{read.result} != {run.result}");
        Assert.True(File.Exists(store.bestScorePath), "no best-score replay after the first run");
    }
}
