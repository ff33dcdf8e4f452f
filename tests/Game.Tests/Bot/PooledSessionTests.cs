namespace HordeRunner.Game.Tests.Bot;

/// <summary>The shipped game played by the bot with a fixed seed lays the same track and plays the same
/// runs whether obstacles, zombies and pickups come from the pools or are copied fresh each time: a
/// pooled copy that behaved differently (a timer left running, a draw of the shared generator moved)
/// would change a distance, a score or a coin count.</summary>
public sealed class PooledSessionTests
{
    static List<(float distance, int score, int coins)> Play(bool pools, out float inProgress)
    {
        using var game = new BotHarness(seed: 2, afterRun: "again");
        PlayerData.Create();
        PlayerData.instance.lastSpinTime = TimeUtils.GetTimeString();
        PlayerData.instance.Save();
        // Switched before the level is first loaded, so no pool is ever filled when off.
        game.PlayUntil(() => game.track != null && game.track.sceneObject.world == game.host.world, 30, "the game scene");
        game.track.usePools = pools;
        game.Play((int)(300f / Support.GameTestHost.Frame));
        Assert.Equal(pools, game.track.objectPool != null && game.track.objectPool.reused > 0);
        inProgress = game.runs.runInProgressDistance ?? -1f;
        return game.runs.runs.Select(r => (r.distance, r.score, r.coins)).ToList();
    }

    [Fact]
    public void A_seeded_session_plays_the_same_runs_with_pooled_and_with_fresh_copies()
    {
        var pooled = Play(pools: true, out float pooledNow);
        var fresh = Play(pools: false, out float freshNow);
        Assert.NotEmpty(pooled);
        Assert.Equal(fresh, pooled);
        Assert.Equal(freshNow, pooledNow);
    }
}
