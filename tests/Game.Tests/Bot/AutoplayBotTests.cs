using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Bot;

/// <summary>The bot plays the shipped game through the player's input, from the title screen on.</summary>
public sealed class AutoplayBotTests
{
    [Fact]
    public void The_bot_goes_from_the_title_through_the_menu_into_a_run_and_keeps_running()
    {
        using var game = new BotHarness(seed: 1);
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Loadout, 30, "the menu");
        game.PlayUntil(() => game.track != null && game.track.isMoving, 30, "the run to start");
        game.Play(60 * 30);
        // Thirty seconds in, a player who looks ahead is still running and has picked things up.
        Assert.Equal(AutoplayScreens.Run, game.bot.phase);
        // 150 m in about thirty seconds asks for an average of only 5 m a second, so the check
        // catches a stalled run without pinning the speed.
        Assert.True(game.track.worldDistance > 150, $"ran only {game.track.worldDistance} m");
        Assert.True(game.track.characterController.coins > 0, "no coins picked up");
        Assert.DoesNotContain(game.host.log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_same_seed_plays_the_same_run()
    {
        (float distance, int score, int coins, float x) Play(int seed)
        {
            // The harness is disposed when the local function returns, so the next call starts
            // from a new host and nothing but the seed is carried over.
            using var game = new BotHarness(seed);
            game.PlayUntil(() => game.track != null && game.track.isMoving, 60, "the run to start");
            game.Play(60 * 20);
            var c = game.track.characterController;
            return (game.track.worldDistance, game.track.score, c.coins, c.transform.position.X);
        }
        var a = Play(8);
        var b = Play(8);
        Assert.Equal(a, b);
        // Without this, a bot and track that ignored the seed would pass the equality above.
        Assert.NotEqual(a, Play(9));
    }

    [Fact]
    public void A_finished_run_is_recorded_with_what_ended_it()
    {
        using var game = new BotHarness(seed: 4);
        game.PlayUntil(() => game.track != null && game.track.isMoving, 60, "the run to start");
        // A bot that stops steering meets an obstacle soon.
        game.bot.steer = false;
        game.PlayUntil(() => game.runs.runs.Count == 1, 120, "the run to end");
        var run = game.runs.runs[0];
        Assert.True(run.distance > 0);
        // The cast drops the fraction, so a run of 87.9 m needs a score of at least 87.
        Assert.True(run.score >= (int)run.distance, $"score {run.score} for {run.distance} m");
        Assert.False(string.IsNullOrEmpty(run.obstacleType), "no fatal obstacle recorded");
        Assert.True(run.multiplierMax >= 1);
        Assert.False(run.revived);
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Loadout, 30, "the bot back in the menu");
    }

    [Fact]
    public void After_the_knock_out_the_bot_reads_the_revive_offer_and_pays_premium_for_a_second_life()
    {
        using var game = new BotHarness(seed: 4, revive: "premium");
        game.PlayUntil(() => game.track != null && game.track.isMoving, 60, "the run to start");
        PlayerData.instance.SetPremium(5);
        game.bot.steer = false;
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Dying, 120, "the character to be knocked out");
        var state = (GameState)GameManager.instance.topState;
        Assert.False(state.gameOverPopup.activeInHierarchy);

        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Revive, 5, "the revive offer");
        Assert.True(state.gameOverPopup.activeInHierarchy);
        // A player reads the offer before answering it.
        game.Play(AutoplayBot.ReadingFrames);
        Assert.Equal(AutoplayScreens.Revive, game.bot.phase);
        Assert.Equal(5, PlayerData.instance.premium);

        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Run, 5, "the second life");
        Assert.Equal(2, PlayerData.instance.premium);
        Assert.True(game.track.characterController.currentLife > 0);
    }
}
