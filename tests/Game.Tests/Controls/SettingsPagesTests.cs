using System.Text.Json;
using HordeRunner.Game.Tests.Screens.GameRun;

namespace HordeRunner.Game.Tests.Controls;

/// <summary>The shipped second settings page: rebinding by pressing, clashes refused, reset, kept in
/// settings.json and read back; and reduced motion taking the shake and bend sweep out of a real run.</summary>
public sealed class SettingsPagesTests : IDisposable
{
    readonly RunScreenKit m_Kit = new RunScreenKit().ToMenu();
    public void Dispose() => m_Kit.Dispose();

    const string Page = "PopupCanvas/OptionsPopup/Panel/";
    OptionsPanel options => m_Kit.host.world.Find("OptionsPopup").GetComponent<OptionsPanel>();
    /// <summary>
    /// The map the running game uses, as opposed to the separate one a test fills from the saved
    /// file.
    /// </summary>
    InputMap map => RunControls.Of(m_Kit.host.world.input);
    string Text(string row) => options.sceneObject.Find("Panel/" + row).GetComponent<Label>().text;
    string SavedFile => File.ReadAllText(Path.Combine(m_Kit.host.dataDir, "settings.json"));

    void OpenPage()
    {
        ((LoadoutState)GameManager.instance.FindState("Loadout")).tutorialBlocker.SetActive(false);
        SceneController.instance.OpenSettingsPopup();
        m_Kit.host.Step(2);
        m_Kit.host.Click("PopupCanvas/SettingsPopup/Panel/More");
        Assert.True(OptionsPanel.isOpen);
    }

    /// <summary>
    /// The click makes the row wait for input, press supplies it, and the two steps let the page
    /// handle it before the caller reads the message.
    /// </summary>
    void Rebind(string button, Action press)
    {
        m_Kit.host.Click(Page + button);
        press();
        m_Kit.host.Step(2);
    }

    [Fact]
    public void A_key_is_rebound_by_pressing_it_clashes_and_menu_keys_are_refused_and_reset_restores_the_defaults()
    {
        OpenPage();
        // The page holds one message at a time, so each is copied before the next attempt replaces
        // it.
        var messages = new List<string>();
        // Five attempts, one per outcome: a free key, a key another action holds, a menu key, a
        // pad button and a cancel.
        Rebind("Key2", () => m_Kit.host.Press(Key.J)); messages.Add(options.message);
        Rebind("Key0", () => m_Kit.host.Press(Key.D)); messages.Add(options.message);
        Rebind("Key0", () => m_Kit.host.Press(Key.Tab)); messages.Add(options.message);
        Rebind("Pad4", () => m_Kit.host.input.PadPress(PadButton.RightBumper)); messages.Add(options.message);
        Rebind("Key5", () => m_Kit.host.Press(Key.Escape)); messages.Add(options.message);
        Assert.Equal(new[]
        {
            "Jump is now on J.", "D is already used for Right.", "Tab is kept for the menus and cannot be bound.",
            "Attack is now on the pad's RightBumper.", "Change cancelled.",
        }, messages);
        Assert.True(OptionsPanel.isOpen);   // the Escape that cancelled did not leave the page
        // The first line of the row lists the keys. Both attempts on Left were refused, so it
        // still has its two defaults.
        Assert.Equal("Left: Left, A", Text("Action0").Split('\n')[0]);
        // The new key takes the place of the first one: Up, W becomes J, W.
        Assert.StartsWith("Jump: J, W", Text("Action2"));

        // Kept in the file and read back as a fresh start would.
        var saved = PlayerSettings.Load(m_Kit.host.dataDir);
        // Filled from the loaded settings alone, so the checks below show what was written and not
        // what the live map remembers.
        var fresh = new InputMap();
        RunControls.Define(fresh, saved.controls);
        Assert.Equal(new[] { Key.J, Key.W }, fresh[RunControls.Jump].keys);
        Assert.Equal(new[] { PadButton.RightBumper }, fresh[RunControls.Attack].buttons);
        Assert.Equal(new[] { Key.Left, Key.A }, fresh[RunControls.Left].keys);

        // The new key works in a run.
        m_Kit.host.Click(Page + "Back");
        SceneController.instance.ClosePopup();
        m_Kit.StartRun();
        m_Kit.host.StepSeconds(1);   // on the ground, running
        // The height while running is the reference: the replaced Up key must leave it within
        // 0.05, and J must lift the runner more than 0.2 above it.
        float ground = m_Kit.character.transform.position.Y;
        m_Kit.host.Press(Key.Up);
        m_Kit.host.Step(10);
        Assert.InRange(m_Kit.character.transform.position.Y, ground - 0.05f, ground + 0.05f);
        m_Kit.host.Press(Key.J);
        m_Kit.host.Step(10);
        Assert.True(m_Kit.character.transform.position.Y > ground + 0.2f, "J jumps");

        // The page is opened from the menu, so the run has to be left first.
        m_Kit.game.Pause(true);
        m_Kit.game.QuitToLoadout();
        m_Kit.host.StepUntil(() => m_Kit.top is LoadoutState && !SceneController.instance.loaderCanvas.activeSelf, 10, "the menu");
        OpenPage();
        m_Kit.host.Click(Page + "ResetControls");
        Assert.Equal("Controls are back to the defaults.", options.message);
        Assert.Equal(new[] { Key.Up, Key.W }, map[RunControls.Jump].keys);
        using var doc = JsonDocument.Parse(SavedFile);
        // A reset stores null and not a copy of the default keys.
        Assert.Equal(JsonValueKind.Null, doc.RootElement.GetProperty("controls").ValueKind);
    }

