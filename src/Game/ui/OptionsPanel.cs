
namespace HordeRunner.Game.UI;

/// <summary>The second page of the settings: controls (see <see cref="ControlsList"/>), display and
/// accessibility. Its rows are made by code on first opening; every change is put into effect at
/// once and written to the settings file.</summary>
public class OptionsPanel : Component
{
    public SettingPopup settingsPopup;

    /// <summary>Open on screen: the back key belongs to it (it closes the page, or cancels a rebind).</summary>
    public static bool isOpen => FrontDoor.Get<OptionsPanel>() is { isAlive: true } open && open.sceneObject.activeInHierarchy;

    static readonly Color Blue = Color.FromHex("#3c7fd9"), Red = Color.FromHex("#d9534f"), Grey = Color.FromHex("#4a5568");
    readonly List<(Label label, Action<Label> show)> m_Rows = new();
    ControlsList m_Controls;
    Label m_Message;
    bool m_ShownFullscreen;

    public ControlsList controls => m_Controls;
    public string message => m_Message?.text;

    public void Open()
    {
        settingsPopup?.Close();
        sceneObject.SetActive(true);
        Build();
        Refresh();
    }

    /// <summary>Back to the first settings page.</summary>
    public void Back()
    {
        // Ends a pending rebind, which also gives menu navigation back; it does nothing when none
        // is pending.
        m_Controls?.Cancel();
        sceneObject.SetActive(false);
        settingsPopup?.Open();
    }

    protected override void OnEnable() => world.services.Set(this);

    protected override void OnDisable()
    {
        world.services.Clear(this);
        m_Controls?.Cancel();
    }

    protected override void FrameTick()
    {
        // F11 or Alt+Enter switch fullscreen behind the page's back: the row follows the window.
        if (m_Message != null && Display.fullscreen != m_ShownFullscreen) Refresh();
        if (m_Controls != null && m_Controls.capturing) return;
        if (RunControls.BackPressed(world.input)) Back();
    }

    /// <summary>Shows the text of <paramref name="key"/> on the page's message line.</summary>
    public void Say(string key, TextArg a = default, TextArg b = default) => m_Message?.SetKey(key, a, b);

    void Build()
    {
        if (m_Message != null) return;
        var w = world;
        var panel = UiBuild.Panel(w, transform, "Panel", Vec2.Zero, new Vec2(1180, 660), Color.FromHex("#1b2433")).transform;
        var title = UiBuild.Label(w, panel, "Title", new Vec2(0, 290), new Vec2(600, 56), "", 40);
        title.SetKey("options.title");
        title.color = Color.FromHex("#f2b631");
        title.outline = true;

        m_Controls = sceneObject.AddComponent<ControlsList>();
        m_Controls.Build(this, panel);

        UiBuild.Label(w, panel, "DisplayHeader", new Vec2(330, 244), new Vec2(440, 40), "", 28).SetKey("options.display");
        Toggle(panel, "Fullscreen", 196, l => l.SetKey("options.fullscreen", OnOff(Display.fullscreen)), () => SetFullscreen(!Display.fullscreen));
        Toggle(panel, "Vsync", 152, l => l.SetKey("options.vsync", OnOff(Display.vsync)), () => { Display.vsync = !Display.vsync; Prefs.display.vsync = Display.vsync; });
        Toggle(panel, "FrameCap", 108, l => l.SetKey("options.frame_cap", Display.frameCap == 0 ? TextArg.Key("options.unlimited") : TextArg.Int(Display.frameCap)), NextFrameCap);
        Toggle(panel, "GraphicsQuality", 64, l => l.SetKey("options.quality", TextArg.Key(s_QualityKeys[Prefs.graphicsQualityLevel])), NextQuality);
        Toggle(panel, "Ghost", 20, l => l.SetKey("options.ghost", OnOff(Prefs.ghost)), () => Prefs.ghost = !Prefs.ghost);

        UiBuild.Label(w, panel, "AccessHeader", new Vec2(330, -22), new Vec2(440, 40), "", 28).SetKey("options.accessibility");
        var a = Prefs.accessibility;
        Toggle(panel, "ReducedMotion", -64, l => l.SetKey("options.reduced_motion", OnOff(a.reducedMotion)), () => a.reducedMotion = !a.reducedMotion);
        Toggle(panel, "ColourBlind", -108, l => l.SetKey("options.colour_blind", OnOff(a.colourBlindPalette)), () => a.colourBlindPalette = !a.colourBlindPalette);
        Toggle(panel, "LargerText", -152, l => l.SetKey("options.larger_text", OnOff(a.largerText)), () => a.largerText = !a.largerText);
        Toggle(panel, "Captions", -196, l => l.SetKey("options.captions", OnOff(a.captions)), () => a.captions = !a.captions);

        m_Message = UiBuild.Label(w, panel, "Message", new Vec2(0, -234), new Vec2(1120, 30), "", 22);
        m_Message.color = Color.FromHex("#f2b631");
        UiBuild.Button(w, panel, "ResetControls", new Vec2(-290, -287), new Vec2(300, 56), Red, "", () => { m_Controls.ResetAll(); Refresh(); }).SetKey("options.reset_controls");
        var back = UiBuild.Button(w, panel, "Back", new Vec2(330, -287), new Vec2(260, 56), Blue, "", Back, 26);
        back.SetKey("common.back");
        back.transform.parent.sceneObject.GetComponent<Button>().defaultFocus = true;
    }

    void Toggle(Transform panel, string name, float y, Action<Label> show, Action change)
    {
        var label = UiBuild.Button(world, panel, name, new Vec2(330, y), new Vec2(440, 40), Grey, "", () => { change(); Changed(); });
        show(label);
        m_Rows.Add((label, show));
    }

    static TextArg OnOff(bool on) => TextArg.Key(on ? "common.on" : "common.off");
    static readonly string[] s_QualityKeys = { "options.quality_low", "options.quality_medium", "options.quality_high" };
    static PlayerSettings Prefs => PlayerSettings.current;
    IDisplay Display => world.backends.display;

    void SetFullscreen(bool on)
    {
        Display.fullscreen = on;
        // Reads the value back from the display, so the settings store the state it reports rather
        // than the one requested.
        Prefs.display.fullscreen = Display.fullscreen;
    }

    void NextFrameCap()
    {
        // A cap missing from the list gives -1, so the next step lands on entry 0; the last entry
        // also wraps to 0.
        int i = Array.IndexOf(DisplayOptions.FrameCaps, Display.frameCap);
        Display.frameCap = DisplayOptions.FrameCaps[(i + 1) % DisplayOptions.FrameCaps.Length];
        Prefs.display.frameCap = Display.frameCap;
    }

    /// <summary>Low, medium, high and round again; the renderer draws the next frame with it.</summary>
    void NextQuality()
    {
        var names = GameSettings.GraphicsQualities;
        // With three names, level 2 gives 3 % 3 = 0, back to the first. The settings keep the
        // name, the display takes the index.
        int next = (Prefs.graphicsQualityLevel + 1) % names.Length;
        Prefs.graphicsQuality = names[next];
        Display.graphicsQuality = next;
    }

    void Changed()
    {
        Accessibility.Apply(world);
        Prefs.Save();
        Refresh();
    }

    public void Refresh()
    {
        m_ShownFullscreen = Display.fullscreen;
        foreach (var (label, show) in m_Rows) show(label);
        m_Controls?.Refresh();
    }
}
