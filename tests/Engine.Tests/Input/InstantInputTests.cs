using HordeRunner.Engine.Tests.UI;

namespace HordeRunner.Engine.Tests.Input;

/// <summary>Presses that are over before the frame reads the device still count, exactly once.</summary>
public class InstantInputTests
{
    sealed class FingerBackend : IInputBackend
    {
        public readonly List<(int, Vec2)> fingers = new();
        /// <summary>
        /// Reports just the fingers that are down now, without phases. Began, Moved and Ended have
        /// to be worked out from the difference between one poll and the next.
        /// </summary>
        public void Poll(InputFrame f) { foreach (var t in fingers) f.touches.Add(t); }
    }

    // Keys from both ends of the list: the keys are read many at a time, the last few one by one.
    [Theory]
    [InlineData(Key.Left)]
    [InlineData(Key.Z)]
    [InlineData(Key.F12)]
    [InlineData(Key.RightControl)]
    public void A_key_tap_within_one_frame_reads_as_one_press_then_one_release(Key key)
    {
        var script = new ScriptedInput();
        var world = new World(Backends.Scripted(script));
        var seen = new List<string>();
        void Frame()
        {
            world.Step(1f / 60f);
            var i = world.input;
            seen.Add($"{(i.GetKeyDown(key) ? "down" : "")}{(i.GetKey(key) ? "+held" : "")}{(i.GetKeyUp(key) ? "up" : "")}");
            // No other key stirs.
            for (var k = Key.None + 1; k < Key.Count; k++)
                if (k != key) Assert.False(i.GetKey(k) || i.GetKeyDown(k) || i.GetKeyUp(k), $"{k} reads while only {key} is used");
        }
        script.TapWithinFrame(key); Frame(); Frame(); Frame();
        // Held across frames, then released and pressed again between two frames: a second press.
        script.Hold(key); Frame(); script.TapWithinFrame(key); Frame();
        // Pressed as a fresh tap while held, then let go.
        script.Press(key); Frame(); script.Release(key); Frame(); Frame();
        Assert.Equal(new[] { "down+held", "up", "", "down+held", "down+held", "down+held", "up", "" }, seen);
    }

    [Fact]
    public void An_instant_click_clicks_a_button_once()
    {
        var ui = new UiTestScene();
        var button = ui.Button("b");
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        ui.input.ClickWithinFrame(UiTestScene.Center(button));
        // Three frames are more than one click needs, so a click delivered again in a later frame
        // would be counted.
        ui.Step(3);
        Assert.Equal(1, clicks);
        // Away from the button nothing is clicked.
        ui.input.ClickWithinFrame(new Vec2(5, 5));
        ui.Step(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_lifted_finger_reports_an_ended_touch_once_at_its_last_position()
    {
        var backend = new FingerBackend();
        var world = new World(new Backends { input = backend });
        var phases = new List<string>();
        void Frame()
        {
            world.Step(1f / 60f);
            var i = world.input;
            phases.Add(i.touchCount == 0 ? "-" : $"{i.GetTouch(0).phase}@{i.GetTouch(0).position.X}");
        }
        backend.fingers.Add((0, new Vec2(100, 50))); Frame();
        backend.fingers[0] = (0, new Vec2(120, 50)); Frame();
        // The finger is missing from the poll, so the position of the ended touch has to be
        // remembered from the frame before: 120. One frame later there is no touch at all.
        backend.fingers.Clear(); Frame(); Frame();
        Assert.Equal(new[] { "Began@100", "Moved@120", "Ended@120", "-" }, phases);
    }
}