    [Fact]
    public void The_graphics_quality_row_cycles_by_mouse_and_keys_changes_the_renderer_at_once_and_is_kept_in_the_file()
    {
        OpenPage();
        var display = m_Kit.host.world.backends.display;
        var seen = new List<(string text, int level, string saved)>();
        // Takes the label, the renderer's level and the value read back from disk at the same
        // moment, so a change that reaches just one or two of them shows up in the comparison.
        void Note() => seen.Add((Text("GraphicsQuality/Label"), display.graphicsQuality, GameSettings.Load(m_Kit.host.dataDir).graphicsQuality));
        Note();
        m_Kit.host.Click(Page + "GraphicsQuality");
        Note();
        m_Kit.host.Click(Page + "GraphicsQuality");
        Note();

        // By keys alone: from the page's first focus, up the right-hand column to the row, then Enter.
        var nav = UiNavigator.For(m_Kit.host.world);
        string Focused() => (nav.focused as Component)?.sceneObject.name;
        // Twelve presses are the limit; if the row is not reached by then, the next assertion
        // fails instead of the loop running on.
        for (int i = 0; i < 12 && Focused() != "GraphicsQuality"; i++) { m_Kit.host.Press(Key.Up); m_Kit.host.Step(1); }
        Assert.Equal("GraphicsQuality", Focused());
        m_Kit.host.Press(Key.Enter);
        m_Kit.host.Step(1);
        Note();

        // One full cycle: medium (1), high (2), low (0), then medium again by the Enter key.
        Assert.Equal(new[]
        {
            ("Graphics quality: medium", 1, "medium"), ("Graphics quality: high", 2, "high"),
            ("Graphics quality: low", 0, "low"), ("Graphics quality: medium", 1, "medium"),
        }, seen);
        // The next start reads the player's choice, with the other sections beside it.
        m_Kit.host.Click(Page + "GraphicsQuality");
        // The click above moved the row on from medium, so the file must now say high, level 2.
        var fresh = PlayerSettings.Load(m_Kit.host.dataDir);
        Assert.Equal(("high", 2), (fresh.graphicsQuality, fresh.graphicsQualityLevel));
        using var doc = JsonDocument.Parse(SavedFile);
        Assert.True(doc.RootElement.TryGetProperty("display", out _));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_motion_switched_on_the_page_takes_the_shake_and_the_bend_sweep_out_of_a_run(bool reduced)
    {
        OpenPage();
        if (reduced) m_Kit.host.Click(Page + "ReducedMotion");
        Assert.Equal(reduced, PlayerSettings.Load(m_Kit.host.dataDir).accessibility.reducedMotion);
        // A scale of 1 leaves tween lengths as they are, which is what the unswitched case must
        // keep.
        Assert.Equal(reduced ? Accessibility.ReducedMotionTweenScale : 1f, m_Kit.host.world.tweens.durationScale);
        m_Kit.host.Click(Page + "Back");
        SceneController.instance.ClosePopup();

        m_Kit.StartRun();
        m_Kit.host.StepSeconds(3);
        var shake = CameraShake.Instance;
        m_Kit.character.HitSide(HitDirection.Left);
        Assert.Equal(reduced ? 0f : 4f, shake.startingIntensity);
        // Comparing two booleans tests both directions: the timer must be zero with reduced motion
        // and must not be zero without it. The sweep below is checked in the same way.
        Assert.Equal(reduced, shake.shakeTimer == 0f);
        float sweep = RenderScene.For(m_Kit.host.world).globals.Get("_CurveHorizontalStrength");
        Assert.Equal(reduced, sweep == 0f);
    }
}
