
namespace HordeRunner.Game.Tests.ServicesUi;

public sealed class ServicesScreensTests : IDisposable
{
    readonly ServicesUiHost m_Ui = new();
    public void Dispose() => m_Ui.Dispose();

    /// <summary>
    /// Read afresh on each use, because field initializers run before the UI host has been started.
    /// </summary>
    GoogleServicesManager Front => GoogleServicesManager.instance;

    static string Text(SceneObject row, string child) => row.Find(child).GetComponent<Label>().text;

    /// <summary>
    /// Sign-in completes some frames after the start, so tests that depend on the player's name
    /// wait for it here.
    /// </summary>
    void SignedIn() => m_Ui.host.StepUntil(() => m_Ui.games.isAuthenticated, 2, "the sign-in");

    [Fact]
    public void The_leaderboard_lists_stored_scores_best_first_and_switches_boards_by_tab()
    {
        // Written out of order on purpose: the screen must not trust the file's order.
        m_Ui.WriteData(LocalGameServices.LeaderboardsFile, """
            { "leaderboard_high_score": [
                { "user": "zed", "value": 3020, "time": "t" },
                { "user": "mira", "value": 48210, "time": "t" },
                { "user": "kofi", "value": 22990, "time": "t" } ],
              "leaderboard_high_distance": [ { "user": "zed", "value": 300, "time": "t" }, { "user": "mira", "value": 2210, "time": "t" } ] }
            """);
        // Started after the file is written, so that the stored scores are there to be loaded.
        m_Ui.Start();
        SignedIn();
        // Posts 9,400 for the signed-in player ada, which must land third, between the stored
        // 22,990 and 3,020.
        Front.UpdateScore(9400);
        m_Ui.host.Step();
        var screen = m_Ui.Screen<LocalLeaderboardScreen>();
        Assert.False(screen.isOpen);

        Front.OpenHighScoreLeaderboard();
        Assert.True(screen.isOpen);
        Assert.Equal(4, screen.shownRows);
        var shown = screen.rows.Take(4).Select(r => (Text(r, "Rank"), Text(r, "Name"), Text(r, "Value"))).ToArray();
        Assert.Equal(new[] { ("1", "mira", "48,210"), ("2", "kofi", "22,990"), ("3", "ada", "9,400"), ("4", "zed", "3,020") }, shown);
        // Index 2 is ada's row, the one that carries the player's own colour.
        Assert.Equal(screen.ownRowColor, screen.rows[2].Find("Name").GetComponent<Label>().color);

        m_Ui.host.Click("Services/LeaderboardScreen/Screen/Panel/DistanceTab");
        Assert.Equal(Front.distanceLeaderboardId, screen.shownLeaderboard);
        // The new score went to the score board only, so the distance board still holds its two
        // stored entries.
        Assert.Equal(2, screen.shownRows);
        Assert.Equal(new[] { ("mira", "2,210 m"), ("zed", "300 m") }, screen.rows.Take(2).Select(r => (Text(r, "Name"), Text(r, "Value"))).ToArray());
        // Rows are reused between boards: this one showed ada a moment ago and must be hidden now
        // that only two are needed.
        Assert.False(screen.rows[2].activeSelf);

        m_Ui.host.Click("Services/LeaderboardScreen/Screen/Panel/Close");
        Assert.False(screen.isOpen);
    }

    [Fact]
    public void The_distance_button_opens_the_distance_board_first_and_an_empty_board_says_so()
    {
        m_Ui.Start();
        var screen = m_Ui.Screen<LocalLeaderboardScreen>();
        Front.OpenDistanceLeaderboard();
        Assert.True(screen.isOpen);
        Assert.Equal(Front.distanceLeaderboardId, screen.shownLeaderboard);
        Assert.Equal("Best distances", screen.boardTitle.text);
        // No data was written and no run posted, so the board is empty and its label takes the
        // place of the rows.
        Assert.Equal(0, screen.shownRows);
        Assert.True(screen.emptyLabel.sceneObject.activeSelf);
    }

