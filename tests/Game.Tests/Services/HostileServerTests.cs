using System.Globalization;
using System.Text.Json;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Services;

/// <summary>The time client and the remote configuration against a server that misbehaves: every fault
/// ends in the fallback with a warning, quickly and without reading more than a small cap.</summary>
// Counts the whole process's allocations (GC.GetTotalAllocatedBytes).
[Collection(SerialCollection.Name)]
public sealed class HostileServerTests : IDisposable
{
    const string Format = "MM-dd-yyyy HH:mm:ss";
    // Only a server that sends too slowly is to meet the request's timeout; any other answer must arrive,
    // however loaded the machine.
    const float TrickleTimeoutSeconds = 3;
    readonly ServiceScope m_Scope = new();
    readonly HostileServer m_Server = new();
    HttpWebClient m_Web = new(RealTime.WebTimeoutSeconds);
    // The device clock stands still, so answers compare to the second however long the fetch took.
    static readonly DateTime s_Now = new(2026, 5, 4, 12, 0, 0);

    public HostileServerTests()
    {
        PlatformServices.web = m_Web;
        TimeUtils.localClock = () => s_Now;
        TimeUtils.SetServer(m_Server.baseAddress);
    }

    public void Dispose()
    {
        m_Server.Dispose();
        m_Web.Dispose();
        m_Scope.Dispose();
        TimeUtils.SetServer("");
    }

    void UseTimeout(float seconds)
    {
        m_Web.Dispose();
        PlatformServices.web = m_Web = new HttpWebClient(seconds);
    }

