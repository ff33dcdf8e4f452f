
namespace HordeRunner.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Each value names one change to a scene with two overlapping buttons on two canvases; Plain
    /// changes nothing.
    /// </summary>
    public enum Setup { Plain, LowerCanvasCreatedLast, TopInactive, TopNotInteractable, TopGroupPassesThrough, TopGroupNotInteractable, TopCanvasInactive, TopNotRaycastTarget }

    [Theory]
    [InlineData(Setup.Plain, "top")]
    [InlineData(Setup.LowerCanvasCreatedLast, "top")]
    [InlineData(Setup.TopInactive, "bottom")]
    [InlineData(Setup.TopNotInteractable, "")]           // a disabled button still covers what is under it
    [InlineData(Setup.TopGroupPassesThrough, "bottom")]
    [InlineData(Setup.TopGroupNotInteractable, "")]
    [InlineData(Setup.TopCanvasInactive, "bottom")]
    [InlineData(Setup.TopNotRaycastTarget, "bottom")]
    public void The_top_most_usable_widget_under_the_pointer_gets_the_click(Setup setup, string expected)
    {
        var ui = new UiTestScene();
        var clicks = new List<string>();
        Canvas topCanvas, lowCanvas;
        // The branches differ in whether the front canvas is made before or after ui.canvas is
        // read. Both expect "top", so the sorting order must decide and not the order of creation.
        if (setup == Setup.LowerCanvasCreatedLast) { topCanvas = ui.MakeCanvas("front", 5); lowCanvas = ui.canvas; }
        else { lowCanvas = ui.canvas; topCanvas = ui.MakeCanvas("front", 5); }
        var bottom = ui.Button("bottom", lowCanvas.transform);
        var top = ui.Button("top", topCanvas.transform);
        bottom.onClick.AddListener(() => clicks.Add("bottom"));
        top.onClick.AddListener(() => clicks.Add("top"));

        switch (setup)
        {
            case Setup.TopInactive: top.sceneObject.SetActive(false); break;
            case Setup.TopNotInteractable: top.interactable = false; break;
            // The group sits on the canvas object, so the button below it must inherit the setting
            // from its parent.
            case Setup.TopGroupPassesThrough: topCanvas.sceneObject.AddComponent<FadeGroup>().blocksRaycasts = false; break;
            case Setup.TopGroupNotInteractable: topCanvas.sceneObject.AddComponent<FadeGroup>().interactable = false; break;
            case Setup.TopCanvasInactive: topCanvas.sceneObject.SetActive(false); break;
            // The button takes its hits through its Image, so turning off that one flag lets the
            // pointer through to the lower button.
            case Setup.TopNotRaycastTarget: top.GetComponent<Image>().raycastTarget = false; break;
        }

        ui.Tap(new Vec2(640, 360));
        // Joining the list also catches a click that reaches both buttons, which would give two
        // names.
        Assert.Equal(expected, string.Join(",", clicks));
    }

    [Fact]
    public void Later_siblings_cover_earlier_ones_inside_one_canvas()
    {
        var ui = new UiTestScene();
        var clicks = new List<string>();
        var a = ui.Button("a");
        var b = ui.Button("b");
        a.onClick.AddListener(() => clicks.Add("a"));
        b.onClick.AddListener(() => clicks.Add("b"));
        ui.Tap(new Vec2(640, 360));
        // b was created last and so lay on top; moving it to index 0 puts it before a, and the
        // second tap goes to a.
        b.transform.SetSiblingIndex(0);
        ui.Tap(new Vec2(640, 360));
        Assert.Equal(new[] { "b", "a" }, clicks);
    }

    [Fact]
    public void A_click_fires_on_release_and_only_over_the_pressed_button()
    {
        var ui = new UiTestScene();
        int a = 0, b = 0;
        var left = ui.Button("left", null, new Vec2(-300, 0));
        var right = ui.Button("right", null, new Vec2(300, 0));
        left.onClick.AddListener(() => a++);
        right.onClick.AddListener(() => b++);
        var pl = UiTestScene.Center(left);
        var pr = UiTestScene.Center(right);

        // The step between press and release lets the pressed state be seen before the click
        // happens.
        ui.input.PointerDown(pl); ui.Step();
        Assert.Equal(0, a);                         // nothing on press
        Assert.True(left.isPressed);
        ui.input.PointerUp(); ui.Step();
        Assert.Equal(1, a);

        ui.input.PointerDown(pl); ui.Step();
        ui.input.PointerMove(pr); ui.Step();
        ui.input.PointerUp(); ui.Step();            // released over another button
        ui.input.PointerDown(new Vec2(640, 700)); ui.Step();
        ui.input.PointerMove(pr); ui.Step();
        ui.input.PointerUp(); ui.Step();            // pressed on nothing, released over a button
        // Neither gesture may count: a click needs press and release on the same button, so a
        // stays at 1 from the first click and b at 0.
        Assert.Equal((1, 0), (a, b));

        ui.input.PointerDown(pl); ui.Step();
        // 300 pixels right of the left button's centre is the empty middle of the window, so the
        // pointer really leaves the button while held.
        ui.input.PointerMove(pl + new Vec2(300, 0)); ui.Step();
        ui.input.PointerMove(pl); ui.Step();
        ui.input.PointerUp(); ui.Step();            // slid off and back on: still a click
        Assert.Equal(2, a);
    }

    [Fact]
    public void Feedback_tints_the_target_image_and_shrinks_the_pressed_button()
    {
        var ui = new UiTestScene();
        var button = ui.Button("b");
        var img = button.GetComponent<Image>();
        var list = new List<UiDrawCommand>();
        // Collects afresh on each call and leaves the commands in the shared list, so the size
        // check below must follow the Drawn call of the same frame.
        Color Drawn() { UiRenderer.Collect(ui.world, list); return list.Find(c => c.source == img).color; }

        // Parks the pointer in a corner first; over the button the tint would be the highlighted
        // one.
        ui.input.PointerMove(new Vec2(10, 10)); ui.Step();
        Assert.Equal(button.normalColor, Drawn());
        ui.input.PointerMove(new Vec2(640, 360)); ui.Step();
        Assert.Equal(button.highlightedColor, Drawn());
        ui.input.PointerDown(new Vec2(640, 360)); ui.Step();
        Assert.Equal(button.pressedColor, Drawn());
        // The button is 200 units wide at scale 1, so the pressed width is 200 times pressScale.
        Assert.Equal(200 * button.pressScale, list.Find(c => c.source == img).size.X, 3);
        ui.input.PointerUp(); ui.Step();
        button.interactable = false; ui.Step();
        Assert.Equal(button.disabledColor, Drawn());
    }

    [Fact]
    public void Pointer_over_ui_is_true_only_over_widgets_that_take_hits()
    {
        var ui = new UiTestScene();
        var panel = ui.Image("panel", null, null, Vec2.Zero, new Vec2(300, 300));
        var deco = ui.Image("deco", null, new Vec2(0, 0), new Vec2(50, 50), new Vec2(100, 100));
        deco.raycastTarget = false;

        // The centred 300x300 panel spans 490 to 790 across and 210 to 510 down, so this point
        // hits it and (100, 620) further down does not.
        ui.input.PointerMove(new Vec2(640, 360)); ui.Step();
        Assert.True(UiEventSystem.IsPointerOverUi);
        ui.input.PointerMove(new Vec2(100, 620)); ui.Step();    // over the decoration only
        Assert.False(UiEventSystem.IsPointerOverUi);
        panel.sceneObject.SetActive(false);
        ui.input.PointerMove(new Vec2(640, 360)); ui.Step();
        Assert.False(UiEventSystem.IsPointerOverUi);
    }

    [Fact]
    public void Pointer_handlers_on_custom_components_receive_presses()
    {
        var ui = new UiTestScene();
        var img = ui.Image("switch");
        // The object has an Image but no Button: the image takes the hit and the event system
        // passes the press to the handler interfaces on the same object.
        var probe = img.sceneObject.AddComponent<PressProbe>();
        ui.Tap(new Vec2(640, 360));
        Assert.Equal(new[] { "down", "up" }, probe.events);
    }

    sealed class PressProbe : Component, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> events = new();
        public void OnPointerDown(in PointerData p) => events.Add("down");
        public void OnPointerUp(in PointerData p) => events.Add("up");
    }
}

