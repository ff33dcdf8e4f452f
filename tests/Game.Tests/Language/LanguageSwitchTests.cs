using HordeRunner.Engine;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Language;

/// <summary>The shipped settings row switches the language by mouse, keys and pad; every keyed text on
/// screen shows the new language on the next frame, and the choice is saved.</summary>
public sealed class LanguageSwitchTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    const string Row = "PopupCanvas/SettingsPopup/Panel/Language";
    World world => m_Kit.host.world;
    Localization loc => Localization.current;
    string Saved => File.ReadAllText(Path.Combine(m_Kit.host.dataDir, "settings.json"));
    string RowText => world.Find("SettingsPopup").Find("Panel/Language/Label").GetComponent<Label>().text;

    /// <summary>What the window would draw this frame: every label's text in the draw list.</summary>
    List<(Label label, string text)> Drawn()
    {
        var commands = new List<UiDrawCommand>();
        UiRenderer.Collect(world, commands);
        return commands.Where(c => c.kind == UiDrawKind.Text && c.label != null)
            .Select(c => (c.label, System.Text.Encoding.UTF8.GetString(c.label.utf8))).ToList();
    }

    void ExpectEveryKeyedTextIn(string code)
    {
        var table = loc.Table(code);
        var keyed = Drawn().Where(d => d.label.key != null).ToList();
        Assert.True(keyed.Count >= 8, $"only {keyed.Count} keyed texts drawn");
        foreach (var (label, text) in keyed)
            Assert.Equal(loc.Format(label.key, label.args.a, label.args.b, label.args.c), text);
        Assert.Contains(keyed, d => table.TryGet(d.label.key, out var t) && t == d.text && !(loc.Table("en").TryGet(d.label.key, out var en) && en == d.text));
    }

    [Fact]
    public void Mouse_keys_and_pad_each_move_to_the_next_language_and_the_next_frame_draws_it()
    {
        ((LoadoutState)GameManager.instance.FindState("Loadout")).tutorialBlocker.SetActive(false);
        SceneController.instance.OpenSettingsPopup();
        m_Kit.host.Step(2);
        Assert.Equal("English", RowText);
        Assert.Contains(Drawn(), d => d.text == "Settings");

        m_Kit.host.Click(Row);
        m_Kit.host.Step(1);
        Assert.Equal("de", loc.language);
        Assert.Equal("Deutsch", RowText);
        ExpectEveryKeyedTextIn("de");
        Assert.Contains(Drawn(), d => d.text == "Einstellungen");
        Assert.Contains("\"language\": \"de\"", Saved);

        // Keys: the focus walks to the row, Enter presses it.
        for (int i = 0; i < 12 && Focused() != "Language"; i++) { m_Kit.host.Press(Key.Tab); m_Kit.host.Step(2); }
        Assert.Equal("Language", Focused());
        m_Kit.host.Press(Key.Enter);
        m_Kit.host.Step(1);
        Assert.Equal("fr", loc.language);
        ExpectEveryKeyedTextIn("fr");

        // Pad: A presses the focused row.
        m_Kit.host.input.padConnected = true;
        for (int i = 0; i < 3; i++) { m_Kit.host.input.PadPress(PadButton.A); m_Kit.host.Step(2); }
        Assert.Equal("ru", loc.language);
        ExpectEveryKeyedTextIn("ru");
        Assert.Contains(Drawn(), d => d.text == "Настройки");
        Assert.Contains("\"language\": \"ru\"", Saved);

        // Round again to English after the last.
        m_Kit.host.Click(Row);
        m_Kit.host.Step(1);
        Assert.Equal("en", loc.language);

        // The menu under the pop-up and the top bar follow too.
        SceneController.instance.ClosePopup();
        loc.Use("de");
        m_Kit.host.Step(1);
        Assert.Contains(Drawn(), d => d.text == "LOS!");
    }

    string Focused() => (UiNavigator.For(world).focused as Component)?.sceneObject.name;

    [Fact]
    public void A_keyed_label_set_every_frame_with_the_same_values_allocates_nothing_and_a_switch_rewrites_it()
    {
        var label = world.CreateObject("Probe").AddComponent<Label>();
        label.SetKey("curtain.loading", 42);
        Assert.Equal("Loading... 42%", label.text);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            label.SetKey("curtain.loading", 42);
            _ = label.utf8Length;
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) label.SetKey("curtain.loading", i);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        loc.Use("ru");
        Assert.Equal("Загрузка... 99%", System.Text.Encoding.UTF8.GetString(label.utf8));
        label.text = "plain";
        loc.Use("de");
        Assert.Equal("plain", label.text);
    }
}
