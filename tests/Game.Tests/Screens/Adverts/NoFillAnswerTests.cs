using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Screens.Adverts;

/// <summary>An advert pressed for when the network has nothing to show still gets an answer, and
/// the shipped screens that asked carry on instead of waiting for ever.</summary>
public sealed class NoFillAnswerTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    [Fact]
    public void The_revive_offer_ends_in_the_summary_when_the_video_is_gone_at_the_press()
    {
        m_Kit.StartRun();
        m_Kit.Die();
        Assert.True(m_Kit.Hud("GameOverPopup/Panel/AdsForLife").activeSelf);
        // The fill is lost between showing the button and pressing it.
        m_Kit.host.ads.available = false;
        m_Kit.host.Click("GameCanvas/GameOverPopup/Panel/AdsForLife");
        m_Kit.host.StepSeconds(0.2f);
        Assert.IsType<GameOverState>(m_Kit.top);
        Assert.False(m_Kit.track.isRerun);
        Assert.DoesNotContain("showRewarded:reviveVideo", m_Kit.host.ads.calls);
    }

    [Fact]
    public void The_coin_offer_of_the_summary_waits_for_a_video_and_comes_back_with_one()
    {
        m_Kit.StartRun();
        m_Kit.DieToSummary(() => m_Kit.character.coins = 50);
        var button = m_Kit.Summary("MultiplySection/AddButton");
        Assert.True(button.activeSelf);
        int coins = m_Kit.profile.coins;
        m_Kit.host.ads.available = false;
        m_Kit.host.Click("GameOverCanvas/MultiplySection/AddButton");
        m_Kit.host.Step(3);
        Assert.False(button.activeSelf);
        Assert.False(m_Kit.Summary("MultiplySection/Rewarded").activeSelf);
        Assert.Equal(coins, m_Kit.profile.coins);

        m_Kit.host.ads.available = true;
        m_Kit.host.ads.RaiseAvailability(true);
        Assert.True(button.activeSelf);
        m_Kit.host.Click("GameOverCanvas/MultiplySection/AddButton");
        m_Kit.host.ads.RaiseRewarded("multiplyRewardedVideo");
        m_Kit.host.ads.RaiseClosed();
        m_Kit.host.Step();
        Assert.Equal(coins + 100, m_Kit.profile.coins);
    }
}
