using HordeRunner.Game.Tests.Support;

namespace HordeRunner.Game.Tests.Settings;

public sealed class ToggleBtnTests : IDisposable
{
    readonly GameTestHost m_Host = new();
    readonly ToggleBtn m_Toggle;
    readonly UIRect m_Knob;
    readonly Image m_Back;
    readonly List<bool> m_Events = new();

    static readonly Color On = Color.FromHex("#4cbf5a"), Off = Color.FromHex("#d9534f");

    public ToggleBtnTests()
    {
        var w = m_Host.world;
        var canvas = w.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>().Stretch();
        var track = w.CreateObject("Switch", canvas.transform);
        // The track is 100 wide and the knob 44, so with the knob's centre at -22 or 22 its inner
        // edge touches the middle of the track.
        track.AddComponent<UIRect>().Place(new Vec2(0.5f, 0.5f), Vec2.Zero, new Vec2(100, 52));
        m_Back = track.AddComponent<Image>();
        m_Back.color = Off;
        var knob = w.CreateObject("Knob", track.transform);
        m_Knob = knob.AddComponent<UIRect>().Place(new Vec2(0.5f, 0.5f), new Vec2(-22, 0), new Vec2(44, 44));
        // The knob ignores the pointer, so a press on top of it still reaches the track that
        // carries the ToggleBtn.
        knob.AddComponent<Image>().raycastTarget = false;
        m_Toggle = track.AddComponent<ToggleBtn>();
        m_Toggle.toggleIndicator = m_Knob;
        m_Toggle.backgoundImage = m_Back;
        m_Toggle.onColor = On;
        m_Toggle.offColor = Off;
        m_Toggle.valueChanged.AddListener(m_Events.Add);
        // Enable again with the fields in place, as a loaded template would be.
        track.SetActive(false);
        track.SetActive(true);
        m_Host.Step();
    }

    public void Dispose() => m_Host.Dispose();

    /// <summary>
    /// Compares to three decimals, since a blended colour may not land on the exact value; alpha is
    /// left out.
    /// </summary>
    static void AssertColor(Color expected, Color actual)
    {
        Assert.Equal(expected.r, actual.r, 3);
        Assert.Equal(expected.g, actual.g, 3);
        Assert.Equal(expected.b, actual.b, 3);
    }

    [Fact]
    public void Knob_stops_are_half_its_width_either_side()
    {
        // The knob is 44 wide, and half of that is 22.
        Assert.Equal(-22f, m_Toggle.offX);
        Assert.Equal(22f, m_Toggle.onX);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Setting_the_current_value_changes_nothing_even_with_an_event_asked(bool sendEvent)
    {
        // The switch starts off, so false is already its value; even with sendEvent true no event
        // may be raised.
        m_Toggle.SetValue(false, sendEvent);
        m_Host.StepSeconds(0.5f);
        Assert.False(m_Toggle.isOn);
        Assert.Empty(m_Events);
        Assert.Equal(-22f, m_Knob.anchoredX);
        AssertColor(Off, m_Back.color);
    }

    [Theory]
    [InlineData(true, new[] { true })]
    [InlineData(false, new bool[0])]
    public void A_change_slides_the_knob_recolours_and_raises_only_when_asked(bool sendEvent, bool[] expected)
    {
        m_Toggle.SetValue(true, sendEvent);
        Assert.True(m_Toggle.isOn);
        m_Host.StepSeconds(0.1f);
        // After 0.1 seconds the knob must be under way, clear of both stops, which rules out a
        // jump; by 0.4 seconds in total it must have arrived.
        Assert.InRange(m_Knob.anchoredX, -21.9f, 21.9f);
        m_Host.StepSeconds(0.3f);
        Assert.Equal(22f, m_Knob.anchoredX, 3);
        AssertColor(On, m_Back.color);
        Assert.Equal(expected, m_Events);
    }

    [Fact]
    public void A_pointer_press_flips_it_each_time()
    {
        m_Host.Click("Canvas/Switch");
        m_Host.Click("Canvas/Switch");
        m_Host.Click("Canvas/Switch");
        Assert.True(m_Toggle.isOn);
        // Three presses from off give on, off, on, with one event for each press.
        Assert.Equal(new[] { true, false, true }, m_Events);
    }
}
