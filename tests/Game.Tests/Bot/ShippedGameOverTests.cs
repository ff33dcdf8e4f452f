using HordeRunner.Runner;

namespace HordeRunner.Game.Tests.Bot;

/// <summary>What a real game over of the shipped game reports to the game services.</summary>
public sealed class ShippedGameOverTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    public void A_real_game_over_completes_the_coin_and_distance_achievements_the_run_reached(int seed)
    {
        using var game = new BotHarness(seed);
        game.PlayUntil(() => game.track != null && game.track.isMoving, 60, "the run to start");
        game.PlayUntil(() => game.runs.runs.Count == 1, 600, "the run to end");
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Loadout, 60, "the summary to be left");
        var run = game.runs.runs[0];
        // The score is always far above the coins, so a mix-up of the two shows in the coin goals.
        Assert.True(run.coins < 2000 && run.score >= 2000, $"seed {seed}: {run.coins} coins and a score of {run.score} cannot tell them apart");

        string[] Reached(string kind, int value) => GoogleServicesManager.AchievementThresholds
            .Where(t => value >= t).Select(t => $"achievement_{kind}_{t}").ToArray();
        var reported = game.host.games.achievements;
        Assert.Equal(Reached("coins", run.coins), reported.Where(a => a.StartsWith("achievement_coins_")).Distinct().ToArray());
        Assert.Equal(Reached("distance", (int)run.distance), reported.Where(a => a.StartsWith("achievement_distance_")).Distinct().ToArray());
    }
}
