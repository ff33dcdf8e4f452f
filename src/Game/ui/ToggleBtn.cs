
namespace HordeRunner.Game.UI;

/// <summary>A small on/off switch: a knob that slides across a coloured track when pressed.</summary>
public class ToggleBtn : Component, IPointerDownHandler, IFocusable
{
    bool m_IsOn;
    public bool isOn => m_IsOn;
    public UIRect toggleIndicator;
    public Image backgoundImage;
    public Color onColor = Color.FromHex("#4cbf5a");
    public Color offColor = Color.FromHex("#d9534f");
    public float offX;
    public float onX;
    public float tweenTime = 0.25f;
    public AudioSource audioSource;
    public UiEvent<bool> valueChanged = new();

    protected override void OnCreate() => audioSource = GetComponent<AudioSource>();

    protected override void OnEnable() => ComputeKnobPositions();

    // The knob travels half its own width either side of the centre.
    void ComputeKnobPositions()
    {
        if (toggleIndicator == null) return;
        float half = toggleIndicator.size.X * 0.5f;
        offX = -half;
        onX = half;
    }

    public void SetValue(bool value, bool sendEvent) => Toggle(value, sendEvent);

    public bool canFocus => isActiveAndEnabled && FadeGroup.AllowsInteraction(sceneObject);
    public bool isDefaultFocus => false;
    public void SetFocused(bool focused) { }

    public void OnPointerDown(in PointerData p) => Toggle(!m_IsOn, true);

    void Toggle(bool value, bool sendEvent)
    {
        ComputeKnobPositions();
        if (value == m_IsOn) return;
        m_IsOn = value;
        var tweens = world.tweens;
        // Menus can run with the game clock stopped, so the switch moves on real time.
        if (backgoundImage != null)
        {
            tweens.Kill(backgoundImage);
            backgoundImage.TweenColor(m_IsOn ? onColor : offColor, tweenTime).SetUnscaled();
        }
        if (toggleIndicator != null)
        {
            tweens.Kill(toggleIndicator);
            toggleIndicator.TweenAnchorPosX(m_IsOn ? onX : offX, tweenTime).SetUnscaled();
        }
        if (!sendEvent) return;
        if (audioSource != null && audioSource.clip != null) audioSource.Play();
        valueChanged.Invoke(m_IsOn);
    }
}
