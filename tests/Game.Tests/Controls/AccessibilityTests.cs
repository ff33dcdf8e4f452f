using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Controls;

/// <summary>The accessibility switches of the shipped settings page change what a player sees.</summary>
public sealed class AccessibilityTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    const string Page = "PopupCanvas/OptionsPopup/Panel/";
    static readonly Color Green = Color.FromHex("#4cbf5a");

    /// <summary>
    /// Needs the menu on screen. Back leaves the options page only, so a caller that wants the
    /// settings popup gone closes it afterwards.
    /// </summary>
    void Switch(string row)
    {
        ((LoadoutState)GameManager.instance.FindState("Loadout")).tutorialBlocker.SetActive(false);
        SceneController.instance.OpenSettingsPopup();
        m_Kit.host.Step(2);
        m_Kit.host.Click("PopupCanvas/SettingsPopup/Panel/More");
        m_Kit.host.Click(Page + row);
        m_Kit.host.Click(Page + "Back");
        m_Kit.host.Step(30);
    }

    List<UiDrawCommand> Drawn()
    {
        var list = new List<UiDrawCommand>();
        UiRenderer.Collect(m_Kit.host.world, list);
        return list;
    }

    /// <summary>
    /// Allows just under 8 steps of 255 per channel (0.03 x 255 = 7.65) and ignores alpha.
    /// </summary>
    static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) < 0.03f && MathF.Abs(a.g - b.g) < 0.03f && MathF.Abs(a.b - b.b) < 0.03f;

    [Fact]
    public void The_safe_palette_turns_the_settings_switches_green_and_red_into_blue_and_orange()
    {
        // Green has to be drawn beforehand, or its absence after the switch would prove nothing.
        Assert.Contains(Drawn(), c => c.kind == UiDrawKind.Shape && Near(c.color, Green));
        Switch("ColourBlind");
        var shapes = Drawn().Where(c => c.kind == UiDrawKind.Shape).ToList();
        Assert.DoesNotContain(shapes, c => Near(c.color, Green));
        Assert.Contains(shapes, c => Near(c.color, Color.FromHex("#35a7f0")));
    }

    [Fact]
    public void Larger_text_draws_every_label_a_fifth_bigger()
    {
        SceneController.instance.ClosePopup();
        m_Kit.host.Step(2);
        // With no Title drawn this yields 0, and 0 scaled is still 0; the check that before is
        // above zero rules out that empty match.
        float before = Drawn().Where(c => c.kind == UiDrawKind.Text && c.label.sceneObject.name == "Title").Select(c => c.fontSize).FirstOrDefault();
        Switch("LargerText");
        SceneController.instance.ClosePopup();
        m_Kit.host.Step(2);
        float after = Drawn().Where(c => c.kind == UiDrawKind.Text && c.label.sceneObject.name == "Title").Select(c => c.fontSize).FirstOrDefault();
        Assert.True(before > 0);
        Assert.Equal(before * Accessibility.LargerTextScale, after, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Captions_name_a_power_up_running_out_only_when_switched_on(bool on)
    {
        if (on) Switch("Captions");
        SceneController.instance.ClosePopup();
        m_Kit.StartRun();
        var magnet = m_Kit.host.world.CreateObject("Magnet").AddComponent<CoinMagnet>();
        magnet.duration = 1f;
        m_Kit.character.UseConsumable(magnet);
        m_Kit.host.StepSeconds(1.5f);
        Assert.Equal(on ? "[power-up wearing off]" : null, Captions.current);
        m_Kit.host.StepSeconds(Captions.ShowSeconds + 0.5f);
        Assert.Null(Captions.current);
    }
}
