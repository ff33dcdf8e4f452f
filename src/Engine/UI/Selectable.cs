namespace HordeRunner.Engine.UI;

/// <summary>Base of pressable widgets: hover, press and disabled tints on the target graphic, and a
/// small press scale.</summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IFocusable
{
    public bool interactable = true;
    /// <summary>False keeps keyboard and gamepad navigation off it (buttons of the running game's HUD).</summary>
    public bool navigable = true;
    /// <summary>The main action of its screen: the focus starts here.</summary>
    public bool defaultFocus;
    /// <summary>The graphic tinted for feedback (the object's own image when not set).</summary>
    public Graphic targetGraphic;
    public Color normalColor = Color.White;
    public Color highlightedColor = new(0.92f, 0.92f, 0.92f);
    public Color pressedColor = new(0.75f, 0.75f, 0.75f);
    public Color disabledColor = new(0.6f, 0.6f, 0.6f, 0.55f);
    /// <summary>Scale of the widget while it is held down.</summary>
    public float pressScale = 0.95f;

    bool m_Hover, m_Down, m_Focused;
    public bool isHovered => m_Hover;
    public bool isFocused => m_Focused;

    public virtual bool canFocus => navigable && IsInteractable();
    public bool isDefaultFocus => defaultFocus;
    public void SetFocused(bool focused) { m_Focused = focused; ApplyFeedback(); }
    public bool isPressed => m_Down;

    /// <summary>Usable: its own flag and every fade group above allow it, and it is active.</summary>
    public bool IsInteractable() => interactable && isActiveAndEnabled && FadeGroup.AllowsInteraction(sceneObject);

    protected internal override void OnCreate() => FindTarget();

    // The image may be added after the button, so look again until one turns up.
    void FindTarget()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Image>() ?? (Graphic)GetComponent<Label>();
    }

    protected internal override void OnDisable()
    {
        m_Hover = m_Down = false;
        ApplyFeedback();
    }

    protected internal override void FrameTick() => ApplyFeedback();

    /// <summary>Sets the tint and press scale for the current state.</summary>
    public void ApplyFeedback()
    {
        FindTarget();
        bool usable = IsInteractable();
        var tint = !usable ? disabledColor : m_Down && m_Hover ? pressedColor : m_Hover || m_Focused ? highlightedColor : normalColor;
        if (targetGraphic != null) targetGraphic.m_Tint = tint;
        var r = GetComponent<UIRect>();
        if (r != null) r.m_FeedbackScale = usable && m_Down && m_Hover ? pressScale : 1f;
    }

    public virtual void OnPointerEnter(in PointerData p) { m_Hover = true; ApplyFeedback(); }
    public virtual void OnPointerExit(in PointerData p) { m_Hover = false; ApplyFeedback(); }
    public virtual void OnPointerDown(in PointerData p) { if (IsInteractable()) m_Down = true; ApplyFeedback(); }
    public virtual void OnPointerUp(in PointerData p) { m_Down = false; ApplyFeedback(); }
}

/// <summary>Fires <see cref="onClick"/> when pressed and released over it while usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent onClick = new();

    public void OnPointerClick(in PointerData p)
    {
        if (IsInteractable()) onClick.Invoke();
    }
}

/// <summary>An on/off switch flipped by a click; <see cref="graphic"/> shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    [Authored] bool m_IsOn;
    public Graphic graphic;
    public UiEvent<bool> onValueChanged = new();

    public bool isOn { get => m_IsOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void Set(bool value, bool notify)
    {
        if (m_IsOn == value) { ShowGraphic(); return; }
        m_IsOn = value;
        ShowGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    void ShowGraphic() { if (graphic != null) graphic.enabled = m_IsOn; }

    protected internal override void OnEnable() => ShowGraphic();
    protected internal override void OnFirstFrame() => ShowGraphic();

    public void OnPointerClick(in PointerData p)
    {
        if (IsInteractable()) isOn = !m_IsOn;
    }
}