    [Theory]
    [InlineData("ada", "No scores yet.\nFinish a run to post one.")]
    [InlineData("", "No scores yet.\nSign in and finish a run to post one.")]
    public void An_empty_board_asks_to_sign_in_only_a_player_who_is_not_signed_in(string user, string expected)
    {
        // An empty user name leaves the player signed out, which selects the second text.
        m_Ui.Start(user: user);
        m_Ui.host.Step(3);
        // Confirms that the sign-in has gone the expected way before the text that depends on it
        // is read.
        Assert.Equal(user != "", m_Ui.games.isAuthenticated);
        Front.OpenHighScoreLeaderboard();
        var screen = m_Ui.Screen<LocalLeaderboardScreen>();
        Assert.True(screen.emptyLabel.sceneObject.activeInHierarchy);
        Assert.Equal(expected, screen.emptyLabel.text);
    }

    [Fact]
    public void The_game_services_button_shows_a_signed_in_player_who_is_signed_in_and_signs_out()
    {
        m_Ui.Start(user: "ada");
        SignedIn();
        Front.GPCButtonClicked();
        var popup = Front.popup;
        Assert.NotNull(popup);
        Assert.True(popup.activeInHierarchy);
        Assert.Equal("Signed in as ada", popup.Find("Panel/User").GetComponent<Label>().text);

        m_Ui.host.Click("Services/ServicesCanvas/SignedInPopup/Panel/SignOut");
        Assert.False(popup.activeSelf);
        Assert.False(Front.IsLogged);
        // Signed out, the same button signs in again instead.
        Front.GPCButtonClicked();
        // Waiting for the sign-in to succeed shows that the button started a new one; the panel
        // must stay hidden meanwhile.
        SignedIn();
        Assert.False(popup.activeSelf);
    }

    [Fact]
    public void The_achievement_screen_shows_what_a_run_unlocked_as_unlocked_and_the_rest_locked()
    {
        m_Ui.Start();
        SignedIn();
        Front.UpdateAchievement(600, 1200f);   // distances 100..1000, coins 100..500
        m_Ui.host.Step();
        var screen = m_Ui.Screen<LocalAchievementScreen>();

        Front.OpenAchievement();
        Assert.True(screen.isOpen);
        Assert.Equal(new[] { true, true, true, true, true, false, false }, screen.distanceRows.Select(screen.LooksUnlocked).ToArray());
        Assert.Equal(new[] { true, true, true, false, false, false, false }, screen.coinRows.Select(screen.LooksUnlocked).ToArray());
        Assert.Equal("8 of 14 unlocked", screen.summary.text);
        Assert.Equal("Run 1,000 m in one run", Text(screen.distanceRows[4], "Description"));
        Assert.Equal(1f, screen.distanceRows[0].Find("BarBack/BarFill").GetComponent<Image>().fillAmount);
        // The 2000 m goal is part reached: 1200 m of it.
        Assert.Equal(0.6f, screen.distanceRows[6].Find("BarBack/BarFill").GetComponent<Image>().fillAmount, 3);

        m_Ui.host.Click("Services/AchievementScreen/Screen/Panel/Close");
        Assert.False(screen.isOpen);
    }

    [Fact]
    public void Partial_progress_from_the_stored_file_shows_as_a_percentage()
    {
        // Written before the start so that it is loaded. The entry for 250 coins belongs to the
        // second coin row, index 1.
        m_Ui.WriteData(LocalGameServices.AchievementsFile, """{ "achievement_coins_250": { "percent": 40, "unlockedAt": null } }""");
        m_Ui.Start();
        var screen = m_Ui.Screen<LocalAchievementScreen>();
        Front.OpenAchievement();
        // 40 percent is short of 100, so the row still looks locked while its text and bar show
        // the progress.
        Assert.False(screen.LooksUnlocked(screen.coinRows[1]));
        Assert.Equal("40%", Text(screen.coinRows[1], "State"));
        // The stored percentage is divided by 100 for the bar, and compared to three decimals
        // because it is a float.
        Assert.Equal(0.4f, screen.coinRows[1].Find("BarBack/BarFill").GetComponent<Image>().fillAmount, 3);
    }

