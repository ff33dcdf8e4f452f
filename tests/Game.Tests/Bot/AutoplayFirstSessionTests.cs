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
        // The shipped tutorial theme, not the day street.
        Assert.Same(game.track.tutorialThemeData, game.track.currentTheme);
        var state = (GameState)GameManager.instance.FindState("Game");
        var panels = new[] { state.sideSlideTuto, state.upSlideTuto, state.downSlideTuto, state.downSlideZombieTuto, state.finishTuto };
        var shown = new List<string>();
        var learned = new HashSet<int>();
        game.PlayUntil(() =>
        {
            foreach (var p in panels)
                if (p.activeInHierarchy && (shown.Count == 0 || shown[^1] != p.name)) shown.Add(p.name);
            // A new player dodges only what a hint has shown: each step's first obstacle is met head on.
            var c = game.track.characterController;
            if (c != null && c.tutorialWaitingForValidation) learned.Add(c.currentTutorialLevel);
            game.bot.steer = c == null || learned.Contains(c.currentTutorialLevel);
            return PlayerData.instance.tutorialDone && game.bot.phase == AutoplayScreens.Loadout;
        // Each step passes on its own move only, and a crash takes it again: a learner needs a few minutes.
        }, 480, "FINISH and the menu");
        // Each step's hint once, in order, then the finish panel whose button ended it.
        Assert.Equal(panels.Select(p => p.name), shown);
        // The finish panel's gift was paid: the button, not only the step, ended the tutorial.
        Assert.True(PlayerData.instance.coins >= 1000, $"{PlayerData.instance.coins} coins after FINISH");
        Assert.Contains(game.host.log.Lines, l => l.Text.StartsWith("autoplay: click FinishTutorial"));
        game.bot.steer = true;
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
