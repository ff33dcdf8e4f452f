using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.ServicesUi;

/// <summary>The local services' own screens (adverts, banner, leaderboards, achievements) read cleanly
/// at every window size in every language: no text leaves its rectangle or pill, nothing overlaps.</summary>
public sealed class ServicesLayoutTests : IDisposable
{
    readonly ServicesUiHost m_Ui = new();
    readonly List<string> m_Problems = new();
    public void Dispose() => m_Ui.Dispose();

    void Check(string screen)
    {
        // A fault reported with the same text at several stops is listed once.
        foreach (var p in LayoutCheck.Problems(m_Ui.world, screen))
            if (!m_Problems.Contains(p)) m_Problems.Add(p);
    }

    [Theory]
    [MemberData(nameof(LayoutCases.All), MemberType = typeof(LayoutCases))]
    public void Advert_and_service_screens_read_cleanly(int width, int height, string language)
    {
        Localization.current.Use(language);
        var renderer = (NullRenderer)m_Ui.world.backends.renderer;
        renderer.width = width;
        renderer.height = height;
        m_Ui.host.input.screenWidth = width;
        m_Ui.host.input.screenHeight = height;
        m_Ui.Start();
        var player = m_Ui.Screen<LocalAdScreen>();
        m_Ui.host.StepUntil(() => AdMediationController.instance.isRewardedVideoAvailable(), 3, "a rewarded video");

        AdMediationController.instance.ShowBanner(true);
        m_Ui.host.Step(5);
        Check("banner");
        AdMediationController.instance.ShowBanner(false);

        AdMediationController.instance.ShowRewarded("reviveVideo");
        m_Ui.host.Step(5);
        Check("rewarded advert counting down");
        m_Ui.host.StepSeconds(3.2f);
        Check("rewarded advert watched");
        player.Close();
        m_Ui.host.StepSeconds(2f);

        m_Ui.ads.LoadInterstitial();
        m_Ui.host.StepUntil(() => player.isShowing, 3, "the interstitial");
        Check("interstitial counting down");
        m_Ui.host.StepSeconds(2.2f);
        Check("interstitial watched");
        player.Close();
        m_Ui.host.Step(5);

        GoogleServicesManager.instance.UpdateLeaderboards(1234, 321);
        m_Ui.host.Step(5);
        m_Ui.games.ShowLeaderboardUI();
        m_Ui.host.Step(5);
        Assert.True(m_Ui.Screen<LocalLeaderboardScreen>().screen.activeInHierarchy, "the leaderboard is on screen");
        Check("leaderboard");
        m_Ui.Screen<LocalLeaderboardScreen>().Close();
        m_Ui.games.ShowAchievementsUI();
        m_Ui.host.Step(5);
        Assert.True(m_Ui.Screen<LocalAchievementScreen>().screen.activeInHierarchy, "the achievements are on screen");
        Check("achievements");
        m_Ui.Screen<LocalAchievementScreen>().Close();

        m_Ui.host.StepUntil(() => m_Ui.games.isAuthenticated, 2, "the sign-in");
        GoogleServicesManager.instance.GPCButtonClicked();
        m_Ui.host.Step(2);
        Assert.True(GoogleServicesManager.instance.popup.activeInHierarchy, "the signed-in panel is on screen");
        Check("signed-in panel");
        GoogleServicesManager.instance.popup.SetActive(false);

        // A newer version is out, with and without notes of its own.
        m_Ui.host.remote.values["Version"] = "99.2.0";
        m_Ui.host.remote.Complete();
        m_Ui.host.Step(2);
        Assert.True(GoogleServicesManager.instance.popupVersion.activeInHierarchy, "the new-version panel is on screen");
        Check("new version");

        Assert.True(m_Problems.Count == 0, $"{m_Problems.Count} layout faults at {width}x{height} in {language}:\n" + string.Join("\n", m_Problems));
    }
}
