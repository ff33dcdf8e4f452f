using System.Net;
using System.Net.Http.Headers;
using HordeRunner.Server.Tests.Support;

namespace HordeRunner.Server.Tests;

/// <summary>What an attacker can send costs a bounded answer: capped bodies and replays, rate limits per
/// address and per player, and nothing that names a file on the server.</summary>
public class SafetyTests
{
    [Fact]
    public async Task Bodies_and_replays_past_their_caps_are_refused()
    {
        await using var s = await TestServer.Start(Backends.Sqlite, new ScriptedVerifier(), o => o.maxReplayBytes = 4096);
        var a = await s.SignUp();
        var (big, _) = await s.Submit(a, new byte[5000], 1, 1, 1);
        Assert.Equal(413, big);
        var (notBase64, _) = await s.Send(HttpMethod.Post, "/v1/runs", a, new { key = "k", replay = "%%%", claim = new { score = 1, distance = 1, coins = 1, playedAt = 1 } });
        Assert.Equal(400, notBase64);
        var (negative, _) = await s.Send(HttpMethod.Post, "/v1/runs", a, new { key = "k", replay = "AAAA", claim = new { score = -1, distance = 1, coins = 1, playedAt = 1 } });
        Assert.Equal(400, negative);
        var (badKey, _) = await s.Send(HttpMethod.Post, "/v1/runs", a, new { key = "../../etc/passwd", replay = "AAAA", claim = new { score = 1, distance = 1, coins = 1, playedAt = 1 } });
        Assert.Equal(400, badKey);

        // A body far past every cap, without a length up front: refused after the cap, not read to the end.
        var m = new HttpRequestMessage(HttpMethod.Put, "/v1/players/me/name") { Content = new StreamContent(new EndlessStream()) };
        m.Headers.Authorization = new AuthenticationHeaderValue("Bearer", a.token);
        m.Headers.TransferEncodingChunked = true;
        try
        {
            using var r = await s.http.SendAsync(m);
            Assert.Equal(HttpStatusCode.RequestEntityTooLarge, r.StatusCode);
        }
        catch (HttpRequestException)
        {
            // Or the server answered and closed the connection while the client was still writing.
        }
        Assert.Equal(200, (await s.Send(HttpMethod.Get, "/v1/players/me", a)).status);

        var (deep, _) = await s.Send(HttpMethod.Put, "/v1/players/me/name", a, System.Text.Json.JsonDocument.Parse(new string('[', 64) + new string(']', 64)).RootElement);
        Assert.Equal(400, deep);
    }

    [Fact]
    public async Task Requests_are_limited_per_address_and_per_player()
    {
        await using var s = await TestServer.Start(Backends.Sqlite, new ScriptedVerifier(), o =>
        {
            o.requestsPerSecondPerAddress = 20;
            o.requestsPerSecondPerPlayer = 5;
            o.registrationsPerMinutePerAddress = 3;
        });
        var codes = new List<int>();
        for (int i = 0; i < 5; i++)
        {
            using var r = await s.http.PostAsync("/v1/players", null);
            codes.Add((int)r.StatusCode);
        }
        Assert.Equal(new[] { 201, 201, 201, 429, 429 }, codes);

        // Per player: this player's bucket (10) runs dry long before the address's (40).
        var a = await SignUpDirect(s);
        int limited = 0;
        for (int i = 0; i < 15; i++)
            if ((await s.Send(HttpMethod.Get, "/v1/players/me", a)).status == 429) limited++;
        Assert.InRange(limited, 3, 15);
        // Unsigned reads from the same address still pass until the address's own bucket runs dry.
        Assert.Equal(200, (await s.Send(HttpMethod.Get, "/v1/boards/score", null)).status);
        int addressLimited = 0;
        for (int i = 0; i < 60; i++)
            if ((await s.Send(HttpMethod.Get, "/v1/boards/score", null)).status == 429) addressLimited++;
        Assert.True(addressLimited > 0);
    }

    // The registration window is spent: make the account through the store, as the operator could.
    static async Task<TestServer.Account> SignUpDirect(TestServer s)
    {
        var store = (HordeRunner.Server.Storage.PlayerStore)s.app.Services.GetService(typeof(HordeRunner.Server.Storage.PlayerStore));
        var (p, token) = await store.Create(null, default);
        return new TestServer.Account(p.id, token, p.displayName);
    }

    [Fact]
    public async Task Replays_are_named_by_number_alone()
    {
        await using var s = await TestServer.Start(Backends.Sqlite, new ScriptedVerifier());
        foreach (var path in new[] { "/v1/runs/..%2F..%2Fserver.db/replay", "/v1/runs/1/replay", "/server.db", "/v1/runs/-1/replay" })
        {
            using var r = await s.http.GetAsync(path);
            Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
        }
    }

    sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => 0; set { } }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) { Array.Fill(buffer, (byte)' ', offset, count); return count; }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
