using System.Net.Http.Json;
using HordeRunner.Server.Tests.Support;

namespace HordeRunner.Server.Tests;

/// <summary>Anonymous players: the token is the only key, names are checked, and what was stored comes back as given.</summary>
public class PlayerTests
{
    public static IEnumerable<object[]> Backend() => Backends.All();

    [Theory, MemberData(nameof(Backend))]
    public async Task A_token_signs_in_and_nothing_else_does(string backend)
    {
        await using var s = await TestServer.Start(backend, new ScriptedVerifier());
        var a = await s.SignUp();
        var b = await s.SignUp("Second");
        Assert.NotEqual(a.playerId, b.playerId);
        Assert.Equal("Runner " + a.playerId, a.name);

        var (ok, me) = await s.Send(HttpMethod.Get, "/v1/players/me", a);
        Assert.Equal(200, ok);
        Assert.Equal(a.playerId, me.GetProperty("playerId").GetInt64());

        // Another player's id with this secret, this id with a changed secret, and no token at all.
        string secret = a.token[(a.token.IndexOf('.') + 1)..];
        char last = secret[^1] == 'A' ? 'B' : 'A';
        foreach (var token in new[] { b.playerId + "." + secret, a.playerId + "." + secret[..^1] + last, "", "garbage", a.playerId + "." })
        {
            var (status, _) = await s.Send(HttpMethod.Get, "/v1/players/me", token.Length == 0 ? null : a with { token = token });
            Assert.Equal(401, status);
        }
    }

    [Theory, MemberData(nameof(Backend))]
    public async Task Names_are_checked_and_stored_exactly(string backend)
    {
        await using var s = await TestServer.Start(backend, new ScriptedVerifier());
        var a = await s.SignUp();
        var cases = new (string name, bool ok, string stored)[]
        {
            ("Zed", true, "Zed"),
            ("  Spaced Out  ", true, "Spaced Out"),
            ("<b>bold</b>&amp;", true, "<b>bold</b>&amp;"),
            ("';DROP TABLE runs--", true, "';DROP TABLE runs--"),
            ("Ünïcödé 走る", true, "Ünïcödé 走る"),
            ("x", false, null),
            ("twenty-one characters", false, null),
            ("two  spaces", false, null),
            ("tab\there", false, null),
            ("new\nline", false, null),
            ("right\u202Eleft", false, null),
            ("zero\u200Bwidth", false, null),
        };
        foreach (var (name, ok, stored) in cases)
        {
            var (status, body) = await s.Send(HttpMethod.Put, "/v1/players/me/name", a, new { name });
            Assert.True(ok ? status == 200 : status == 400, $"{name}: {status}");
            if (!ok) { Assert.False(string.IsNullOrEmpty(body.GetProperty("error").GetString())); continue; }
            var (_, me) = await s.Send(HttpMethod.Get, "/v1/players/me", a);
            Assert.Equal(stored, me.GetProperty("name").GetString());
        }
        // The table that name tried to drop is still there.
        Assert.Equal(200, (await s.Send(HttpMethod.Get, "/v1/boards/score", null)).status);
    }
}
