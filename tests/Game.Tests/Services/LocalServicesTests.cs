using System.Text.Json;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Services;

public sealed class LocalServicesTests : IDisposable
{
    readonly ServiceScope m_Scope = new();
    public void Dispose() => m_Scope.Dispose();

    LocalPlatform Platform(string remoteSource = "remote-config.json")
    {
        var p = new LocalPlatform(m_Scope.dataFolder, new GameSettings { remoteConfigSource = remoteSource, webTimeoutSeconds = RealTime.WebTimeoutSeconds });
        p.Install();
        p.AttachTo(m_Scope.world);
        return p;
    }

    // The services answer from workers (file reads, a loopback request): the machine's load sets their pace.
    void StepUntil(Func<bool> done, [System.Runtime.CompilerServices.CallerArgumentExpression(nameof(done))] string what = "")
        => RealTime.StepUntil(done, () => m_Scope.world.Step(0.016f), what);

    GoogleServicesManager StartFront()
    {
        var gs = m_Scope.world.CreateObject("Services").AddComponent<GoogleServicesManager>();
        // Waits for analytics only; the fetch and the sign-in may still be open, so callers wait
        // for those themselves.
        StepUntil(() => gs.analyticsReady);
        return gs;
    }

    [Fact]
    public void Remote_values_come_from_the_file_in_the_data_folder()
    {
        // "true" and "6" are written as text on purpose: they have to be converted to the bool and
        // the int that the properties hold.
        File.WriteAllText(Path.Combine(m_Scope.dataFolder, "remote-config.json"),
            """{ "MinSpeed": 11.5, "HideBanner": "true", "DailySpinMaxCount": "6", "Version": "9.0.0", "VersionLog": "new" }""");
        Platform();
        var gs = StartFront();
        // MinSpeed is 0 until a fetch delivers it, so a nonzero value marks the end of the fetch.
        StepUntil(() => gs.MinSpeed != 0);
        Assert.Equal((11.5f, true, 6, "9.0.0"), (gs.MinSpeed, gs.HideBanner, gs.DailySpinMaxCount, gs.Version));
    }

    [Fact]
    public void Without_a_file_in_the_data_folder_the_shipped_configuration_paces_the_interstitials()
    {
        var p = Platform();
        int completed = 0;
        p.remoteConfig.fetchCompleted += _ => completed++;
        var gs = StartFront();
        StepUntil(() => completed == 1);
        // Ten minutes before the first interstitial and between two, no banner; the run's speeds stay the scene's.
        Assert.Equal((600, false, true, 0f), (gs.FirstInterstitialAfterSeconds, gs.HideIntersitial, gs.HideBanner, gs.MinSpeed));
    }

    [Theory]
    [InlineData("{ broken")]
    [InlineData("[1]")]
    public void Without_a_usable_file_every_remote_value_keeps_its_default(string content)
    {
        if (content != null) File.WriteAllText(Path.Combine(m_Scope.dataFolder, "remote-config.json"), content);
        var p = Platform();
        int completed = 0;
        p.remoteConfig.fetchCompleted += _ => completed++;
        var gs = StartFront();
        StepUntil(() => completed == 1);
        // FirstInterstitialAfterSeconds is 0 here, not the shipped 180: a broken file in the data
        // folder does not bring the shipped configuration back.
        Assert.Equal((0f, false, 0, ""), (gs.MinSpeed, gs.HideBanner, gs.FirstInterstitialAfterSeconds, gs.Version));
    }

    [Theory]
    [InlineData("../remote-config.json")]
    [InlineData("/etc/passwd")]
    [InlineData("http://config.example.org/r.json")]
    public void Remote_sources_outside_the_data_folder_or_insecure_are_refused(string source)
    {
        // A good file lies in the usual place, so reading 0 at the end shows that a refused source
        // does not quietly fall back to it.
        File.WriteAllText(Path.Combine(m_Scope.dataFolder, "remote-config.json"), """{ "MinSpeed": 5 }""");
        var p = Platform(source);
        RemoteFetchStatus? status = null;
        p.remoteConfig.fetchCompleted += s => status = s;
        // Fetch is called directly, without a manager, and null is passed for both dictionaries.
        p.remoteConfig.Fetch(null, null);
        StepUntil(() => status != null);
        Assert.Equal(RemoteFetchStatus.Failure, status);
        Assert.Equal(0f, p.remoteConfig.GetFloat("MinSpeed", 0f));
    }

