
namespace HordeRunner.Engine.Tests.UI;

/// <summary>Keyboard and gamepad reach every usable widget, start on the main action, and press as a tap would.</summary>
public class NavigationTests
{
    readonly UiTestScene m_Ui = new();
    readonly List<string> m_Clicks = new();

    Button Make(string name, float x, float y, bool main = false)
    {
        var b = m_Ui.Button(name, pos: new Vec2(x, y), size: new Vec2(160, 60));
        b.defaultFocus = main;
        b.onClick.AddListener(() => m_Clicks.Add(name));
        return b;
    }

    UiNavigator nav => UiNavigator.For(m_Ui.world);
    string focusName => (nav.focused as Component)?.sceneObject.name ?? "";

    void Key(Key k, bool shift = false)
    {
        if (shift) m_Ui.input.Hold(HordeRunner.Engine.Input.Key.LeftShift);
        m_Ui.input.Press(k);
        m_Ui.Step();
        m_Ui.input.Release(HordeRunner.Engine.Input.Key.LeftShift);
    }

    void Pad(PadButton b) { m_Ui.input.PadPress(b); m_Ui.Step(); }

    [Fact]
    public void Focus_starts_on_the_main_action_moves_by_direction_and_reading_order_and_Enter_presses()
    {
        // A row of three (y up in canvas units: the row sits above the lone button).
        Make("left", -250, 100); Make("middle", 0, 100); Make("right", 250, 100);
        Make("run", 0, -150, main: true);
        m_Ui.Step();
        Assert.Null(nav.focused);

        var seen = new List<string>();
        Key(HordeRunner.Engine.Input.Key.Down); seen.Add(focusName);            // first key shows the focus where it starts
        Key(HordeRunner.Engine.Input.Key.Up); seen.Add(focusName);
        Key(HordeRunner.Engine.Input.Key.Left); seen.Add(focusName);
        Key(HordeRunner.Engine.Input.Key.Left); seen.Add(focusName);             // nothing further left: stays
        Key(HordeRunner.Engine.Input.Key.Tab); seen.Add(focusName);
        Key(HordeRunner.Engine.Input.Key.Tab, shift: true); seen.Add(focusName);
        Key(HordeRunner.Engine.Input.Key.Tab, shift: true); seen.Add(focusName); // wraps to the last in reading order
        Pad(PadButton.DpadUp); seen.Add(focusName);
        Pad(PadButton.DpadRight); seen.Add(focusName);
        Assert.Equal(new[] { "run", "middle", "left", "left", "middle", "left", "run", "middle", "right" }, seen);

        Assert.Empty(m_Clicks);
        Key(HordeRunner.Engine.Input.Key.Enter);
        Pad(PadButton.A);
        Assert.Equal(new[] { "right", "right" }, m_Clicks);
    }

    [Fact]
    public void Enter_with_nothing_focused_presses_the_main_action()
    {
        Make("other", 0, 100);
        Make("run", 0, -150, main: true);
        m_Ui.Step();
        Key(HordeRunner.Engine.Input.Key.Enter);
        Assert.Equal(new[] { "run" }, m_Clicks);
    }

    [Fact]
    public void A_popup_takes_the_focus_and_gives_it_back_to_the_screen_when_it_closes()
    {
        var run = Make("run", 0, -150, main: true);
        var pausedButton = Make("disabled", 0, 150);
        pausedButton.interactable = false;
        var hud = Make("hud", 400, 250);
        hud.navigable = false;
        m_Ui.Step();
        Key(HordeRunner.Engine.Input.Key.Tab);
        Key(HordeRunner.Engine.Input.Key.Tab);
        Assert.Equal("run", focusName);      // the disabled and the non-navigable buttons are skipped

        // A popup on a higher canvas with a full-screen blocker over the menu.
        var front = m_Ui.MakeCanvas("popup", 5);
        var blocker = m_Ui.Image("blocker", front.transform, size: new Vec2(4000, 4000));
        var ok = m_Ui.Button("ok", blocker.transform, size: new Vec2(160, 60));
        ok.defaultFocus = true;
        m_Ui.Step(8);
        Assert.Equal("ok", focusName);

        front.sceneObject.SetActive(false);
        m_Ui.Step(8);
        Assert.Equal("run", focusName);
        Assert.True(run.isFocused);
    }

    [Fact]
    public void The_marker_is_drawn_after_a_key_and_hidden_once_the_pointer_moves()
    {
        var run = Make("run", 0, 0, main: true);
        var commands = new List<UiDrawCommand>();
        int Marker()
        {
            UiRenderer.Collect(m_Ui.world, commands);
            return commands.Count(c => c.source == null && c.color == UiNavigator.MarkerColor);
        }
        m_Ui.Step();
        Assert.Equal(0, Marker());
        Key(HordeRunner.Engine.Input.Key.Tab);
        Assert.Equal(4, Marker());
        var r = run.GetComponent<UIRect>().screenRect;
        var frame = commands.Where(c => c.source == null).Select(c => c.bounds).ToList();
        Assert.Contains(frame, b => b.y + b.height <= r.y);             // a bar above the button
        Assert.Contains(frame, b => b.x >= r.x + r.width);               // and one right of it
        m_Ui.input.PointerMove(new Vec2(10, 10));
        m_Ui.Step();
        Assert.Equal(0, Marker());
    }
}
