namespace HordeRunner.Engine.UI;

/// <summary>A vertical scroll view: <see cref="content"/> (anchored at the top of this rectangle)
/// moves up and down under the mouse wheel or a drag that starts inside the view, and never past its ends.
/// Put a <see cref="RectMask"/> on the same object so rows outside the view are not seen or hit.</summary>
public sealed class ScrollRect : Component
{
    public UIRect content;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity = 60f;
    /// <summary>Pixels the pointer must travel before a press becomes a drag.</summary>
    public float dragThreshold = 8f;

    float m_Offset;
    bool m_Tracking, m_Dragging;
    Vec2 m_Last, m_PressPos;

    /// <summary>How far the content is scrolled down, canvas units (0 = top).</summary>
    public float offset => m_Offset;
    /// <summary>The press now held (or the last one, until the next press) became a drag: its release is no click.</summary>
    public bool isDragging => m_Dragging;

    /// <summary>Whether a scroll view above <paramref name="so"/> turned the current press into a drag.</summary>
    public static bool DraggingAbove(SceneObject so)
    {
        for (var o = so; o != null; o = o.parent)
        {
            var s = o.GetComponent<ScrollRect>();
            if (s != null && s.m_Dragging) return true;
        }
        return false;
    }

    /// <summary>The largest offset: content height beyond the view's height, 0 when everything fits.</summary>
    public float maxOffset
    {
        get
        {
            var view = GetComponent<UIRect>();
            if (content == null || view == null) return 0;
            return MathF.Max(0, content.size.Y - view.size.Y);
        }
    }

    public void ScrollTo(float value)
    {
        m_Offset = Math.Clamp(value, 0, maxOffset);
        if (content != null) content.anchoredPosition = new Vec2(content.anchoredPosition.X, m_Offset);
    }

    protected internal override void FrameTick()
    {
        var view = GetComponent<UIRect>();
        if (view == null || content == null) return;
        var input = world.input;
        var pos = input.pointerPosition;
        float scale = view.canvas?.scaleFactor ?? 1f;
        bool over = view.ContainsScreenPoint(pos);
        float target = m_Offset;
        if (over && input.mouseWheel != 0) target -= input.mouseWheel * scrollSensitivity;
        if (input.pointerPressed) { m_Tracking = over; m_Dragging = false; m_Last = m_PressPos = pos; }
        else if (m_Tracking && input.pointerDown)
        {
            if (!m_Dragging && Vec2.Distance(pos, m_PressPos) >= dragThreshold) m_Dragging = true;
            // Screen y grows downwards: dragging up shows rows further down.
            if (m_Dragging) target -= (pos.Y - m_Last.Y) / MathF.Max(0.0001f, scale);
            m_Last = pos;
        }
        if (!input.pointerDown) m_Tracking = false;
        ScrollTo(target);
    }
}
