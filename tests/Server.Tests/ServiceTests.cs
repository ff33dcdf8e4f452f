using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using HordeRunner.Server.Hosting;
using HordeRunner.Server.Storage;
using HordeRunner.Server.Tests.Support;

namespace HordeRunner.Server.Tests;

/// <summary>Network time, remote configuration and analytics, as the game reads and sends them.</summary>
public class ServiceTests
{
    public static IEnumerable<object[]> Backend() => Backends.All();

    [Theory, MemberData(nameof(Backend))]
    public async Task The_time_is_served_where_and_as_the_game_reads_it(string backend)
    {
        await using var s = await TestServer.Start(backend, new ScriptedVerifier());
        // Between the clock before the request and after the answer (the stamp has whole seconds): however
        // long a loaded machine took, the server told the time of its answer, in UTC.
        var before = DateTime.UtcNow.AddSeconds(-1);
        var text = await s.http.GetStringAsync("/utils/gettime.php");
        var after = DateTime.UtcNow;
        var t = DateTime.ParseExact(text.Trim(), "MM-dd-yyyy HH:mm:ss", CultureInfo.InvariantCulture);
        Assert.InRange(t, before, after);
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Remote_configuration_has_a_version_that_moves_only_on_change(string backend)
    {
        await using var s = await TestServer.Start(backend, new ScriptedVerifier());
        using var first = await s.http.GetAsync("/v1/config");
        var tag = first.Headers.ETag;
        var body = await first.Content.ReadAsStringAsync();
        Assert.Contains("\"MinSpeed\":0", body);
        Assert.Contains("\"HideIntersitial\":false", body);

        var again = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
        again.Headers.IfNoneMatch.Add(tag);
        using (var notModified = await s.http.SendAsync(again)) Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        // The operator's commands, against the same database.
        string[] common = s.options.postgres != null ? new[] { "--postgres", s.options.postgres } : new[] { "--data-dir", s.options.dataFolder };
        Assert.Equal(0, await ServerCommandLine.Run(new[] { "config", "set", "MaxSpeed", "42.5" }.Concat(common).ToArray()));
        Assert.Equal(0, await ServerCommandLine.Run(new[] { "config", "set", "MaxSpeed", "42.5" }.Concat(common).ToArray()));
        Assert.Equal(1, await ServerCommandLine.Run(new[] { "config", "set", "RewardedAdReward", "lots" }.Concat(common).ToArray()));
        Assert.Equal(1, await ServerCommandLine.Run(new[] { "config", "set", "NoSuchKey", "1" }.Concat(common).ToArray()));

        var changed = new HttpRequestMessage(HttpMethod.Get, "/v1/config");
        changed.Headers.IfNoneMatch.Add(tag);
        using var now = await s.http.SendAsync(changed);
        Assert.Equal(HttpStatusCode.OK, now.StatusCode);
        Assert.Contains("\"MaxSpeed\":42.5", await now.Content.ReadAsStringAsync());
        // Set twice to the same value: one new version, not two.
        Assert.Equal(int.Parse(tag.Tag.Trim('"')) + 1, int.Parse(now.Headers.ETag.Tag.Trim('"')));
    }

    [Fact]
    public void The_operator_file_is_checked_key_by_key()
    {
        var cases = new (string json, string problem)[]
        {
            ("{\"MinSpeed\": 12, \"Version\": \"1.2.0\", \"HideBanner\": true}", null),
            ("{\"MinSpeed\": \"fast\"}", "\"MinSpeed\" must be number"),
            ("{\"DailySpinMaxCount\": 2.5}", "whole number"),
            ("{\"HideBanner\": 1}", "true or false"),
            ("{\"Typo\": 1}", "unknown key \"Typo\""),
            ("[1, 2]", "must be a JSON object"),
            ("{", "not JSON"),
        };
        foreach (var (json, problem) in cases)
        {
            var result = RemoteConfigStore.Validate(json, out var why);
            if (problem == null) { Assert.NotNull(result); Assert.Contains("\"VersionLog\":\"\"", result); }
            else { Assert.Null(result); Assert.Contains(problem, why); }
        }
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Analytics_batches_count_once_and_export_as_json_lines(string backend)
    {
        await using var s = await TestServer.Start(backend, new ScriptedVerifier(), o => o.maxAnalyticsEvents = 5);
        var a = await s.SignUp();
        object Batch(string key, int n) => new
        {
            batch = key,
            events = Enumerable.Range(0, n).Select(i => new
            {
                name = i == 0 ? "level_start" : "shop_open",
                time = 1700000000000L + i,
                @params = new object[] { new { name = "username", value = "Zed" }, new { name = "coins", value = 12 + i } },
            }).ToArray(),
        };
        var (ok, stored) = await s.Send(HttpMethod.Post, "/v1/analytics", a, Batch("b1", 3));
        Assert.Equal(200, ok);
        Assert.Equal(3, stored.GetProperty("stored").GetInt32());
        var (_, resent) = await s.Send(HttpMethod.Post, "/v1/analytics", a, Batch("b1", 3));
        Assert.True(resent.GetProperty("duplicate").GetBoolean());
        Assert.Equal(200, (await s.Send(HttpMethod.Post, "/v1/analytics", a, Batch("b2", 1))).status);
        Assert.Equal(413, (await s.Send(HttpMethod.Post, "/v1/analytics", a, Batch("b3", 6))).status);
        Assert.Equal(401, (await s.Send(HttpMethod.Post, "/v1/analytics", null, Batch("b4", 1))).status);
        Assert.Equal(400, (await s.Send(HttpMethod.Post, "/v1/analytics", a, new { batch = "../etc", events = Array.Empty<object>() })).status);
        Assert.Equal(400, (await s.Send(HttpMethod.Post, "/v1/analytics", a, new { batch = "b5", events = new[] { new { name = "has space" } } })).status);

        var file = Path.Combine(Path.GetTempPath(), "horde-export-" + Guid.NewGuid().ToString("N") + ".jsonl");
        string[] common = s.options.postgres != null ? new[] { "--postgres", s.options.postgres } : new[] { "--data-dir", s.options.dataFolder };
        try
        {
            Assert.Equal(0, await ServerCommandLine.Run(new[] { "export-analytics", "--out", file }.Concat(common).ToArray()));
            var lines = File.ReadAllLines(file);
            Assert.Equal(4, lines.Length);
            using var first = System.Text.Json.JsonDocument.Parse(lines[0]);
            var e = first.RootElement;
            Assert.Equal("level_start", e.GetProperty("name").GetString());
            Assert.Equal(a.playerId, e.GetProperty("player").GetInt64());
            Assert.Equal("coins", e.GetProperty("params")[1].GetProperty("name").GetString());
            Assert.Equal(12, e.GetProperty("params")[1].GetProperty("value").GetInt32());
        }
        finally { File.Delete(file); }
    }
}
