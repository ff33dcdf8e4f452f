
namespace HordeRunner.Game.Tests.Services;

public sealed class GoogleServicesManagerTests : IDisposable
{
    readonly ServiceScope m_Scope = new();
    public void Dispose() => m_Scope.Dispose();

    [Fact]
    public void Events_sent_before_readiness_go_out_in_order_once_ready()
    {
        var gs = m_Scope.AddServices(ready: false);
        gs.SendStats("first", Array.Empty<AnalyticsParam>());
        m_Scope.Run(0.05f, 0.05f);
        gs.SendStats("second", new[] { AnalyticsParam.Int("n", 2) });
        gs.SendStats("third", Array.Empty<AnalyticsParam>());
        m_Scope.Run(1);
        // A second of game time passes with no answer about readiness, so the three events have to
        // be held rather than sent or dropped.
        Assert.Empty(m_Scope.analytics.events);

        // The answer comes from a worker thread. It sets analyticsReady at once, but the held
        // events are checked only after the world has run again.
        m_Scope.analytics.AnswerOnWorker(DependencyStatus.Available);
        Assert.True(gs.analyticsReady);
        m_Scope.Run(0.3f);
        // app_open goes ahead of the held events although they were sent first; the others keep
        // their order.
        Assert.Equal(new[] { AnalyticsNames.EventAppOpen, "first", "second", "third" }, m_Scope.analytics.Names());
        // Index 2 is "second", because app_open took index 0. The int given to AnalyticsParam.Int
        // is stored as a long, hence 2L.
        Assert.Equal(2L, m_Scope.analytics.events.ToArray()[2].p[0].value);

        // Once ready, an event goes out at once.
        gs.SendStats("fourth", Array.Empty<AnalyticsParam>());
        Assert.Equal("fourth", m_Scope.analytics.Names().Last());
    }

    [Fact]
    public void Unavailable_analytics_logs_an_error_and_never_delivers()
    {
        using var log = Log.StartCapture();
        var gs = m_Scope.AddServices(ready: false);
        gs.SendStats("lost", Array.Empty<AnalyticsParam>());
        m_Scope.analytics.AnswerOnWorker(DependencyStatus.UnavailableMissing);
        m_Scope.Run(1);
        Assert.Empty(m_Scope.analytics.events);
        Assert.True(log.Contains(LogLevel.Error, "UnavailableMissing"));
        // Collection stays switched on after the failed check; only delivery stops.
        Assert.True(m_Scope.analytics.collecting);
        Assert.Equal(DependencyStatus.UnavailableMissing, gs.dependencyStatus);
    }

    [Fact]
    public void Remote_values_replace_defaults_on_each_completed_fetch_and_fall_back_when_missing()
    {
        var gs = m_Scope.AddServices();
        // Adding the manager has already started one fetch. Until it completes, the properties
        // hold plain defaults such as 0 and false.
        Assert.Equal(1, m_Scope.remote.fetches);
        Assert.Equal(0f, gs.MinSpeed);
        Assert.False(gs.HideBanner);

        var v = m_Scope.remote.values;
        v["MinSpeed"] = 12.5f; v["MaxSpeed"] = 30f; v["SpeedAcc"] = 0.2f; v["Version"] = "0.1"; v["VersionLog"] = "notes";
        v["HideBanner"] = true; v["HideIntersitial"] = true; v["RewardedAdReward"] = 150; v["DailySpinMaxCount"] = 4;
        v["WaitingToSpinSeconds"] = 3600; v["FirstInterstitialAfterSeconds"] = 90;
        m_Scope.remote.Complete();
        Assert.Equal((12.5f, 30f, 0.2f, "0.1", "notes"), (gs.MinSpeed, gs.MaxSpeed, gs.SpeedAcc, gs.Version, gs.VersionLog));
        Assert.Equal((true, true, 150, 4, 3600, 90),
            (gs.HideBanner, gs.HideIntersitial, gs.RewardedAdReward, gs.DailySpinMaxCount, gs.WaitingToSpinSeconds, gs.FirstInterstitialAfterSeconds));

        // The second completion is a failure with nothing stored. The values are read again all
        // the same, so MinSpeed goes back from 12.5 to 0 instead of keeping the last good number.
        v.Clear();
        m_Scope.remote.Complete(RemoteFetchStatus.Failure);
        Assert.Equal((0f, 0f, 0f, "", false, 0), (gs.MinSpeed, gs.MaxSpeed, gs.SpeedAcc, gs.Version, gs.HideBanner, gs.FirstInterstitialAfterSeconds));
    }

