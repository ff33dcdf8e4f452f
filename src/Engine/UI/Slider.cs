namespace HordeRunner.Engine.UI;

/// <summary>A value between <see cref="minValue"/> and <see cref="maxValue"/> shown by stretching
/// <see cref="fillRect"/> (and moving <see cref="handleRect"/>) from the left; draggable when usable.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    public float minValue = 0f;
    public float maxValue = 1f;
    public bool wholeNumbers;
    [Authored] float m_Value;
    public UIRect fillRect;
    public UIRect handleRect;
    /// <summary>False makes the slider display-only (progress bars) even when interactable.</summary>
    public bool draggable = true;
    public UiEvent<float> onValueChanged = new();

    public Slider() { pressScale = 1f; }

    public override bool canFocus => draggable && base.canFocus;

    public float value { get => Clamp(m_Value); set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    /// <summary>The value as a fraction 0–1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (value - minValue) / (maxValue - minValue);
        set => this.value = minValue + (maxValue - minValue) * MathX.Clamp01(value);
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        if (float.IsNaN(v)) v = lo;
        v = Math.Clamp(v, lo, hi);
        return wholeNumbers ? MathF.Round(v) : v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        bool changed = v != m_Value;
        m_Value = v;
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable() { m_Value = Clamp(m_Value); UpdateVisuals(); }

    /// <summary>Stretches the fill and places the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float t = normalizedValue;
        if (fillRect != null) { fillRect.anchorMin = Vec2.Zero; fillRect.anchorMax = new Vec2(t, 1); fillRect.sizeDelta = Vec2.Zero; fillRect.anchoredPosition = Vec2.Zero; }
        if (handleRect != null) { handleRect.anchorMin = new Vec2(t, 0); handleRect.anchorMax = new Vec2(t, 1); handleRect.anchoredPosition = new Vec2(0, handleRect.anchoredPosition.Y); }
    }

    public override void OnPointerDown(in PointerData p)
    {
        base.OnPointerDown(p);
        SetFromPointer(p.position);
    }

    public void OnDrag(in PointerData p) => SetFromPointer(p.position);

    void SetFromPointer(Vec2 screen)
    {
        if (!draggable || !IsInteractable()) return;
        // The fill's parent is the track the value runs along; fall back to the slider itself.
        var track = fillRect?.sceneObject.parent?.GetComponent<UIRect>() ?? GetComponent<UIRect>();
        if (track == null) return;
        track.Compute(out var size, out var toCanvas, out var canvas);
        if (!Matrix3x2.Invert(toCanvas * UIRect.CanvasToScreen(canvas), out var inv) || size.X <= 0) return;
        var local = ExactMath.Transform(screen, inv);
        normalizedValue = local.X / size.X;
    }
}