    [Fact]
    public void Remote_values_can_come_from_a_web_address()
    {
        // The server answers with the same text for any path, so the file name added to the
        // address below has no meaning of its own.
        using var server = new LoopbackServer { answer = () => (200, """{ "MaxSpeed": 44, "HideIntersitial": true }""") };
        Platform(server.baseAddress + "config.json");
        var gs = StartFront();
        StepUntil(() => gs.MaxSpeed != 0);
        Assert.Equal((44f, true), (gs.MaxSpeed, gs.HideIntersitial));
    }

    [Fact]
    public void Every_event_is_one_json_line_with_typed_parameters_and_its_source()
    {
        var p = Platform();
        // The user has to be set before StartFront, since the sign-in that starts there uses it.
        p.gameServices.userToSignIn = "ada";
        var gs = StartFront();
        StepUntil(() => gs.IsLogged);
        gs.SendStats("game_over_popup", new[] { AnalyticsParam.Text("username", "ada"), AnalyticsParam.Int("coins", 12), AnalyticsParam.Float("ratio", 0.5) });
        EngineAnalytics.service.LevelUp(3);
        EngineAnalytics.service.CustomEvent("user_end_session", Array.Empty<AnalyticsParam>());
        // Each line is parsed alone, so a record spread over two lines or a half-written one would
        // throw here.
        var lines = File.ReadAllLines(p.analyticsLog.path).Select(l => JsonDocument.Parse(l).RootElement).ToArray();

        // Events sent through the manager and through EngineAnalytics land in one file, in the
        // order they were sent; the source field tells them apart.
        Assert.Equal(new[] { "app_open", "login", "game_over_popup", "level_up", "user_end_session" }, lines.Select(l => l.GetProperty("name").GetString()));
        var over = lines[2];
        Assert.Equal("mobile", over.GetProperty("source").GetString());
        var ps = over.GetProperty("parameters").EnumerateArray().ToArray();
        // The stored types are the wide ones: Int is written as long and Float as double.
        Assert.Equal(new[] { "string", "long", "double" }, ps.Select(x => x.GetProperty("type").GetString()));
        Assert.Equal(12, ps[1].GetProperty("value").GetInt64());
        Assert.Equal("engine", lines[3].GetProperty("source").GetString());
        Assert.True(lines[3].GetProperty("standard").GetBoolean());
        // The standard flag is left out for a custom event rather than written as false, so
        // readers must test for its presence.
        Assert.False(lines[4].TryGetProperty("standard", out _));
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), out _)));
    }

    [Fact]
    public void Sign_in_is_the_local_user_and_scores_and_achievements_persist()
    {
        var p = Platform();
        p.gameServices.userToSignIn = "ada";
        var gs = StartFront();
        StepUntil(() => gs.IsLogged);
        Assert.Equal("ada", gs.userName);
        gs.UpdateLeaderboards(500, 120f);
        gs.UpdateLeaderboards(300, 80f);
        gs.UpdateAchievement(260, 120f);

        var reread = new LocalGameServices(m_Scope.dataFolder, new MainThreadQueue());
        Assert.Equal(500, reread.GetLeaderboard("leaderboard_high_score").Single().value);
        Assert.Equal(120, reread.GetLeaderboard("leaderboard_high_distance").Single().value);
        Assert.Equal(new[] { "achievement_coins_100", "achievement_coins_250", "achievement_distance_100" },
            reread.achievements.Where(a => a.Value.percent == 100 && a.Value.unlockedAt != null).Select(a => a.Key).OrderBy(k => k));
        // The goals the run fell short of keep how far it got.
        Assert.Equal(48, reread.achievements["achievement_distance_250"].percent);
        Assert.Equal(52, reread.achievements["achievement_coins_500"].percent);
        Assert.Null(reread.achievements["achievement_coins_500"].unlockedAt);
    }

    [Fact]
    public void Signed_out_reports_write_nothing_and_an_empty_user_cannot_sign_in()
    {
        var p = Platform();
        // An empty name makes the local sign-in fail, which reaches the game as CannotLog.
        p.gameServices.userToSignIn = "";
        int refused = 0;
        Action f = () => refused++;
        GoogleServicesManager.CannotLog += f;
        try
        {
            var gs = StartFront();
            // Waiting for the refusal makes sure that the reports below really come from a
            // signed-out user.
            StepUntil(() => refused == 1);
            gs.UpdateLeaderboards(10, 10f);
            m_Scope.world.Step(0.016f);
            Assert.False(File.Exists(Path.Combine(m_Scope.dataFolder, "leaderboards.json")));
        }
        finally { GoogleServicesManager.CannotLog -= f; }
    }

    /// <summary>
    /// The rows cover null in place of a list, null inside a list, null at the root, text cut off,
    /// and a folder where the file belongs. The word "folder" is a marker for the test and is not
    /// written as content.
    /// </summary>
    [Theory]
    [InlineData("leaderboards.json", """{ "leaderboard_high_score": null }""")]
    [InlineData("leaderboards.json", """{ "leaderboard_high_score": [null, { "user": "bo", "value": 7, "time": "" }] }""")]
    [InlineData("leaderboards.json", "null")]
    [InlineData("leaderboards.json", "{ cut")]
    [InlineData("leaderboards.json", "folder")]
    [InlineData("achievements.json", """{ "achievement_coins_100": null }""")]
    [InlineData("analytics.jsonl", "folder")]
    public void A_service_file_that_cannot_be_used_is_kept_aside_and_the_service_works_from_empty(string file, string content)
    {
        var path = Path.Combine(m_Scope.dataFolder, file);
        // The folder gets a file inside, which makes it possible to check below that it was moved
        // aside with its contents.
        if (content == "folder") { Directory.CreateDirectory(path); File.WriteAllText(Path.Combine(path, "inside"), "x"); }
        else File.WriteAllText(path, content);
        using var log = Log.StartCapture();

        var p = Platform();
        p.gameServices.userToSignIn = "ada";
        var gs = StartFront();
        StepUntil(() => gs.IsLogged);
        gs.SendStats("after_damage", Array.Empty<AnalyticsParam>());
        gs.UpdateLeaderboards(500, 120f);
        gs.UpdateAchievement(260, 120f);
        m_Scope.world.Step(0.016f);

        // The service went on: what was reported is there, on disk and when read again.
        var reread = new LocalGameServices(m_Scope.dataFolder, new MainThreadQueue());
        // Filtering by user leaves open whether the readable entry of "bo" survives; only the new
        // score has to be there.
        Assert.Equal(500, reread.GetLeaderboard("leaderboard_high_score").First(e => e.user == "ada").value);
        Assert.Equal(100, reread.achievements["achievement_coins_100"].percent);
        Assert.Contains("after_damage", File.ReadAllText(Path.Combine(m_Scope.dataFolder, "analytics.jsonl")));
        // The original is kept beside it, and the log says so once.
        var aside = Directory.GetFileSystemEntries(m_Scope.dataFolder, file + ".damaged-*");
        // One copy is expected although several reports follow, so the damaged file is set aside
        // once and the new file is not treated as damaged again.
        Assert.Single(aside);
        if (content == "folder") Assert.True(File.Exists(Path.Combine(aside[0], "inside")));
        else Assert.Equal(content, File.ReadAllText(aside[0]));
        // One warning for this file, even though it is used repeatedly during the session.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(file));
    }
}
