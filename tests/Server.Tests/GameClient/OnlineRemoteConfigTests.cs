using HordeRunner.Engine.Core;
using HordeRunner.Game.Platform;
using HordeRunner.Game.Platform.Local;
using HordeRunner.Game.Platform.Online;
using HordeRunner.Server.Hosting;
using HordeRunner.Server.Tests.Support;

namespace HordeRunner.Server.Tests.GameClient;

/// <summary>The game reads its remote values from the server, fetches them again only when their version
/// moved, and keeps the last ones for when the server cannot be reached.</summary>
public class OnlineRemoteConfigTests
{
    // A fetch that must reach the server gets a timeout the machine's load cannot reach beside the
    // parallel server tests; the wait for its answer is bounded only against a hang.
    const float Timeout = 60;
    static readonly TimeSpan HangBound = TimeSpan.FromSeconds(120);

    static RemoteFetchStatus Fetch(OnlineRemoteConfig config, MainThreadQueue main)
    {
        RemoteFetchStatus? got = null;
        void Done(RemoteFetchStatus st) => got = st;
        config.fetchCompleted += Done;
        config.Fetch(new Dictionary<string, string>(), new Dictionary<string, string>());
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (got == null && clock.Elapsed < HangBound) { main.Drain(); Thread.Sleep(5); }
        config.fetchCompleted -= Done;
        return got ?? throw new TimeoutException("no fetch completed");
    }

    [Fact]
    public async Task Values_come_from_the_server_by_version_and_stay_offline()
    {
        await using var s = await TestServer.Start(Backends.Sqlite, new ScriptedVerifier());
        Assert.Equal(0, await ServerCommandLine.Run(new[] { "config", "set", "MaxSpeed", "31.5", "--data-dir", s.options.dataFolder }));
        Assert.Equal(0, await ServerCommandLine.Run(new[] { "config", "set", "Version", "9.9.9", "--data-dir", s.options.dataFolder }));
        var data = Directory.CreateTempSubdirectory("horde-client-").FullName;
        var main = new MainThreadQueue();

        OnlineRemoteConfig Make(string address, out ServerConnection c)
        {
            c = ServerConnection.For(address, data, Timeout);
            return new OnlineRemoteConfig(c, data, new LocalRemoteConfig(data, "remote-config.json", Timeout, main), Timeout, main);
        }

        var config = Make(s.address, out var c1);
        Assert.Equal(RemoteFetchStatus.Success, Fetch(config, main));
        Assert.True(config.lastFetchChanged);
        Assert.Equal(31.5f, config.GetFloat("MaxSpeed", 0));
        Assert.Equal("9.9.9", config.GetString("Version", ""));
        long version = config.version;

        Assert.Equal(RemoteFetchStatus.Success, Fetch(config, main));
        Assert.False(config.lastFetchChanged);
        Assert.Equal(31.5f, config.GetFloat("MaxSpeed", 0));

        Assert.Equal(0, await ServerCommandLine.Run(new[] { "config", "set", "MaxSpeed", "40", "--data-dir", s.options.dataFolder }));
        Assert.Equal(RemoteFetchStatus.Success, Fetch(config, main));
        Assert.True(config.lastFetchChanged);
        Assert.Equal(40f, config.GetFloat("MaxSpeed", 0));
        Assert.Equal(version + 1, config.version);
        c1.Dispose();

        // The next start finds no server: the values kept last time serve.
        var offline = Make("http://127.0.0.1:9/", out var c2);
        Fetch(offline, main);
        Assert.Equal(40f, offline.GetFloat("MaxSpeed", 0));
        Assert.Equal(0, offline.GetInt("RewardedAdReward", 0));
        c2.Dispose();
    }

    [Fact]
    public async Task A_server_nobody_configured_serves_what_the_game_ships()
    {
        // The shipped values decide a new player's first hour (no banner, no interstitial in the first ten
        // minutes); a fresh server must not turn them back into banners and adverts after the first run.
        await using var s = await TestServer.Start(Backends.Sqlite, new ScriptedVerifier());
        var data = Directory.CreateTempSubdirectory("horde-client-").FullName;
        var main = new MainThreadQueue();
        var shipped = new LocalRemoteConfig(Path.Combine(Application.contentPath, "services"), "remote-config.json", Timeout, main);
        Fetch(shipped, main);
        using var c = ServerConnection.For(s.address, data, Timeout);
        var online = new OnlineRemoteConfig(c, data, new LocalRemoteConfig(data, "remote-config.json", Timeout, main), Timeout, main);
        Assert.Equal(RemoteFetchStatus.Success, Fetch(online, main));
        Assert.True(online.lastFetchChanged);

        var keys = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Application.contentPath, "services", "remote-config.json"))).RootElement.EnumerateObject().Select(p => p.Name).ToList();
        Assert.Contains("FirstInterstitialAfterSeconds", keys);
        Assert.Contains("HideBanner", keys);
        foreach (var key in keys)
            Assert.True(shipped.GetString(key, "none") == online.GetString(key, "none"), $"{key}: the game ships {shipped.GetString(key, "none")}, a fresh server serves {online.GetString(key, "none")}");
        Assert.Equal(600, online.GetInt("FirstInterstitialAfterSeconds", 0));
        Assert.True(online.GetBool("HideBanner", false));
    }

    static RemoteFetchStatus Fetch(LocalRemoteConfig config, MainThreadQueue main)
    {
        RemoteFetchStatus? got = null;
        void Done(RemoteFetchStatus st) => got = st;
        config.fetchCompleted += Done;
        config.Fetch(new Dictionary<string, string>(), new Dictionary<string, string>());
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (got == null && clock.Elapsed < HangBound) { main.Drain(); Thread.Sleep(5); }
        config.fetchCompleted -= Done;
        return got ?? throw new TimeoutException("no fetch completed");
    }
}
