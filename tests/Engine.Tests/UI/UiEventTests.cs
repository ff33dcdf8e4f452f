
namespace HordeRunner.Engine.Tests.UI;

public class UiEventTests
{
    public sealed class Menu : Component
    {
        public readonly List<string> calls = new();
        public void Play() => calls.Add("play");
        public void Open(string screen) => calls.Add("open " + screen);
        public void Buy(int count) => calls.Add("buy " + count);
        public void Volume(float v) => calls.Add("volume " + v);
    }

    [Fact]
    public void Authored_calls_reach_game_methods_with_their_arguments_before_code_listeners()
    {
        var world = new World();
        var target = world.CreateObject("menu");
        var menu = target.AddComponent<Menu>();
        var ev = new UiEvent();
        ev.calls.Add(new UiPersistentCall { target = target, component = "Menu", method = "Play" });
        ev.calls.Add(new UiPersistentCall { target = target, component = "Menu", method = "Open", argument = UiCallArgument.String, stringArgument = "Shop" });
        ev.calls.Add(new UiPersistentCall { target = target, component = "Menu", method = "Buy", argument = UiCallArgument.Int, intArgument = 3 });
        // Writes to the same list as the authored calls, so the expected array fixes the order
        // across both kinds.
        ev.AddListener(() => menu.calls.Add("code"));
        ev.Invoke();
        ev.Invoke();
        Assert.Equal(new[] { "play", "open Shop", "buy 3", "code", "play", "open Shop", "buy 3", "code" }, menu.calls);

        var slider = new UiEvent<float>();
        // With UiCallArgument.Event the method receives the value given to Invoke, here 0.5, so no
        // argument is stored in the call.
        slider.calls.Add(new UiPersistentCall { target = target, component = "Menu", method = "Volume", argument = UiCallArgument.Event });
        slider.Invoke(0.5f);
        Assert.Equal("volume 0.5", menu.calls[^1]);
    }

    [Fact]
    public void A_broken_binding_is_logged_and_skipped()
    {
        var world = new World();
        var target = world.CreateObject("menu");
        var menu = target.AddComponent<Menu>();
        var ev = new UiEvent();
        ev.calls.Add(new UiPersistentCall { target = target, component = "Menu", method = "Missing" });
        ev.calls.Add(new UiPersistentCall { target = target, component = "Menu", method = "Play" });
        // Capture has to start before Invoke, because the warning is logged while the event runs.
        using var log = Log.StartCapture();
        ev.Invoke();
        Assert.True(log.Contains(LogLevel.Warning, "Missing"));
        Assert.Equal(new[] { "play" }, menu.calls);
    }

    [Fact]
    public void Listeners_may_remove_themselves_while_the_event_runs()
    {
        var ev = new UiEvent();
        int a = 0, b = 0;
        // Declared before it is assigned so that the lambda can refer to itself when it
        // unsubscribes.
        Action first = null;
        first = () => { a++; ev.RemoveListener(first); };
        ev.AddListener(first);
        ev.AddListener(() => b++);
        ev.Invoke();
        ev.Invoke();
        // The first listener ran once and the second ran in both invocations, so a removal in
        // mid-run did not skip the listener after it.
        Assert.Equal((1, 2), (a, b));
        ev.RemoveAllListeners();
        ev.Invoke();
        Assert.Equal(2, b);
    }

    [Fact]
    public void Copies_of_a_button_rebind_authored_calls_and_do_not_share_code_listeners()
    {
        var world = new World();
        var template = world.CreateObject("row");
        var menu = template.AddComponent<Menu>();
        var button = template.AddComponent<Button>();
        button.onClick.calls.Add(new UiPersistentCall { target = template, component = "Menu", method = "Play" });
        int templateClicks = 0;
        button.onClick.AddListener(() => templateClicks++);
        // Clicked before copying, which gives the template one "play" and one code click to
        // compare against later.
        button.onClick.Invoke();

        var copy = world.Instantiate(template);
        copy.GetComponent<Menu>().calls.Clear();   // the copy starts with the template's record
        copy.GetComponent<Button>().onClick.Invoke();
        Assert.Equal(1, templateClicks);
        // Still one entry: had the copied call kept the template as its target, a second "play"
        // would appear here.
        Assert.Equal(new[] { "play" }, menu.calls);
        Assert.Equal(new[] { "play" }, copy.GetComponent<Menu>().calls);
    }
}
