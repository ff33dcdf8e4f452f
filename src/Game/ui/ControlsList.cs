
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
        UiBuild.Label(w, parent, "ControlsHeader", new Vec2(-260, 240), new Vec2(600, 40), "Controls", 28);
        for (int i = 0; i < RunControls.Names.Length; i++)
        {
            int action = i;
            float y = 180 - i * 66;
            var row = UiBuild.Label(w, parent, "Action" + i, new Vec2(-370, y), new Vec2(400, 58), "", 19, TextAlign.Left);
            m_Rows.Add(row);
            UiBuild.Button(w, parent, "Key" + i, new Vec2(-110, y), new Vec2(100, 48), Color.FromHex("#3c7fd9"), "KEY", () => Begin(action, false), 20);
            UiBuild.Button(w, parent, "Pad" + i, new Vec2(0, y), new Vec2(100, 48), Color.FromHex("#6b4fbf"), "PAD", () => Begin(action, true), 20);
        }
    }

    /// <summary>Waits for the next key (or pad button) for the action.</summary>
    public void Begin(int action, bool pad)
    {
        m_Action = action;
        m_Pad = pad;
        m_StartFrame = world.time.frameCount;
        SetNavigation(false);
        m_Panel.Say(pad ? $"Press a gamepad button for {RunControls.Names[action]} (Back cancels)."
                        : $"Press a key for {RunControls.Names[action]} (Escape cancels).");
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
        string name = RunControls.Names[m_Action];
        if (m_Pad)
        {
            if (input.GetKeyDown(Key.Escape) || input.pad.GetButtonDown(PadButton.Back)) { Finish("Change cancelled."); return; }
            var b = input.pad.anyButtonDown;
            if (b == null) return;
            Finish(map.BindButton(m_Action, 0, b.Value) ?? $"{name} is now on the pad's {PadName(b.Value)}.");
        }
        else
        {
            var k = input.anyKeyDown;
            if (k == Key.None) return;
            if (k is Key.Escape or Key.Backspace) { Finish("Change cancelled."); return; }
            Finish(map.BindKey(m_Action, 0, k) ?? $"{name} is now on {k}.");
        }
    }

    void Finish(string message)
    {
        Cancel();
        Save();
        m_Panel.Say(message);
        Refresh();
    }

    public void ResetAll()
    {
        Cancel();
        map.ResetAll();
        PlayerSettings.current.controls = null;
        PlayerSettings.current.Save();
        m_Panel.Say("Controls are back to the defaults.");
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
            m_Rows[i].text = $"{a.name}: {string.Join(", ", a.keys)}\npad: {string.Join(", ", a.buttons.Select(PadName))}";
        }
    }

    public static string PadName(PadButton b) => b switch
    {
        PadButton.DpadUp => "D-pad up", PadButton.DpadDown => "D-pad down", PadButton.DpadLeft => "D-pad left", PadButton.DpadRight => "D-pad right",
        PadButton.StickUp => "stick up", PadButton.StickDown => "stick down", PadButton.StickLeft => "stick left", PadButton.StickRight => "stick right",
        _ => b.ToString(),
    };
}
