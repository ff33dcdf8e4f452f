
namespace HordeRunner.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void Toggle_flips_on_click_and_reports_only_notified_changes()
    {
        var ui = new UiTestScene();
        var img = ui.Image("toggle");
        var check = ui.Image("check", img.transform);
        var toggle = img.sceneObject.AddComponent<Toggle>();
        toggle.graphic = check;
        var seen = new List<bool>();
        toggle.onValueChanged.AddListener(seen.Add);
        ui.Step();
        Assert.False(check.enabled);

        // The window is 1280 by 720 and the toggle is anchored at its centre, so this point hits
        // it.
        ui.Tap(new Vec2(640, 360));
        Assert.True(toggle.isOn);
        Assert.True(check.enabled);
        toggle.SetIsOnWithoutNotify(false);
        toggle.isOn = false;                     // no change, no event
        ui.Tap(new Vec2(640, 360));
        toggle.interactable = false;
        ui.Tap(new Vec2(640, 360));              // unusable: stays on
        // The two entries are the first two taps; the silent reset, the assignment of an equal
        // value and the tap while not interactable add none.
        Assert.Equal(new[] { true, true }, seen);
        Assert.True(toggle.isOn);
    }

    [Theory]
    [InlineData(0, 10, false, 15, 10)]
    [InlineData(0, 10, false, -3, 0)]
    [InlineData(0, 10, true, 3.6f, 4)]
    [InlineData(2, 4, false, 3, 3)]
    [InlineData(0, 1, false, float.NaN, 0)]
    public void Slider_clamps_its_value_and_stretches_the_fill(float min, float max, bool whole, float set, float expected)
    {
        var ui = new UiTestScene();
        var (slider, fill) = MakeSlider(ui);
        slider.minValue = min; slider.maxValue = max; slider.wholeNumbers = whole;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);
        slider.value = set;
        slider.value = set;                      // same again: one event at most
        Assert.Equal(expected, slider.value);
        // The fill's right anchor is the value's share of the range: for 3 in 2..4 it is (3 - 2) /
        // (4 - 2) = 0.5.
        Assert.Equal((expected - min) / (max - min), fill.anchorMax.X, 4);
        // No event is expected when the result equals the minimum, as with -3 clamped to 0,
        // because the slider already stood there.
        Assert.Equal(expected == min ? 0 : 1, seen.Count);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer_unless_unusable()
    {
        var ui = new UiTestScene();
        var (slider, fill) = MakeSlider(ui);       // 400 wide, centred: x 440..840
        // 540 lies 100 pixels into a track 400 wide, which gives 0.25.
        ui.input.PointerDown(new Vec2(540, 360)); ui.Step();
        Assert.Equal(0.25f, slider.value, 3);
        // 900 is past the right end at 840; the drag goes on outside the track and the value stops
        // at 1.
        ui.input.PointerMove(new Vec2(900, 360)); ui.Step();
        Assert.Equal(1f, slider.value, 3);
        ui.input.PointerUp(); ui.Step();
        slider.interactable = false;
        // The middle of the track would give 0.5 if the slider still took input, so a value of 1
        // afterwards proves it was ignored.
        ui.input.PointerDown(new Vec2(640, 360)); ui.Step();
        ui.input.PointerUp(); ui.Step();
        Assert.Equal(1f, slider.value, 3);
        Assert.Equal(1f, fill.anchorMax.X, 3);
    }

    static (Slider, UIRect) MakeSlider(UiTestScene ui)
    {
        var track = ui.Image("slider", null, null, Vec2.Zero, new Vec2(400, 30));
        var fill = ui.Image("fill", track.transform).rectTransform;
        var slider = track.sceneObject.AddComponent<Slider>();
        slider.fillRect = fill;
        // Sets the start value silently, before the tests add their listeners.
        slider.SetValueWithoutNotify(0);
        return (slider, fill);
    }

    [Fact]
    public void Label_re_encodes_only_when_the_text_changes()
    {
        var ui = new UiTestScene();
        var label = ui.Rect("label").sceneObject.AddComponent<Label>();
        label.text = "Score";
        int v = label.version;
        string same = new string("Score".ToCharArray());   // equal value, different string object
        label.SetNumber(1234, "x");
        int afterNumber = label.version;
        // Read after the first SetNumber, so the cost of building that text stays out of the
        // measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both setters yield the text already shown, by different routes, so neither may allocate
        // or raise the version.
        for (int i = 0; i < 1000; i++) { label.text = "x1234"; label.SetNumber(1234, "x"); _ = label.utf8Length; }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(afterNumber, label.version);
        Assert.Equal("x1234", label.text);

        label.text = same;
        label.text = same;
        // Two equal assignments raise the version once, for the change from "x1234" to "Score".
        Assert.Equal(afterNumber + 1, label.version);
        Assert.Equal("Score"u8.ToArray(), label.utf8.ToArray());
        Assert.Equal(0, label.utf8Buffer[label.utf8Length]);   // NUL-terminated for native calls
        label.text = "Zombies: héllo ☠";
        // é takes two bytes and ☠ three in UTF-8, so this fails if the length is counted in
        // characters.
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes("Zombies: héllo ☠"), label.utf8.ToArray());
        Assert.True(v < label.version);

        // The prefix and suffix come last in the argument list: 12, " / ", 40, "Lv " and "!" read
        // "Lv 12 / 40!".
        label.SetNumbers(12, " / ", 40, "Lv ", "!");
        int lv = label.version;
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) label.SetNumbers(12, " / ", 40, "Lv ", "!");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(lv, label.version);
        Assert.Equal("Lv 12 / 40!", label.text);
    }
}
