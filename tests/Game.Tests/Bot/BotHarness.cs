using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Bot;

/// <summary>The shipped game in a test host with the autoplay bot at the controls, measured as the
/// executable's report measures it.</summary>
public sealed class BotHarness : IDisposable
{
    public readonly GameTestHost host = new();
    public readonly AutoplayBot bot;
    public readonly RunReport runs = new("autoplay");
    public readonly RunReportMeter meter = new();
    public readonly SpinReport spins = new("autoplay");
    /// <summary>Answer every advert the game asks for as watched to the end, a frame later.</summary>
    public bool watchAdverts;
    int m_AdvertsAnswered;
    int m_Frame;
    bool m_AnalyticsAnswered;

    public BotHarness(int seed = 5, string revive = "decline", string afterRun = "menu", string adOffers = "skip", string tutorial = "skip", params string[] more)
    {
        var args = new List<string> { "--autoplay", "--seed", seed.ToString(), "--revive", revive, "--after-run", afterRun, "--ad-offers", adOffers, "--tutorial", tutorial };
        args.AddRange(more);
        var options = HostOptions.Parse(args.ToArray(), out var error);
        Assert.Null(error);
        spins.Attach();
        bot = new AutoplayBot(host.world, host.input, options);
        host.world.scenes.LoadSceneNow("Boot");
    }

    public TrackManager track => TrackManager.instance;

    public void Frame()
    {
        bot.BeforeFrame(m_Frame);
        meter.BeginFrame(host.world);
        host.Step();
        meter.EndFrame(host.world, timed: false);
        runs.AfterFrame();
        if (watchAdverts) AnswerAdverts();
        // The analytics SDK answers its readiness check once the title screen asked, as a device does.
        if (!m_AnalyticsAnswered && bot.phase == AutoplayScreens.Title) { m_AnalyticsAnswered = true; host.AnalyticsReady(); }
        m_Frame++;
    }

    /// <summary>Plays until <paramref name="condition"/> holds; fails after <paramref name="seconds"/> of game time.</summary>
    public void PlayUntil(Func<bool> condition, float seconds, string what)
    {
        int max = (int)(seconds / GameTestHost.Frame);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            Frame();
        }
        Assert.True(condition(), $"timed out after {seconds} s waiting for {what}; the bot is at {bot.phase}");
    }

    public void Play(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    void AnswerAdverts()
    {
        var asked = host.ads.calls.Where(c => c.StartsWith("showRewarded:")).ToList();
        for (; m_AdvertsAnswered < asked.Count; m_AdvertsAnswered++)
        {
            host.ads.RaiseRewarded(asked[m_AdvertsAnswered]["showRewarded:".Length..]);
            host.ads.RaiseClosed();
        }
    }

    public void Dispose()
    {
        spins.Detach();
        host.Dispose();
    }
}
