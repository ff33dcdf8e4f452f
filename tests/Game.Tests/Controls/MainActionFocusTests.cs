using HordeRunner.Game.Tests.Support;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Controls;

/// <summary>On the shipped screens the keyboard focus lands on the main action of what just appeared.</summary>
public sealed class MainActionFocusTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    string Focused() => (UiNavigator.For(m_Kit.host.world).focused as Component)?.sceneObject.name;

    [Fact]
    public void The_run_button_then_the_revive_offer_take_the_focus_and_the_keys_pay_for_a_revive()
    {
        ((LoadoutState)GameManager.instance.FindState("Loadout")).tutorialBlocker.SetActive(false);
        m_Kit.host.Press(Key.Tab);
        m_Kit.host.Step(8);
        Assert.Equal("Run", Focused());

        m_Kit.profile.SetPremium(5);
        m_Kit.StartRun();
        m_Kit.Die();
        m_Kit.host.Step(8);
        Assert.Equal("AdsForLife", Focused());
        m_Kit.host.Press(Key.Right);
        m_Kit.host.Step(2);
        Assert.Equal("PremiumForLife", Focused());
        m_Kit.host.Press(Key.Enter);
        m_Kit.host.Step(2);
        Assert.True(m_Kit.track.isRerun);
        Assert.Equal(2, m_Kit.profile.premium);
    }
}