/// <summary>An idle pointer is not hit-tested again every frame; what it is over still follows
/// presses, moves and widgets that go away.</summary>
public class IdlePointerTests
{
    /// <summary>
    /// Puts the object's name in each entry, so that the two logs show which widget got the event.
    /// </summary>
    sealed class HoverLog : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public readonly List<string> events = new();
        public void OnPointerEnter(in PointerData d) => events.Add("enter " + sceneObject.name);
        public void OnPointerExit(in PointerData d) => events.Add("exit " + sceneObject.name);
    }

    [Fact]
    public void Hover_follows_moves_and_a_hovered_widget_switched_off_under_a_still_pointer()
    {
        var ui = new UiTestScene();
        var a = ui.Button("a", pos: new Vec2(-300, 0)).sceneObject.AddComponent<HoverLog>();
        var b = ui.Button("b", pos: new Vec2(300, 0)).sceneObject.AddComponent<HoverLog>();
        // Finds the event system by its object name, because hovered is read from the instance
        // while Raycast is static.
        var es = ui.world.Find("UiEventSystem").GetComponent<UiEventSystem>();
        ui.input.PointerMove(UiTestScene.Center(a));
        ui.Step(3);
        Assert.Same(a.sceneObject, es.hovered);
        ui.input.PointerMove(UiTestScene.Center(b));
        ui.Step(3);
        // Moving straight from a to b must send a its exit as well as b its enter, once each even
        // though several frames pass.
        Assert.Equal(new[] { "enter a", "exit a" }, a.events);
        Assert.Equal(new[] { "enter b" }, b.events);
        // The pointer does not move here, so hovered has to be cleared because the widget went
        // away.
        b.sceneObject.SetActive(false);
        ui.Step(2);
        Assert.Null(es.hovered);
        Assert.False(UiEventSystem.Raycast(ui.world, UiTestScene.Center(a)) == null, "a is still there to be found");
    }

    [Fact]
    public void A_press_on_a_widget_that_appeared_under_a_still_pointer_clicks_it()
    {
        var ui = new UiTestScene();
        var clicks = new List<string>();
        ui.input.PointerMove(new Vec2(640, 360));
        // Lets the pointer rest over empty space for some frames, so that "nothing here" is the
        // settled answer before the button exists.
        ui.Step(5);
        var late = ui.Button("late");
        late.onClick.AddListener(() => clicks.Add("late"));
        ui.Step(5);
        // The tap is at the same position, with no move to prompt a new lookup; the press itself
        // must find the new button.
        ui.Tap(new Vec2(640, 360));
        Assert.Equal(new[] { "late" }, clicks);
    }
}
