
namespace HordeRunner.Game.Tests.Screens.Loadout;

/// <summary>The menu's local high-score list.</summary>
public sealed class HighscorePanelTests : IDisposable
{
    readonly MenuHost m_Menu = new();
    public void Dispose() => m_Menu.Dispose();

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(10)]
    public void The_panel_lists_the_stored_runs_best_first_and_hides_the_rest(int runs)
    {
        // Runs go in worst first, so the best-first order cannot come from the order of insertion:
        // with 3 runs the scores 100, 200, 300 must show 300 on top.
        for (int i = 0; i < runs; i++) m_Menu.profile.InsertScore(100 * (i + 1), 10 * i, "");
        m_Menu.SkipTutorial();
        m_Menu.Click("RightPanel/HighScores");
        var board = m_Menu.loadout.leaderboard;
        Assert.True(board.sceneObject.activeSelf);
        Assert.False(board.displayPlayer);
        Assert.False(board.forcePlayerDisplay);
        // One panel: the online board is not stacked over the list.
        Assert.DoesNotContain("leaderboard", m_Menu.host.games.screens);

        var root = board.entriesRoot;
        Assert.Same(board.playerEntry.transform, root.GetChild(root.childCount - 1));
        Assert.False(board.playerEntry.sceneObject.activeSelf);
        Assert.Equal("0", board.playerEntry.number.text);
        for (int r = 0; r < board.entriesCount; r++)
        {
            var row = root.GetChild(r).sceneObject;
            Assert.Equal(r < runs, row.activeSelf);
            // Hidden rows are skipped, as the table has no run at that index.
            if (r >= runs) continue;
            var ui = row.GetComponent<HighscoreUI>();
            Assert.Equal((r + 1).ToString(), ui.number.text);
            Assert.Equal(m_Menu.profile.highscores[r].score.ToString(), ui.score.text);
        }
        if (runs > 1) Assert.Equal((100 * runs).ToString(), root.GetChild(0).sceneObject.GetComponent<HighscoreUI>().score.text);

        m_Menu.host.Click("LoadoutCanvas/HighscorePanel/Panel/Online");
        Assert.Contains("leaderboard", m_Menu.host.games.screens);
        m_Menu.host.Click("LoadoutCanvas/HighscorePanel/Panel/Close");
        Assert.False(board.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("other content", false)]
    [InlineData("other version", false)]
    [InlineData("this game", true)]
    public void Watch_best_can_be_pressed_only_when_the_kept_best_run_can_be_watched(string kept, bool watchable)
    {
        var store = ReplayStore.Attach(m_Menu.host.world);
        if (kept != "none")
        {
            var replay = new RunReplay { gameVersion = ReplayVerifier.GameVersion, contentHash = ReplayContent.Shipped.hash };
            replay.start.character = "Kid";
            replay.start.theme = "Day";
            replay.start.lives = 1;
            replay.result = new RunOutcome(600, 80f, 80, 3, 0, 0, "SimpleBarricade");
            if (kept == "other content") replay.contentHash ^= 1;
            if (kept == "other version") replay.gameVersion = "0.0.1";
            Directory.CreateDirectory(store.folder);
            File.WriteAllBytes(store.bestScorePath, ReplayFormat.Write(replay));
        }
        m_Menu.SkipTutorial();
        m_Menu.Click("RightPanel/HighScores");
        var button = m_Menu.Ui<Button>("HighscorePanel/Panel/WatchBest");
        Assert.True(button.sceneObject.activeInHierarchy);
        // A button that does nothing when pressed tells the player nothing: it is greyed instead.
        Assert.Equal(watchable, button.interactable);
        m_Menu.host.Click("LoadoutCanvas/HighscorePanel/Panel/WatchBest");
        Assert.Equal(watchable, ReplayWatch.asked);
    }
}
