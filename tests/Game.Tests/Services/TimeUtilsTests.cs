using System.Globalization;
using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Services;

public sealed class TimeUtilsTests : IDisposable
{
    const string Format = "MM-dd-yyyy HH:mm:ss";
    readonly ServiceScope m_Scope = new();
    readonly LoopbackServer m_Server = new();
    readonly HttpWebClient m_Web = new(RealTime.WebTimeoutSeconds);
    // The device clock stands still: the answers are compared to the second, and a loaded machine
    // may take seconds between the server's answer and the game reading its own clock.
    static readonly DateTime s_Now = new(2026, 5, 4, 12, 0, 0);

    public TimeUtilsTests()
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
    }

    void Fetch(bool force)
    {
        var h = m_Scope.world.tasks.StartUnowned(TimeUtils.InitRealTime(force));
        RealTime.StepUntil(() => h.isDone, () => m_Scope.world.Step(0.016f), "the time fetch");
    }

    static string Stamp(DateTime t) => t.ToString(Format, CultureInfo.InvariantCulture);

    [Theory]
    [InlineData("{0}")]
    [InlineData("  {0}\n")]
    [InlineData("\t{0} ")]
    public void A_server_an_hour_ahead_shifts_the_corrected_time(string bodyFormat)
    {
        m_Server.answer = () => (200, string.Format(bodyFormat, Stamp(s_Now.AddHours(1))));
        Fetch(false);
        Assert.Equal("/utils/gettime.php", m_Server.lastPath);
        Assert.True(TimeUtils.isInitialized);
        Assert.True(TimeUtils.realTime);
        Assert.Equal(3600, TimeUtils.difference);

        var shown = DateTime.ParseExact(TimeUtils.GetTimeString(), Format, CultureInfo.InvariantCulture);
        Assert.Equal(s_Now.AddHours(1), shown);

        var minuteAgo = Stamp(shown.AddSeconds(-60));
        Assert.Equal(60, TimeUtils.GetSecondsFromStringTime(minuteAgo));
        Assert.Equal(60, TimeUtils.GetSecondsFromStringTime("  " + minuteAgo + " "));
        Assert.Equal(-120, TimeUtils.GetSecondsFromStringTime(Stamp(shown.AddSeconds(120))));
    }

    [Fact]
    public void A_known_time_is_not_fetched_again_unless_forced()
    {
        m_Server.answer = () => (200, Stamp(s_Now.AddMinutes(-10)));
        Fetch(false);
        Assert.Equal(1, m_Server.requests);
        var again = TimeUtils.InitRealTime(false);
        Assert.False(again.MoveNext());
        Assert.Equal(1, m_Server.requests);

        m_Server.answer = () => (200, Stamp(s_Now.AddHours(2)));
        Fetch(true);
        Assert.Equal(2, m_Server.requests);
        Assert.Equal(7200, TimeUtils.difference);
    }

    [Theory]
    [InlineData(500, "Internal error")]
    [InlineData(404, "")]
    [InlineData(200, "not a time")]
    [InlineData(200, "2024-05-01T12:00:00Z")]
    [InlineData(200, "")]
    public void Error_status_or_garbage_body_falls_back_to_the_device_clock(int status, string body)
    {
        m_Server.answer = () => (status, body);
        using var log = Log.StartCapture();
        Fetch(false);
        Assert.Equal(1, m_Server.requests);
        Assert.True(TimeUtils.isInitialized);
        Assert.False(TimeUtils.realTime);
        Assert.Equal(0, TimeUtils.difference);
        Assert.True(log.Contains(LogLevel.Warning, "using the device clock"));
        // No re-fetch after a failed one either.
        Assert.False(TimeUtils.InitRealTime(false).MoveNext());
    }

    [Fact]
    public void An_unreachable_server_falls_back_to_the_device_clock()
    {
        TimeUtils.SetServer("http://127.0.0.1:" + LoopbackServer.FreePort());
        Fetch(false);
        Assert.True(TimeUtils.isInitialized);
        Assert.False(TimeUtils.realTime);
        Assert.Equal(0, TimeUtils.difference);
    }

    [Fact]
    public void No_server_configured_uses_the_device_clock_without_a_request()
    {
        TimeUtils.SetServer("");
        Assert.Null(TimeUtils._url);
        Fetch(false);
        // The loopback server is still running, so a count of zero shows that no request was sent
        // to it.
        Assert.Equal(0, m_Server.requests);
        Assert.True(TimeUtils.isInitialized);
        Assert.False(TimeUtils.realTime);
        Assert.Equal(0, TimeUtils.difference, 1);
    }

    [Theory]
    [InlineData("http://example.com")]
    [InlineData("http://10.0.0.5:8080")]
    [InlineData("ftp://127.0.0.1")]
    [InlineData("not an address")]
    public void Plain_http_to_another_host_is_refused(string address)
    {
        using var log = Log.StartCapture();
        TimeUtils.SetServer(address);
        Assert.Null(TimeUtils._url);
        Assert.True(log.Contains(LogLevel.Warning, "refused"));
        Fetch(false);
        Assert.False(TimeUtils.realTime);

        // The web client applies the rule by itself too: the request is finished and failed on
        // return, with no frame stepped.
        var r = m_Web.Get(address);
        Assert.True(r.isDone);
        Assert.True(r.isNetworkError);
    }

    [Fact]
    public void Https_addresses_are_accepted_and_get_the_time_path()
    {
        // Only scheme and host survive; the given path and query are replaced by the time path.
        TimeUtils.SetServer("https://time.example.org/ignored?x=1");
        Assert.Equal("https://time.example.org/utils/gettime.php", TimeUtils._url);
    }

    /// <summary>
    /// 93784 is one day (86400) plus 7384 seconds, which is 2 h, 3 min and 4 s. The day prefix
    /// appears from exactly 86400 on, and negative input shows as zero.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(59, "00:00:59")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "1d 00:00:00")]
    [InlineData(90000, "1d 01:00:00")]
    [InlineData(93784, "1d 02:03:04")]
    [InlineData(3 * 86400 + 5, "3d 00:00:05")]
    [InlineData(0, "00:00:00")]
    [InlineData(-5, "00:00:00")]
    public void Countdown_text_shows_hours_minutes_seconds_and_whole_days_in_front(int secs, string text) =>
        Assert.Equal(text, TimeUtils.SecondsToStringTime(secs));

    [Fact]
    public void A_stamp_that_does_not_parse_counts_as_long_past_with_a_warning()
    {
        Assert.False(TimeUtils.TryGetSecondsFromStringTime("yesterday", out _));
        using var log = Log.StartCapture();
        // The last stamp has the right shape but an impossible day and hour. Each of the five,
        // null included, must add one warning; the call above ran before the capture and is not
        // counted.
        foreach (var damaged in new[] { "2024-05-01", "abc", "", null, "13-45-2024 99:00:00" })
            Assert.Equal(int.MaxValue, TimeUtils.GetSecondsFromStringTime(damaged));
        Assert.Equal(5, log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("is not a time")));
    }
}
