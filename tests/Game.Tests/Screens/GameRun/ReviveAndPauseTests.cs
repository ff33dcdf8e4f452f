using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Screens.GameRun;

/// <summary>Death, the revive offer and its two ways to pay, pause and the back key.</summary>
public sealed class ReviveAndPauseTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    SceneObject Popup => m_Kit.Hud("GameOverPopup");
    const string PanelPath = "GameCanvas/GameOverPopup/Panel/";

    [Fact]
    public void A_premium_revive_takes_three_from_the_profile_and_the_run_and_a_second_death_ends_the_run()
    {
        m_Kit.profile.SetPremium(10);
        m_Kit.StartRun();
        m_Kit.character.premium = 2;
        m_Kit.Die();
        Assert.True(Popup.activeSelf);
        Assert.Equal("10x", m_Kit.HudText("GameOverPopup/Panel/PremiumOwned"));
        Assert.True(m_Kit.Hud("GameOverPopup/Panel/PremiumForLife").GetComponent<Button>().IsInteractable());

        m_Kit.host.Click(PanelPath + "PremiumForLife");
        Assert.Equal(7, m_Kit.profile.premium);
        Assert.Equal(0, m_Kit.character.premium);
        Assert.False(Popup.activeSelf);
        Assert.True(m_Kit.track.isRerun);
        Assert.Equal(1, m_Kit.character.currentLife);
        Assert.IsType<GameState>(m_Kit.top);

        m_Kit.host.StepUntil(() => m_Kit.track.isMoving, 8, "the run to resume");
        m_Kit.character.currentLife = 0;
        // Two seconds of game time; the knock-out's first moment plays slowed, so a little more real time.
        m_Kit.host.StepSeconds(2.6f);
        Assert.IsType<GameOverState>(m_Kit.top);
        Assert.False(Popup.activeSelf);
    }

    [Fact]
    public void Without_three_premium_the_premium_revive_cannot_be_used()
    {
        m_Kit.profile.SetPremium(2);
        m_Kit.StartRun();
        m_Kit.Die();
        Assert.False(m_Kit.Hud("GameOverPopup/Panel/PremiumForLife").GetComponent<Button>().IsInteractable());
        m_Kit.game.PremiumForLife();
        Assert.Equal(2, m_Kit.profile.premium);
        Assert.True(Popup.activeSelf);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_advert_revive_continues_the_run_only_when_it_paid(bool rewarded, bool revived)
    {
        m_Kit.StartRun();
        m_Kit.Die();
        m_Kit.host.Click(PanelPath + "AdsForLife");
        Assert.Contains("showRewarded:reviveVideo", m_Kit.host.ads.calls);
        // Pressing it again, or the other button, does nothing once a choice is made.
        m_Kit.profile.SetPremium(10);
        m_Kit.game.PremiumForLife();
        Assert.Equal(10, m_Kit.profile.premium);

        if (rewarded) m_Kit.host.ads.RaiseRewarded("reviveVideo");
        m_Kit.host.ads.RaiseClosed();
        m_Kit.host.StepSeconds(2f);
        Assert.Equal(revived, m_Kit.top is GameState);
        Assert.Equal(revived, m_Kit.track.isRerun);
    }

    [Fact]
    public void The_advert_button_follows_availability_while_the_offer_is_open()
    {
        m_Kit.host.ads.available = false;
        m_Kit.StartRun();
        m_Kit.Die();
        var button = m_Kit.Hud("GameOverPopup/Panel/AdsForLife");
        Assert.False(button.activeSelf);
        // No frame is stepped here, so the button must change inside the event itself.
        m_Kit.host.ads.RaiseAvailability(true);
        Assert.True(button.activeSelf);
    }

    [Fact]
    public void The_revive_offer_runs_out_after_two_hundred_steps_with_its_timers_trading_places()
    {
        m_Kit.StartRun();
        m_Kit.Die();
        var timer = m_Kit.Hud("GameOverPopup/Panel/Clock/Timer").GetComponent<Image>();
        var timer2 = m_Kit.Hud("GameOverPopup/Panel/Clock/Timer2").GetComponent<Image>();
        int steps = 0;
        // The cap of 400, twice the expected count, ends the loop if the offer never runs out.
        while (m_Kit.top is GameState && steps < 400)
        {
            m_Kit.host.world.Step(0.025f);
            steps++;
            // Halfway, 100 steps of 0.025 s make 2.5 of the 5 s: the first timer is half full and
            // the two fills add up to 1.
            if (steps == 100)
            {
                Assert.Equal(0.5f, timer.fillAmount, 1);
                Assert.Equal(1f, timer.fillAmount + timer2.fillAmount, 3);
            }
        }
        Assert.IsType<GameOverState>(m_Kit.top);
        Assert.InRange(steps, 199, 201);
    }

    [Fact]
    public void The_back_key_pauses_a_run_and_ends_an_open_offer()
    {
        m_Kit.StartRun();
        m_Kit.host.Press(Key.Escape);
        Assert.True(m_Kit.Hud("PauseMenu").activeSelf);
        Assert.False(m_Kit.Hud("WholeUI").activeSelf);
        Assert.True(m_Kit.track.isPaused);
        Assert.False(m_Kit.track.isMoving);
        float d = m_Kit.track.worldDistance;
        m_Kit.host.StepSeconds(1f);
        Assert.Equal(d, m_Kit.track.worldDistance);

        m_Kit.host.Click("GameCanvas/PauseMenu/Panel/Resume");
        Assert.False(m_Kit.Hud("PauseMenu").activeSelf);
        m_Kit.host.StepUntil(() => !m_Kit.game.resumeCountingDown, 4, "the 3-2-1 after resume");
        Assert.True(m_Kit.track.isMoving);
        Assert.False(AudioListener.pause);

        // A second press of the back key resumes, as the resume button does.
        m_Kit.host.Press(Key.Escape);
        Assert.True(m_Kit.Hud("PauseMenu").activeSelf);
        m_Kit.host.Step();
        m_Kit.host.Press(Key.Escape);
        Assert.False(m_Kit.Hud("PauseMenu").activeSelf);
        Assert.True(m_Kit.Hud("WholeUI").activeSelf);
        m_Kit.host.StepUntil(() => !m_Kit.game.resumeCountingDown, 4, "the 3-2-1 after resume");
        Assert.True(m_Kit.track.isMoving);
        Assert.False(AudioListener.pause);

        m_Kit.Die();
        m_Kit.host.Press(Key.Escape);
        Assert.IsType<GameOverState>(m_Kit.top);
    }

    [Fact]
    public void Losing_focus_opens_the_pause_menu()
    {
        m_Kit.StartRun();
        m_Kit.host.world.SetApplicationPaused(true);
        m_Kit.host.Step();
        Assert.True(m_Kit.Hud("PauseMenu").activeSelf);
        Assert.True(m_Kit.track.isPaused);
    }

    [Fact]
    public void Quitting_from_the_pause_menu_saves_and_returns_to_the_menu_behind_the_curtain()
    {
        m_Kit.StartRun();
        m_Kit.host.Press(Key.Escape);
        m_Kit.host.Click("GameCanvas/PauseMenu/Panel/Quit");
        m_Kit.host.StepUntil(() => m_Kit.top is LoadoutState, 5, "the menu");
        // An empty path gives the game canvas itself, so this checks that the whole run display is
        // gone. Sound and time scale are shared with the menu, so neither may stay paused.
        Assert.False(m_Kit.Hud("").activeInHierarchy);
        Assert.False(AudioListener.pause);
        Assert.Equal(1f, m_Kit.host.world.time.timeScale);
    }
}
