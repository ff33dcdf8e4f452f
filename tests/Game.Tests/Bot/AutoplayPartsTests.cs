
namespace HordeRunner.Game.Tests.Bot;

/// <summary>The pieces the bot stands on: finding buttons by what they call, the input layered over
/// the device's, and the options that drive it.</summary>
public sealed class AutoplayPartsTests
{
    /// <summary>
    /// Counterpart of Derived below: both have a method named Go and neither inherits from the
    /// other, so only the component name can tell their calls apart.
    /// </summary>
    sealed class Target : Component { public int hits; public void Go() => hits++; public void Other() { } }
    sealed class Derived : Component { public void Go() { } }

    [Fact]
    public void A_button_is_known_by_the_component_and_method_it_calls_authored_or_in_code()
    {
        var world = new World();
        var holder = world.CreateObject("Holder");
        var target = holder.AddComponent<Target>();
        var authored = new UiEvent();
        authored.calls.Add(new UiPersistentCall { target = holder, component = nameof(Target), method = nameof(Target.Go) });
        var coded = new UiEvent();
        coded.AddListener(target.Go);
        var lambda = new UiEvent();
        // The listener is the lambda's own body and not Other itself, so a lookup by component and
        // method name is expected to miss it.
        lambda.AddListener(() => target.Other());

        Assert.True(authored.Calls(nameof(Target), nameof(Target.Go)));
        // A null component leaves the method name as the only thing to match.
        Assert.True(authored.Calls(null, nameof(Target.Go)));
        Assert.False(authored.Calls(nameof(Target), nameof(Target.Other)));
        Assert.False(authored.Calls(nameof(Derived), nameof(Target.Go)));
        Assert.True(coded.Calls(nameof(Target), nameof(Target.Go)));
        Assert.False(coded.Calls(nameof(Derived), nameof(Target.Go)));
        Assert.False(lambda.Calls(nameof(Target), nameof(Target.Other)));
    }

    sealed class Device : IInputBackend
    {
        public bool left, mouseDown;
        public Vec2 mouse = new(5, 5);
        /// <summary>
        /// Writes neither the wheel nor any key but Left, so whatever else the reused frame holds
        /// stays until the test or the bot's layer changes it.
        /// </summary>
        public void Poll(InputFrame f) { f.keysDown[(int)Key.Left] = left; f.mousePosition = mouse; f.mouseLeftDown = mouseDown; f.screenWidth = 800; f.screenHeight = 600; }
    }

    [Fact]
    public void The_bot_input_adds_to_the_device_and_takes_the_pointer_only_while_it_uses_it()
    {
        var device = new Device { left = true };
        var bot = new ScriptedInput();
        var input = new AutoplayInput(device, bot);
        var f = new InputFrame();

        bot.Press(Key.Up);
        input.Poll(f);
        Assert.True(f.keysDown[(int)Key.Left] && f.keysDown[(int)Key.Up]);
        Assert.Equal(800, f.screenWidth);

        bot.PointerDown(new Vec2(100, 200));
        input.Poll(f);
        Assert.Equal(new Vec2(100, 200), f.mousePosition);
        Assert.True(f.mouseLeftDown);

        // A person pressing the mouse wins over the bot.
        device.mouseDown = true;
        // The bot's pointer is still down at (100, 200) here, so reading (5, 5) shows that the
        // device takes over in the middle of a press.
        input.Poll(f);
        Assert.Equal(new Vec2(5, 5), f.mousePosition);
        device.mouseDown = false;

        bot.PointerUp();
        // The <= makes one poll more than PointerHoldFrames, which takes the pointer just past its
        // hold and back to the device.
        for (int i = 0; i <= AutoplayInput.PointerHoldFrames; i++) input.Poll(f);
        Assert.Equal(new Vec2(5, 5), f.mousePosition);
        Assert.False(f.mouseLeftDown);

        // The bot's wheel turns where the bot's pointer is, even when the pointer has not moved since.
        f.mouseWheel = 0;
        bot.PointerMove(new Vec2(100, 200));
        bot.Scroll(-1);
        input.Poll(f);
        Assert.Equal(-1, f.mouseWheel);
        Assert.Equal(new Vec2(100, 200), f.mousePosition);
        f.mouseWheel = 0;
        // Lets the hold run out again, so that the scroll alone has to bring the pointer back to
        // its last place, (100, 200).
        for (int i = 0; i <= AutoplayInput.PointerHoldFrames; i++) input.Poll(f);
        bot.Scroll(-1);
        input.Poll(f);
        Assert.Equal(new Vec2(100, 200), f.mousePosition);
        Assert.Equal(-1, f.mouseWheel);

        input.botEnabled = false;
        bot.Hold(Key.Down);
        input.Poll(f);
        // Down has not been pressed earlier in this frame object, so a true here could only come
        // from the disabled bot.
        Assert.False(f.keysDown[(int)Key.Down]);
    }

    [Theory]
    [InlineData(new[] { "--screenshot-on", "Run:run.png", "--screenshot-on", "GameOver:end.png" }, null)]
    [InlineData(new[] { "--screenshot-on", "Shop:x.png" }, "--screenshot-on: it takes Title, Loadout")]
    [InlineData(new[] { "--screenshot-on", "nocolon" }, "--screenshot-on: it takes STATE:FILE")]
    [InlineData(new[] { "--after-run", "sometimes" }, "--after-run: it takes menu, again, mix")]
    [InlineData(new[] { "--runs", "-2" }, "--runs: it takes a whole number from 0 up")]
    [InlineData(new[] { "--autoplay", "--runs", "10", "--after-run", "mix", "--seed", "4" }, null)]
    public void Autoplay_options_are_checked(string[] args, string expectedError)
    {
        // A null expectedError means the arguments must parse. Otherwise the result must be null
        // and the message must contain the given fragment, so the rest of the wording is free to
        // change.
        var o = HostOptions.Parse(args, out var error);
        if (expectedError == null)
        {
            Assert.Null(error);
            Assert.NotNull(o);
        }
        else
        {
            Assert.Null(o);
            Assert.Contains(expectedError, error);
        }
    }
}
