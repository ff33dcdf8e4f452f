namespace HordeRunner.Engine.UI;

/// <summary>Feeds the pointer to the widgets once per frame: hover, press, drag, release, and a click
/// when the release happens over the object that was pressed. One is made automatically with the
/// first canvas of a world; it survives scene loads.</summary>
public sealed class UiEventSystem : Component
{
    SceneObject m_Hover, m_Press;
    Graphic m_LastHit;
    bool m_HitKnown;
    Vec2 m_PressPos, m_LastPos;
    int m_OverFrame = -1;
    bool m_Over;

    /// <summary>The object (a widget or one of its parents) that received the last press, if still held.</summary>
    public SceneObject pressed => m_Press;
    public SceneObject hovered => m_Hover;

    /// <summary>True when the pointer of the current world is over a widget that takes hits, so
    /// gameplay can ignore touches meant for the interface.</summary>
    public static bool IsPointerOverUi
    {
        get
        {
            var w = World.Current;
            if (w == null) return false;
            var es = UiRegistry.For(w).eventSystem;
            return es != null && es.isAlive ? es.PointerOverUi() : UiTree.Raycast(w, w.input.pointerPosition) != null;
        }
    }

    /// <summary>Whether this world's pointer is over a hit-testable widget (computed once per frame).</summary>
    public bool PointerOverUi()
    {
        int f = world.time.frameCount;
        if (f != m_OverFrame) { m_OverFrame = f; m_Over = UiTree.Raycast(world, world.input.pointerPosition) != null; }
        return m_Over;
    }

    /// <summary>The widget under a window pixel that would receive a press, or null.</summary>
    public static Graphic Raycast(World world, Vec2 screen) => UiTree.Raycast(world, screen);

    internal static void CreateFor(World world)
    {
        var so = world.CreateObject("UiEventSystem");
        world.KeepAcrossScenes(so);
        so.AddComponent<UiEventSystem>();
        so.AddComponent<UiNavigator>();
    }

    protected internal override void OnEnable() => UiRegistry.For(world).eventSystem = this;

    protected internal override void OnDisable()
    {
        var reg = UiRegistry.For(world);
        if (reg.eventSystem == this) reg.eventSystem = null;
    }

    protected internal override void FrameTick()
    {
        if (UiRegistry.For(world).eventSystem != this) return;
        var input = world.input;
        var pos = input.pointerPosition;
        var data = new PointerData(pos, pos - m_LastPos, m_PressPos);
        if (m_Hover != null && m_Hover.isDestroyed) m_Hover = null;
        if (m_Press != null && m_Press.isDestroyed) m_Press = null;

        // The tree is walked only when the pointer moves, is pressed or released, or the widget under it
        // went away; an idle pointer keeps its last hit (a widget appearing under a still pointer is
        // hovered once the pointer moves).
        bool still = m_HitKnown && pos == m_LastPos && !input.pointerPressed && !input.pointerReleased;
        if (!still || (m_LastHit != null && (!m_LastHit.isActiveAndEnabled || m_LastHit.destroyed)))
        {
            m_LastHit = UiTree.Raycast(world, pos);
            m_HitKnown = true;
        }
        var hit = m_LastHit;
        m_OverFrame = world.time.frameCount;
        m_Over = hit != null;
        var target = HandlerObject(hit);
        if (target != m_Hover)
        {
            var old = m_Hover;
            m_Hover = target;
            if (old != null) Send(old, Kind.Exit, data);
            if (target != null) Send(target, Kind.Enter, data);
        }

        if (input.pointerPressed)
        {
            m_PressPos = pos;
            m_Press = target;
            data = new PointerData(pos, Vec2.Zero, pos);
            if (m_Press != null) Send(m_Press, Kind.Down, data);
        }
        else if (input.pointerDown && m_Press != null && pos != m_LastPos) Send(m_Press, Kind.Drag, data);

        if (input.pointerReleased && m_Press != null)
        {
            var pressedObj = m_Press;
            m_Press = null;
            Send(pressedObj, Kind.Up, data);
            if (target == pressedObj && !ScrollRect.DraggingAbove(pressedObj)) Send(pressedObj, Kind.Click, data);
        }
        m_LastPos = pos;
    }

    internal enum Kind { Enter, Exit, Down, Up, Click, Drag }

    /// <summary>The nearest object from the hit graphic upwards that has a pointer handler.</summary>
    internal static SceneObject HandlerObject(Graphic hit)
    {
        for (var o = hit?.sceneObject; o != null; o = o.parent)
        {
            var comps = o.m_Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerDownHandler or IPointerClickHandler or IPointerUpHandler or IPointerEnterHandler or IDragHandler) return o;
            if (o.GetComponent<Canvas>() != null) break;
        }
        return null;
    }

    internal static void Send(SceneObject so, Kind kind, in PointerData d)
    {
        var comps = so.m_Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.isActiveAndEnabled || c.destroyed) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: if (c is IPointerEnterHandler en) en.OnPointerEnter(d); break;
                    case Kind.Exit: if (c is IPointerExitHandler ex) ex.OnPointerExit(d); break;
                    case Kind.Down: if (c is IPointerDownHandler dn) dn.OnPointerDown(d); break;
                    case Kind.Up: if (c is IPointerUpHandler up) up.OnPointerUp(d); break;
                    case Kind.Click: if (c is IPointerClickHandler cl) cl.OnPointerClick(d); break;
                    case Kind.Drag: if (c is IDragHandler dr) dr.OnDrag(d); break;
                }
            }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{so.name}' failed handling the pointer: {e}"); }
        }
    }
}
