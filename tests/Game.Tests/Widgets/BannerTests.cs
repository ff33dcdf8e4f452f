using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Widgets;

/// <summary>The shipped pickup banner, driven by the contact handler's two pickup events.</summary>
public sealed class BannerTests : IDisposable
{
    sealed class TestPowerup : Consumable
    {
        public override ConsumableType GetConsumableType() => ConsumableType.COIN_MAG;
    }

    readonly GameTestHost m_Host = new();
    readonly MessageController m_Banner;
    readonly BannerAnimator m_Anim;

    public BannerTests()
    {
        var canvas = m_Host.world.CreateObject("Hud");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();
        var copy = m_Host.world.Instantiate(m_Host.world.content.LoadTemplate("pickupBanner"), canvas.transform);
        copy.SetActive(true);
        m_Banner = copy.GetComponent<MessageController>();
        m_Anim = copy.GetComponent<BannerAnimator>();
        m_Host.Step();
    }

    public void Dispose()
    {
        m_Host.Dispose();
    }

    /// <summary>
    /// A premium pickup has no consumable behind it, hence the null.
    /// </summary>
    static void Premium() => CharacterCollider.AnnouncePickup(MessageController.Type.PREMIUM, null);
    static void Powerup(Consumable c) => CharacterCollider.AnnouncePickup(MessageController.Type.POWERUP, c);

    /// <summary>
    /// Single throws when no state, or more than one, has the trigger, so a renamed trigger fails
    /// the test at once.
    /// </summary>
    BannerAnimator.State State(string trigger) => m_Anim.states.Single(s => s.trigger == trigger);
    SceneObject Panel(string trigger) => State(trigger).panel.sceneObject;

    TestPowerup MakePowerup(string name, float duration)
    {
        var p = m_Host.world.CreateObject("Powerup").AddComponent<TestPowerup>();
        p.name = name;
        p.duration = duration;
        p.icon = Sprite.Icon(GameIcons.Magnet);
        return p;
    }

    [Theory]
    [InlineData("CollectPremium")]
    [InlineData("CollectPowerup")]
    public void A_pickup_slides_and_fades_in_holds_then_goes(string trigger)
    {
        var s = State(trigger);
        if (trigger == "CollectPremium") Premium(); else Powerup(MakePowerup("Magnet", 10f));
        // Read before any frame runs: the announcement itself switches the panel on, still
        // transparent and at its hidden position.
        Assert.True(Panel(trigger).activeSelf);
        Assert.Equal(0f, s.fade.alpha);
        Assert.Equal(s.hiddenPosition, s.panel.anchoredPosition);
        m_Host.StepSeconds(s.inTime);
        Assert.Equal(1f, s.fade.alpha, 3);
        Assert.Equal(s.shownPosition, s.panel.anchoredPosition);
        // 0.05 s is three frames at 60 Hz, so this stops just short of the end of the hold.
        m_Host.StepSeconds(s.holdTime - 0.05f);
        Assert.Equal(s.shownPosition, s.panel.anchoredPosition);
        // Spends the rest of the hold and half of the way out. The wide range allows for
        // StepSeconds rounding each call up to whole frames.
        m_Host.StepSeconds(0.05f + s.outTime / 2);
        Assert.InRange(s.fade.alpha, 0.01f, 0.99f);
        m_Host.StepSeconds(s.outTime / 2 + 0.05f);
        Assert.False(Panel(trigger).activeSelf);
        Assert.Equal(-1, m_Anim.current);
    }

    [Theory]
    [InlineData(7.5f, "7.5s")]
    [InlineData(10f, "10s")]
    [InlineData(12.25f, "12.25s")]
    public void A_power_up_is_announced_by_name_in_capitals_and_its_duration(float duration, string text)
    {
        var p = MakePowerup("Coin magnet", duration);
        Powerup(p);
        // No step comes first, because the texts and the sprite are set within the announcement
        // call.
        Assert.Equal("COIN MAGNET", m_Banner.powerUpTitle.text);
        Assert.Equal(text, m_Banner.powerUpDesc.text);
        Assert.Same(p.icon, m_Banner.powerUpImage.sprite);
        Assert.Equal("CollectPowerup", m_Anim.currentTrigger);
    }

    [Theory]
    [InlineData("ExtraLife", false)]
    [InlineData("CoinMagnet", true)]
    [InlineData("Invincibility", true)]
    [InlineData("Score2Multiplier", true)]
    public void Each_shipped_power_up_is_announced_with_seconds_only_when_it_lasts(string key, bool lasts)
    {
        var copy = m_Host.world.Instantiate(m_Host.world.content.LoadTemplate(key));
        copy.SetActive(true);
        var p = copy.GetComponent<Consumable>();
        Assert.Equal(lasts, p.GetDuration() > 0);
        Powerup(p);
        Assert.Equal(p.GetConsumableName().ToUpperInvariant(), m_Banner.powerUpTitle.text);
        Assert.Equal(lasts ? MessageController.DurationText(p.GetDuration()) : "", m_Banner.powerUpDesc.text);
    }

    [Fact]
    public void A_second_kind_waits_for_the_banner_on_show_then_follows()
    {
        Premium();
        m_Host.Step();
        Powerup(MakePowerup("Magnet", 10f));
        // A repeat of the kind on show takes no place in the queue, so only the power-up waits and
        // the count is 1.
        Premium();
        Assert.Equal(1, m_Anim.queuedCount);
        Assert.False(Panel("CollectPowerup").activeSelf);
        m_Host.StepSeconds(State("CollectPremium").totalTime);
        Assert.False(Panel("CollectPremium").activeSelf);
        Assert.True(Panel("CollectPowerup").activeSelf);
        Assert.Equal("MAGNET", m_Banner.powerUpTitle.text);
        m_Host.StepSeconds(State("CollectPowerup").totalTime + 0.05f);
        Assert.False(Panel("CollectPowerup").activeSelf);
        Assert.Equal(-1, m_Anim.current);
    }

    [Fact]
    public void The_same_kind_again_keeps_the_banner_up_for_a_full_hold()
    {
        var s = State("CollectPremium");
        Premium();
        // Only the way out is left here; without the repeat the panel would close after outTime.
        m_Host.StepSeconds(s.inTime + s.holdTime);
        Premium();
        // Counted from the repeat: still up 0.1 s before a whole totalTime has passed, gone 0.1 s
        // after it.
        m_Host.StepSeconds(s.totalTime - 0.1f);
        Assert.True(Panel("CollectPremium").activeSelf);
        m_Host.StepSeconds(0.2f);
        Assert.False(Panel("CollectPremium").activeSelf);
    }

    [Fact]
    public void While_switched_off_it_shows_nothing_and_nothing_is_replayed_later()
    {
        m_Banner.sceneObject.SetActive(false);
        Premium();
        Powerup(MakePowerup("Magnet", 10f));
        m_Banner.sceneObject.SetActive(true);
        m_Host.Step(5);
        Assert.False(Panel("CollectPremium").activeSelf);
        Assert.False(Panel("CollectPowerup").activeSelf);
        // The title keeps the template's text, so the missed power-up did not write its name
        // either.
        Assert.Equal("POWER-UP", m_Banner.powerUpTitle.text);
        // Being switched off must not cost the banner its later events.
        Premium();
        Assert.True(Panel("CollectPremium").activeSelf);
    }
}