    /// <summary>
    /// NaN needs its own row because comparisons with it are false, so a check written as "below
    /// minimum or above maximum" would let it through.
    /// </summary>
    [Theory]
    [InlineData("MinSpeed", float.NaN)]
    [InlineData("MinSpeed", float.PositiveInfinity)]
    [InlineData("MaxSpeed", 1e30f)]
    [InlineData("MaxSpeed", -3f)]
    [InlineData("MinSpeed", 1e6f)]
    [InlineData("SpeedAcc", float.NegativeInfinity)]
    [InlineData("SpeedAcc", -0.5f)]
    public void A_remote_speed_out_of_range_counts_as_not_delivered_with_a_warning(string key, float value)
    {
        using var log = Log.StartCapture();
        var gs = m_Scope.AddServices();
        var v = m_Scope.remote.values;
        v["MinSpeed"] = 6f; v["MaxSpeed"] = 14f; v["SpeedAcc"] = 0.05f;
        // One of three good values is overwritten, so the loop below can show that a bad speed
        // does not take the other two with it.
        v[key] = value;
        m_Scope.remote.Complete();
        var got = new Dictionary<string, float> { ["MinSpeed"] = gs.MinSpeed, ["MaxSpeed"] = gs.MaxSpeed, ["SpeedAcc"] = gs.SpeedAcc };
        // Not delivered means 0, the same value as before any fetch; the number is not clamped to
        // a limit.
        Assert.Equal(0f, got[key]);
        foreach (var (k, want) in new[] { ("MinSpeed", 6f), ("MaxSpeed", 14f), ("SpeedAcc", 0.05f) })
            if (k != key) Assert.Equal(want, got[k]);
        Assert.True(log.Contains(LogLevel.Warning, "Remote value " + key + " = "));
    }

    [Theory]
    [InlineData("RewardedAdReward", int.MinValue)]
    [InlineData("RewardedAdReward", int.MaxValue)]
    [InlineData("DailySpinMaxCount", -1)]
    [InlineData("WaitingToSpinSeconds", -60)]
    [InlineData("FirstInterstitialAfterSeconds", int.MaxValue)]
    public void A_remote_count_out_of_range_counts_as_not_delivered_with_a_warning(string key, int value)
    {
        using var log = Log.StartCapture();
        var gs = m_Scope.AddServices();
        m_Scope.remote.values[key] = value;
        m_Scope.remote.Complete();
        // The remote key is also the property name, so reflection can read whichever count the row
        // names.
        Assert.Equal(0, (int)typeof(GoogleServicesManager).GetProperty(key)!.GetValue(gs)!);
        Assert.True(log.Contains(LogLevel.Warning, "Remote value " + key + " = "));
    }

    /// <summary>
    /// Parts compare as numbers, so 1.10.0 is newer than 1.9.0, and a missing third part counts as
    /// zero, so 1.2 equals 1.2.0. Empty text, a word or a single number such as "2" is not taken as
    /// a version and never makes the installed one older.
    /// </summary>
    [Theory]
    [InlineData("1.1.9", "1.2.0", true)]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.10.0", "1.9.0", false)]
    [InlineData("1.9.0", "1.10.0", true)]
    [InlineData("2.0.0", "1.99", false)]
    [InlineData("1.0.0", "", false)]
    [InlineData("1.0.0", "new", false)]
    [InlineData("1.0.0", "2", false)]
    [InlineData("1.0.0", "1.0.0.1", true)]
    public void Version_comparison(string installed, string remote, bool older) =>
        Assert.Equal(older, GoogleServicesManager.IsOlder(installed, remote));

    [Theory]
    [InlineData("1.1.9", true)]
    [InlineData("1.2.0", false)]
    public void A_newer_remote_version_shows_its_panel_with_the_notes(string installed, bool shown)
    {
        // installedVersion is static and would carry over into later tests, so it is put back in
        // the finally block.
        var saved = GoogleServicesManager.installedVersion;
        GoogleServicesManager.installedVersion = installed;
        try
        {
            var panel = m_Scope.world.CreateObject("VersionPanel");
            var so = m_Scope.world.CreateObject("Services");
            // The panel is assigned in the initializer, before AddComponent, so the manager
            // already has it when it is added. The next line expects it hidden until the fetch
            // completes.
            var gs = (GoogleServicesManager)so.AddComponent(new GoogleServicesManager { popupVersion = panel });
            Assert.False(panel.activeSelf);
            m_Scope.remote.values["Version"] = "1.2.0";
            m_Scope.remote.values["VersionLog"] = "Faster zombies";
            m_Scope.remote.Complete();
            Assert.Equal(shown, panel.activeSelf);
            // When the installed version is current, the notes are not copied either, even though
            // the remote delivered them.
            Assert.Equal(shown ? "Faster zombies" : "", gs.popupVersionLogText);
        }
        finally { GoogleServicesManager.installedVersion = saved; }
    }

    /// <summary>
    /// All thresholds up to the value unlock together: 600 coins give 100, 250 and 500. Distances
    /// are not rounded up, so 249.99 gives only 100 and 99 gives none, while a value equal to a
    /// threshold counts, as 2000 coins show.
    /// </summary>
    [Theory]
    [InlineData(99f, 20, "", "")]
    [InlineData(1200.9f, 600, "100 250 500 750 1000", "100 250 500")]
    [InlineData(2500f, 2000, "100 250 500 750 1000 1500 2000", "100 250 500 750 1000 1500 2000")]
    [InlineData(249.99f, 100, "100", "100")]
    public void Achievements_unlock_every_threshold_the_run_reached(float distance, int coins, string distanceIds, string coinIds)
    {
        var gs = m_Scope.AddServices();
        gs.UpdateAchievement(coins, distance);
        // The ids keep the order in which they were recorded, so the expected text also checks
        // that thresholds unlock from low to high.
        string Ids(string prefix) => string.Join(" ", m_Scope.games.achievements.Where(a => a.StartsWith(prefix)).Select(a => a[prefix.Length..]));
        Assert.Equal(distanceIds, Ids("achievement_distance_"));
        Assert.Equal(coinIds, Ids("achievement_coins_"));
    }