    /// <summary>
    /// The invariant culture keeps the separators and the calendar fixed whatever the machine's
    /// language is.
    /// </summary>
    static string Stamp(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    void Fetch()
    {
        var h = m_Scope.world.tasks.StartUnowned(TimeUtils.InitRealTime(true));
        RealTime.StepUntil(() => h.isDone, () => m_Scope.world.Step(0.016f), "the time fetch");
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("huge-declared")]
    [InlineData("redirect-file")]
    [InlineData("redirect-loopback")]
    [InlineData("redirect-away")]
    [InlineData("year-9999")]
    [InlineData("year-1")]
    [InlineData("eleven-years-ahead")]
    [InlineData("two-days-behind")]
    [InlineData("28-hours-ahead")]
    [InlineData("trickle")]
    [InlineData("no-server")]
    public void A_misbehaving_time_server_leaves_the_device_clock_with_a_warning(string fault)
    {
        string good = Stamp(s_Now.AddHours(1));
        m_Server.handle = fault switch
        {
            "huge" => c => m_Server.Endless(c, good + "\n", 200),
            "huge-declared" => async c =>
            {
                c.Response.ContentLength64 = 500L * 1024 * 1024;
                await c.Response.OutputStream.WriteAsync(System.Text.Encoding.UTF8.GetBytes(good));
            },
            "redirect-file" => c => HostileServer.Redirect(c, "file:///etc/passwd"),
            "redirect-loopback" => c => c.Request.Url!.AbsolutePath == "/other"
                ? HostileServer.Answer(c, 200, good) : HostileServer.Redirect(c, m_Server.baseAddress + "other"),
            "redirect-away" => c => HostileServer.Redirect(c, "http://example.com/utils/gettime.php"),
            "year-9999" => c => HostileServer.Answer(c, 200, "12-31-9999 23:59:59"),
            "year-1" => c => HostileServer.Answer(c, 200, "01-01-0001 00:00:00"),
            "eleven-years-ahead" => c => HostileServer.Answer(c, 200, Stamp(s_Now.AddYears(11))),
            "two-days-behind" => c => HostileServer.Answer(c, 200, Stamp(s_Now.AddDays(-2))),
            "28-hours-ahead" => c => HostileServer.Answer(c, 200, Stamp(s_Now.AddHours(28))),
            // Headers at once, then the stamp (after blanks) a byte every half second: 30 s in all.
            "trickle" => c => m_Server.Trickle(c, new string(' ', 40) + good),
            _ => c => HostileServer.Answer(c, 200, good),
        };
        if (fault == "no-server") TimeUtils.SetServer("http://127.0.0.1:" + LoopbackServer.FreePort());
        if (fault == "trickle") UseTimeout(TrickleTimeoutSeconds);
        using var log = Log.StartCapture();
        long before = GC.GetTotalAllocatedBytes(precise: false);
        Fetch();
        long allocated = GC.GetTotalAllocatedBytes(precise: false) - before;

        Assert.True(TimeUtils.isInitialized);
        Assert.False(TimeUtils.realTime);
        Assert.Equal(0, TimeUtils.difference);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Time server"));
        // The functions built on the corrected time keep working.
        Assert.Equal(30, TimeUtils.GetSecondsFromStringTime(Stamp(s_Now.AddSeconds(-30))));
        Assert.DoesNotContain("/other", m_Server.paths);
        Assert.True(allocated < 128L * 1024 * 1024, $"{allocated / 1024} KB allocated for one time request");
    }

    [Theory]
    [InlineData(1)]
    // A server answering UTC to a device at UTC+14 or UTC-12.
    [InlineData(-14)]
    [InlineData(12)]
    public void A_good_answer_from_the_same_server_is_still_taken(int hours)
    {
        m_Server.handle = c => HostileServer.Answer(c, 200, Stamp(s_Now.AddHours(hours)));
        Fetch();
        Assert.True(TimeUtils.realTime);
        Assert.Equal(hours * 3600, TimeUtils.difference);
    }

    [Fact]
    public void A_device_clock_that_was_never_set_takes_the_servers_time_however_far_off()
    {
        var now = new DateTime(2026, 5, 4, 12, 0, 0);
        m_Server.handle = c => HostileServer.Answer(c, 200, Stamp(now));
        TimeUtils.localClock = () => new DateTime(1970, 1, 1, 0, 1, 0);
        Fetch();
        Assert.True(TimeUtils.realTime);
        Assert.Equal(Stamp(now), TimeUtils.GetTimeString());
    }

    [Theory]
    [InlineData("huge")]
    [InlineData("redirect")]
    [InlineData("large-file")]
    [InlineData("trickle")]
    public void A_remote_configuration_too_large_or_redirected_keeps_the_defaults_with_a_warning(string fault)
    {
        string json = """{ "MinSpeed": 9 }""";
        m_Server.handle = fault == "huge" ? c => m_Server.Endless(c, json + "                    ", 100)
            : fault == "trickle" ? c => m_Server.Trickle(c, new string(' ', 40) + json)
            : c => c.Request.Url!.AbsolutePath == "/other" ? HostileServer.Answer(c, 200, json) : HostileServer.Redirect(c, m_Server.baseAddress + "other");
        string source = m_Server.baseAddress + "config.json";
        if (fault == "large-file")
        {
            source = "remote-config.json";
            File.WriteAllText(Path.Combine(m_Scope.dataFolder, source), "{ \"MinSpeed\": 9, \"pad\": \"" + new string(' ', 2 * 1024 * 1024) + "\" }");
        }
        using var log = Log.StartCapture();
        var queue = new MainThreadQueue();
        var remote = new LocalRemoteConfig(m_Scope.dataFolder, source, fault == "trickle" ? TrickleTimeoutSeconds : RealTime.WebTimeoutSeconds, queue);
        RemoteFetchStatus? status = null;
        remote.fetchCompleted += s => status = s;
        long before = GC.GetTotalAllocatedBytes(precise: false);
        remote.Fetch(new Dictionary<string, string>(), new Dictionary<string, string>());
        RealTime.StepUntil(() => status != null, queue.Drain, "the configuration fetch");
        Assert.Equal(RemoteFetchStatus.Failure, status);
        long allocated = GC.GetTotalAllocatedBytes(precise: false) - before;
        Assert.True(allocated < 128L * 1024 * 1024, $"{allocated / 1024} KB allocated for one configuration fetch");
        Assert.Equal(0f, remote.GetFloat("MinSpeed", 0f));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Remote configuration"));
        Assert.DoesNotContain("/other", m_Server.paths);
    }
}
