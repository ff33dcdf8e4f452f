using HordeRunner.Engine;
using HordeRunner.Runner;

namespace HordeRunner.Game.Tests.Bot;

/// <summary>A first session as a new player meets it: the shipped tutorial played to its FINISH
/// button, and a new-version notice closed on the title.</summary>
public sealed class AutoplayFirstSessionTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void The_bot_plays_the_shipped_tutorial_through_its_finish_panel_and_then_plays_real_runs(int seed)
    {
        using var game = new BotHarness(seed, tutorial: "play");
        game.PlayUntil(() => game.track != null && game.track.isTutorial && game.track.isMoving, 60, "the tutorial to start");
        // Each step passes on its own move only, and a crash takes it again: a learner needs a few minutes.
        game.PlayUntil(() => PlayerData.instance.tutorialDone && game.bot.phase == AutoplayScreens.Loadout, 480, "FINISH and the menu");
        // The finish panel's gift was paid: the button, not only the step, ended the tutorial.
        Assert.True(PlayerData.instance.coins >= 1000, $"{PlayerData.instance.coins} coins after FINISH");
        Assert.Contains(game.host.log.Lines, l => l.Text.StartsWith("autoplay: click FinishTutorial"));
        game.PlayUntil(() => game.track.isMoving && !game.track.isTutorial, 60, "a real run");
    }

    [Fact]
    public void A_newer_version_named_by_the_remote_configuration_is_noticed_and_closed_and_the_bot_plays_on()
    {
        using var game = new BotHarness(seed: 3);
        game.host.remote.values["Version"] = "99.0";
        game.host.remote.values["VersionLog"] = "Everything is new.";
        game.PlayUntil(() => game.bot.phase == AutoplayScreens.Title, 30, "the title");
        game.host.remote.Complete();
        var panel = game.host.world.FindFirst<VersionPanel>(includeInactive: true);
        Assert.NotNull(panel);
        Assert.True(panel.sceneObject.activeInHierarchy, "the new-version panel did not open");
        game.PlayUntil(() => game.track != null && game.track.isMoving, 60, "a run after the notice");
        Assert.False(panel.sceneObject.activeInHierarchy);
    }
}