    [Fact]
    public void Leaderboards_get_the_score_then_the_distance_in_whole_metres()
    {
        var gs = m_Scope.AddServices();
        m_Scope.games.SignIn(true);
        using var log = Log.StartCapture();
        gs.UpdateLeaderboards(4321, 99.9f);
        // The distance is cut, not rounded: 99.9 is reported as 99. The score has to come first,
        // since the array comparison checks order.
        Assert.Equal(new[] { ("leaderboard_high_score", 4321L), ("leaderboard_high_distance", 99L) }, m_Scope.games.scores);
        Assert.True(log.Has(LogLevel.Debug, "GoogleServicesManager SCORE UPDATE"));
        Assert.True(log.Has(LogLevel.Debug, "GoogleServicesManager DISTANCE UPDATE"));
    }

    [Fact]
    public void Sign_in_sets_the_user_sends_login_and_raises_OnLoggedIn()
    {
        int logged = 0, failed = 0;
        Action l = () => logged++, f = () => failed++;
        // These events are static, so a handler left attached would be called by later tests; the
        // same delegate variables are needed to detach them.
        GoogleServicesManager.OnLoggedIn += l;
        GoogleServicesManager.CannotLog += f;
        try
        {
            var gs = m_Scope.AddServices();
            Assert.Null(gs.userName);
            m_Scope.games.SignIn(true, "ada");
            Assert.Equal((1, 0), (logged, failed));
            Assert.Equal("ada", gs.userName);
            Assert.True(gs.IsLogged);
            Assert.Equal("ada", m_Scope.analytics.userId);
            var login = m_Scope.analytics.events.Single(e => e.name == AnalyticsNames.EventLogin);
            // The parameters are compared by value, so exactly one, holding the user name, may be
            // attached to the login event.
            Assert.Equal(new[] { AnalyticsParam.Text("username", "ada") }, login.p);

            // Logging out clears IsLogged but keeps the name of the last user.
            gs.LogOut();
            Assert.False(gs.IsLogged);
            Assert.Equal("ada", gs.userName);
            // The button asks for a new sign-in, which is then refused. Only CannotLog may rise,
            // so the login count stays at 1.
            gs.GPCButtonClicked();
            m_Scope.games.SignIn(false);
            Assert.Equal((1, 1), (logged, failed));
        }
        finally
        {
            GoogleServicesManager.OnLoggedIn -= l;
            GoogleServicesManager.CannotLog -= f;
        }
    }

    [Fact]
    public void A_failing_sign_in_listener_turns_into_CannotLog()
    {
        int failed = 0;
        // This listener throws while the manager is raising OnLoggedIn. The exception must not
        // escape from SignIn; it has to end in one CannotLog, even though the platform accepted
        // the user.
        Action boom = () => throw new InvalidOperationException("listener broke");
        Action f = () => failed++;
        GoogleServicesManager.OnLoggedIn += boom;
        GoogleServicesManager.CannotLog += f;
        try
        {
            m_Scope.AddServices();
            m_Scope.games.SignIn(true);
            Assert.Equal(1, failed);
        }
        finally
        {
            GoogleServicesManager.OnLoggedIn -= boom;
            GoogleServicesManager.CannotLog -= f;
        }
    }

    [Fact]
    public void Quit_sends_app_closed_and_a_second_front_destroys_itself()
    {
        var gs = m_Scope.AddServices();
        var second = m_Scope.world.CreateObject("Services2").AddComponent<GoogleServicesManager>();
        // The destruction of the duplicate is checked after a world step, not right after
        // AddComponent.
        m_Scope.world.Step(0.01f);
        Assert.True(second.sceneObject.isDestroyed);
        Assert.Same(gs, GoogleServicesManager.instance);
        // A single fetch shows that the duplicate did not start its own before going away.
        Assert.Equal(1, m_Scope.remote.fetches);
        m_Scope.world.Quit();
        Assert.Equal("app_closed", m_Scope.analytics.Names().Last());
    }

    [Fact]
    public void Screens_open_with_the_right_default_leaderboard()
    {
        var gs = m_Scope.AddServices();
        gs.OpenDistanceLeaderboard();
        gs.OpenAchievement();
        // A default board is set before each screen opens. The distance board becomes the default
        // for its own screen, and the high score is the default again by the time the achievements
        // open.
        Assert.Equal(new[] { "default:leaderboard_high_distance", "leaderboard", "default:leaderboard_high_score", "achievements" }, m_Scope.games.screens);
    }
}
