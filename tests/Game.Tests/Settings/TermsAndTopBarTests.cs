using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Settings;

public sealed class TermsAndTopBarTests : IDisposable
{
    readonly SettingsKit m_Kit = new();

    public void Dispose() => m_Kit.Dispose();

    /// <summary>
    /// Inactive objects are included because the panel is switched off once the terms are accepted,
    /// and the tests still need to look at it.
    /// </summary>
    SceneObject Terms => m_Kit.host.world.FindFirst<LicenceDisplayer>(includeInactive: true).sceneObject;

    [Fact]
    public void A_fresh_profile_must_accept_the_terms_before_the_title_answers()
    {
        m_Kit.BootToTitle();
        Assert.True(Terms.activeInHierarchy);
        // The panel covers the title: the start button cannot be reached through it.
        m_Kit.host.Click("TitleCanvas/Start");
        // Thirty frames give a start press that got through time to change the scene; without them
        // the next check could pass too early.
        m_Kit.host.Step(30);
        Assert.Equal("Start", m_Kit.host.world.scenes.activeSceneName);

        m_Kit.host.Click("TermsPanel/Panel/Accept");
        Assert.False(Terms.activeSelf);
        Assert.True(PlayerData.instance.licenceAccepted);
        Assert.True(m_Kit.Saved().licenceAccepted);
        m_Kit.host.Click("TitleCanvas/Start");
        m_Kit.host.StepUntil(() => m_Kit.host.world.scenes.activeSceneName == "Main", 10, "the main scene");
    }

    [Fact]
    public void Accepted_terms_are_never_asked_again()
    {
        PlayerData.Create();
        PlayerData.instance.licenceAccepted = true;
        PlayerData.instance.Save();
        // Dropping the instance after saving means the boot has to learn of the acceptance from
        // the file.
        PlayerData.DiscardInstance();
        m_Kit.BootToTitle();
        Assert.False(Terms.activeSelf);
        Assert.False(m_Kit.host.world.quitRequested);
    }

    [Fact]
    public void Refusing_the_terms_quits_without_accepting()
    {
        m_Kit.BootToTitle();
        m_Kit.host.Click("TermsPanel/Panel/Refuse");
        Assert.True(m_Kit.host.world.quitRequested);
        Assert.False(m_Kit.Saved().licenceAccepted);
    }

    [Fact]
    public void The_store_top_bar_shows_the_balances_after_every_save()
    {
        m_Kit.BootToTitle();
        m_Kit.host.Click("TermsPanel/Panel/Accept");
        SceneController.instance.Load(SceneController.Scenes.Shop);
        m_Kit.host.StepUntil(() => m_Kit.host.world.FindFirst<TopMenuController>() != null, 10, "the shop");
        m_Kit.host.Step(2);
        var bar = m_Kit.host.world.FindFirst<TopMenuController>();
        Assert.Equal("0", bar.coinText.text);
        // Outside the menu the bar offers the way back, not the settings.
        Assert.True(bar.closeBtn.sceneObject.activeSelf);
        Assert.False(bar.settingsBtn.sceneObject.activeSelf);

        PlayerData.instance.SetCoins(4321);
        PlayerData.instance.SetPremium(17);
        Assert.Equal("0", bar.coinText.text);
        PlayerData.instance.Save();
        Assert.Equal("4321", bar.coinText.text);
        Assert.Equal("17", bar.premiumText.text);
    }
}