    /// <summary>A goal partly reached shows how far the best run got: a 155 m run is 62% of "Run 250 m".</summary>
    [Fact]
    public void A_run_short_of_a_goal_shows_its_share_of_it_and_the_best_run_stays()
    {
        m_Ui.Start();
        SignedIn();
        Front.UpdateAchievement(40, 155f);
        Front.UpdateAchievement(10, 60f);   // a worse run takes nothing back
        m_Ui.host.Step();
        var screen = m_Ui.Screen<LocalAchievementScreen>();
        Front.OpenAchievement();
        Assert.True(screen.LooksUnlocked(screen.distanceRows[0]));
        Assert.Equal(new[] { "62%", "31%", "20%", "15%", "10%", "7%" }, screen.distanceRows.Skip(1).Select(r => Text(r, "State")).ToArray());
        Assert.Equal("40%", Text(screen.coinRows[0], "State"));
        Assert.Equal(0.62f, screen.distanceRows[1].Find("BarBack/BarFill").GetComponent<Image>().fillAmount, 3);
        Assert.Equal("1 of 14 unlocked", screen.summary.text);
    }

    [Fact]
    public void Opening_one_services_screen_closes_the_other()
    {
        m_Ui.Start();
        Front.OpenAchievement();
        // The achievements are still open at this point, so opening the leaderboard has to close
        // them.
        Front.OpenHighScoreLeaderboard();
        Assert.True(m_Ui.Screen<LocalLeaderboardScreen>().isOpen);
        Assert.False(m_Ui.Screen<LocalAchievementScreen>().isOpen);
    }

    /// <summary>
    /// Both buttons must close the panel, so the whole test runs once for each.
    /// </summary>
    [Theory]
    [InlineData("Services/ServicesCanvas/VersionPopup/Panel/Close")]
    [InlineData("Services/ServicesCanvas/VersionPopup/Panel/Ok")]
    public void The_version_panel_shows_the_remote_notes_and_new_version_and_its_buttons_close_it(string button)
    {
        m_Ui.Start();
        // The values must be in place before Complete announces the fetch, since that is when they
        // can be picked up; the step after it gives the panel a frame to appear.
        m_Ui.host.remote.values["Version"] = "99.2.0";
        m_Ui.host.remote.values["VersionLog"] = "Night mode and two new zombies.";
        m_Ui.host.remote.Complete();
        m_Ui.host.Step();
        var popup = Front.popupVersion;
        Assert.True(popup.activeInHierarchy);
        var panel = popup.GetComponent<VersionPanel>();
        Assert.Equal("Night mode and two new zombies.", panel.notes.text);
        Assert.Contains("99.2.0", panel.versionLabel.text);

        m_Ui.host.Click(button);
        Assert.False(popup.activeSelf);
    }

    /// <summary>
    /// With width 9, "one two" takes 7 characters and "three" no longer fits; "three four" would
    /// need 10, so it breaks again. Existing line breaks are kept, and a word longer than the width
    /// stays whole on its own line.
    /// </summary>
    [Theory]
    [InlineData("short", 10, "short")]
    [InlineData("one two three four", 9, "one two\nthree\nfour")]
    [InlineData("kept\nbreak here", 20, "kept\nbreak here")]
    [InlineData("averyveryverylongword x", 5, "averyveryverylongword\nx")]
    public void Long_notes_break_at_spaces(string text, int width, string expected) =>
        Assert.Equal(expected, VersionPanel.Wrap(text, width));
}
