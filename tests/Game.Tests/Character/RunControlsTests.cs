
namespace HordeRunner.Game.Tests.Character;

/// <summary>Keyboard and gamepad reach the run's moves through the same scripted input a player's
/// devices feed.</summary>
public class RunControlsTests : IDisposable
{
    readonly CharacterRig m_Rig = new();
    public void Dispose() => m_Rig.Dispose();

    void Send(string how)
    {
        var input = m_Rig.input;
        // The part before the colon picks the device and the rest names the control. Names must
        // match the enum exactly, or Enum.Parse throws. A stick takes "x,y" with a decimal point,
        // parsed with the invariant culture so that the machine's locale does not matter.
        var parts = how.Split(':');
        switch (parts[0])
        {
            case "key": input.Press(Enum.Parse<Key>(parts[1])); break;
            case "tap": input.TapWithinFrame(Enum.Parse<Key>(parts[1])); break;
            case "pad": input.PadPress(Enum.Parse<PadButton>(parts[1])); break;
            case "stick":
                var xy = parts[1].Split(',');
                input.padConnected = true;
                input.padStick = new Vec2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture));
                break;
        }
        m_Rig.Step();
        // A stick position lasts until it is changed, so it is centred after the frame; otherwise
        // the push would still be held in the test's later steps.
        input.padStick = Vec2.Zero;
    }

    [Theory]
    [InlineData("key:Left", 0, false, false)]
    [InlineData("key:A", 0, false, false)]
    [InlineData("key:D", 2, false, false)]
    [InlineData("key:W", 1, true, false)]
    [InlineData("key:S", 1, false, true)]
    [InlineData("tap:Right", 2, false, false)]      // pressed and released between two frames
    [InlineData("pad:DpadLeft", 0, false, false)]
    [InlineData("pad:DpadRight", 2, false, false)]
    [InlineData("pad:DpadUp", 1, true, false)]
    [InlineData("pad:DpadDown", 1, false, true)]
    [InlineData("pad:A", 1, true, false)]
    [InlineData("pad:B", 1, false, true)]
    [InlineData("stick:-0.8,0", 0, false, false)]
    [InlineData("stick:0.8,0.1", 2, false, false)]
    [InlineData("stick:0,-0.9", 1, true, false)]
    [InlineData("stick:0,0.9", 1, false, true)]
    [InlineData("stick:0.4,0", 1, false, false)]    // under the push threshold
    [InlineData("pad:Start", 1, false, false)]      // pause, not a move
    public void Each_binding_makes_its_move(string how, int lane, bool jumped, bool slid)
    {
        // The runner starts in lane 1, with 0 to the left and 2 to the right, so an expected lane
        // of 1 means no lane change. Stick up is negative Y, which is why "0,-0.9" jumps.
        Send(how);
        Assert.Equal(lane, m_Rig.controller.currentLane);
        Assert.Equal(jumped, m_Rig.controller.isJumping);
        Assert.Equal(slid, m_Rig.controller.isSliding);
    }

    [Fact]
    public void A_stick_held_over_can_changes_lane_once_until_it_comes_back()
    {
        var input = m_Rig.input;
        input.padConnected = true;
        input.padStick = new Vec2(0.9f, 0);
        m_Rig.Step(5);
        Assert.Equal(2, m_Rig.controller.currentLane);
        input.padStick = new Vec2(-0.35f, 0);   // between the thresholds: still not a new push
        m_Rig.Step(2);
        // The full push to the other side counts once: lane 2 becomes 1 and stays there for five
        // frames. A push that repeated while held would have reached lane 0.
        input.padStick = new Vec2(-0.9f, 0);
        m_Rig.Step(5);
        Assert.Equal(1, m_Rig.controller.currentLane);
    }

    [Fact]
    public void X_attacks_in_the_air_and_Y_uses_the_held_power_up()
    {
        Send("pad:A");
        m_Rig.Step(5);
        Send("pad:X");
        Assert.True(m_Rig.controller.isMaleAttack);

        var magnet = m_Rig.world.CreateObject("Magnet").AddComponent<CoinMagnet>();
        m_Rig.controller.inventory = magnet;
        // Using the item moves it from the inventory to the active consumables, so the test checks
        // both ends.
        Send("pad:Y");
        Assert.Null(m_Rig.controller.inventory);
        Assert.Contains(magnet, m_Rig.controller.consumables);
    }
}
