
namespace HordeRunner.Game.UI;

/// <summary>The controls section: each run action with its keys and pad buttons, a KEY and a PAD button
/// to rebind it by pressing the new key or button (Escape or Backspace cancels), a refusal with the
/// reason when the choice clashes, and a reset. Bindings are written to the settings file.</summary>
public class ControlsList : Component
{
    readonly List<Label> m_Rows = new();
    OptionsPanel m_Panel;
    int m_Action = -1, m_StartFrame;
    bool m_Pad;

    public bool capturing => m_Action >= 0;
    InputMap map => RunControls.Of(world.input);

    internal void Build(OptionsPanel panel, Transform parent)
    {
        m_Panel = panel;
        var w = world;
        UiBuild.Label(w, parent, "ControlsHeader", new Vec2(-260, 240), new Vec2(600, 40), "", 28).SetKey("controls.title");
        for (int i = 0; i < RunControls.Names.Length; i++)
        {
            int action = i;
            float y = 180 - i * 66;
            var row = UiBuild.Label(w, parent, "Action" + i, new Vec2(-370, y), new Vec2(400, 58), "", 19, TextAlign.Left);
            m_Rows.Add(row);
            UiBuild.Button(w, parent, "Key" + i, new Vec2(-110, y), new Vec2(100, 48), Color.FromHex("#3c7fd9"), "", () => Begin(action, false), 18).SetKey("controls.key");
            UiBuild.Button(w, parent, "Pad" + i, new Vec2(0, y), new Vec2(100, 48), Color.FromHex("#6b4fbf"), "", () => Begin(action, true), 18).SetKey("controls.pad");
        }
    }

    /// <summary>Waits for the next key (or pad button) for the action.</summary>
    public void Begin(int action, bool pad)
    {
        m_Action = action;
        m_Pad = pad;
        m_StartFrame = world.time.frameCount;
        SetNavigation(false);
        m_Panel.Say(pad ? "controls.press_pad" : "controls.press_key", TextArg.Key(ActionKeys[action]));
    }

    public void Cancel()
    {
        if (!capturing) return;
        m_Action = -1;
        SetNavigation(true);
    }

    void SetNavigation(bool on)
    {
        var nav = UiNavigator.For(world);
        if (nav != null) nav.suspended = !on;
    }

    protected override void FrameTick()
    {
        // The press that started the wait (Enter, A, a click) is not the new binding.
        if (!capturing || world.time.frameCount == m_StartFrame) return;
        var input = world.input;
        var name = TextArg.Key(ActionKeys[m_Action]);
        if (m_Pad)
        {
            if (input.GetKeyDown(Key.Escape) || input.pad.GetButtonDown(PadButton.Back)) { Finish("controls.cancelled"); return; }
            var b = input.pad.anyButtonDown;
            if (b == null) return;
            var owner = map.OwnerOf(b.Value);
            var pressed = TextArg.Plain(PadName(b.Value));
            if (map.BindButton(m_Action, 0, b.Value) != null) Finish("controls.taken", pressed, ActionOf(owner));
            else Finish("controls.now_on_pad", name, pressed);
        }
        else
        {
            var k = input.anyKeyDown;
            if (k == Key.None) return;
            if (k is Key.Escape or Key.Backspace) { Finish("controls.cancelled"); return; }
            var owner = map.OwnerOf(k);
            var pressed = TextArg.Plain(k.ToString());
            if (map.BindKey(m_Action, 0, k) is null) Finish("controls.now_on_key", name, pressed);
            else if (owner != null && owner != map[m_Action].name) Finish("controls.taken", pressed, ActionOf(owner));
            else Finish("controls.reserved", pressed);
        }
    }

    void Finish(string key, TextArg a = default, TextArg b = default)
    {
        Cancel();
        Save();
        m_Panel.Say(key, a, b);
        Refresh();
    }

    public void ResetAll()
    {
        Cancel();
        map.ResetAll();
        PlayerSettings.current.controls = null;
        PlayerSettings.current.Save();
        m_Panel.Say("controls.reset_done");
    }

    void Save()
    {
        PlayerSettings.current.controls = map.Export();
        PlayerSettings.current.Save();
    }

    public void Refresh()
    {
        var m = map;
        for (int i = 0; i < m_Rows.Count && i < m.count; i++)
        {
            var a = m[i];
            m_Rows[i].SetKey("controls.row", ActionOf(a.name), TextArg.Plain(string.Join(", ", a.keys)), TextArg.Plain(string.Join(", ", a.buttons.Select(PadName))));
        }
    }

    /// <summary>The actions' names as a player reads them, in the order of <see cref="RunControls.Names"/> (which
    /// stay the settings file's keys).</summary>
    static readonly string[] ActionKeys = { "controls.left", "controls.right", "controls.jump", "controls.slide", "controls.attack", "controls.powerup" };

    static TextArg ActionOf(string actionName)
    {
        int i = Array.IndexOf(RunControls.Names, actionName);
        return i >= 0 ? TextArg.Key(ActionKeys[i]) : TextArg.Plain(actionName);
    }

    /// <summary>A button's name in the current language (the face buttons keep their letters).</summary>
    public static string PadName(PadButton b) => b switch
    {
        PadButton.DpadUp => Localization.current.Get("controls.dpad_up"), PadButton.DpadDown => Localization.current.Get("controls.dpad_down"),
        PadButton.DpadLeft => Localization.current.Get("controls.dpad_left"), PadButton.DpadRight => Localization.current.Get("controls.dpad_right"),
        PadButton.StickUp => Localization.current.Get("controls.stick_up"), PadButton.StickDown => Localization.current.Get("controls.stick_down"),
        PadButton.StickLeft => Localization.current.Get("controls.stick_left"), PadButton.StickRight => Localization.current.Get("controls.stick_right"),
        _ => b.ToString(),
    };
}
