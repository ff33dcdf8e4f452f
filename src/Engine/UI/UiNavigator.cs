namespace HordeRunner.Engine.UI;

/// <summary>Keyboard and gamepad control of the user interface: arrows, the D-pad or the left stick
/// move the focus to the nearest widget in that direction, Tab and Shift+Tab step through them in
/// reading order, Enter or the pad's A button presses the focused one. Only widgets a pointer could
/// reach count (a popup's blocker hides what is under it), and the focus starts on the screen's
/// main action. The focus marker shows once the keyboard or pad is used and hides when the pointer
/// is. Lives beside the event system.</summary>
public sealed class UiNavigator : Component
{
    enum Intent { None, Up, Down, Left, Right, Next, Previous, Submit }

    readonly List<(IFocusable item, Vec2 centre)> m_Candidates = new(32);
    static readonly Comparison<(IFocusable item, Vec2 centre)> s_ReadingOrder = ReadingOrder;
    IFocusable m_Focus, m_LastDefault;
    bool m_Visible;
    Vec2 m_LastPointer;
    int m_LastScanFrame = -100;

    public const float MarkerPadding = 5f, MarkerThickness = 4f;
    public static readonly Color MarkerColor = Color.White;

    public static UiNavigator For(World world) => UiRegistry.For(world).navigator;

    public IFocusable focused => m_Focus;
    /// <summary>Set while a widget reads raw keys itself (rebinding a control): the navigator keeps still.</summary>
    public bool suspended;
    /// <summary>Whether the focus marker is drawn this frame.</summary>
    public bool markerVisible => m_Visible && m_Focus != null;

    /// <summary>Window-pixel rectangle of the focused widget.</summary>
    public RectF focusRect => m_Focus?.sceneObject.GetComponent<UIRect>()?.screenRect ?? default;

    protected internal override void OnEnable() => UiRegistry.For(world).navigator = this;

    protected internal override void OnDisable()
    {
        var reg = UiRegistry.For(world);
        if (reg.navigator == this) reg.navigator = null;
    }

    /// <summary>Moves the focus (null clears it).</summary>
    public void Focus(IFocusable target)
    {
        if (ReferenceEquals(target, m_Focus)) return;
        if (m_Focus != null && !m_Focus.sceneObject.isDestroyed) m_Focus.SetFocused(false);
        m_Focus = target;
        m_Focus?.SetFocused(true);
    }

    protected internal override void FrameTick()
    {
        if (UiRegistry.For(world).navigator != this || suspended) return;
        var input = world.input;
        var p = input.pointerPosition;
        if (input.pointerPressed || Vec2.DistanceSquared(p, m_LastPointer) > 16f) m_Visible = false;
        m_LastPointer = p;

        var intent = ReadIntent(input);
        if (intent != Intent.None) m_Visible = true;
        if (m_Focus != null && !Reachable(m_Focus)) Focus(null);

        // A few times a second the screen is looked over: a main action that has just appeared (a
        // popup, the pause menu) takes the focus. Spaced out, as a run's HUD offers nothing to focus.
        bool due = world.time.frameCount - m_LastScanFrame >= 6;
        if (m_Focus == null)
        {
            if (intent == Intent.None && !(m_Visible && due)) return;
            Scan();
            Focus(DefaultOf());
            m_LastDefault = MainAction();
            // The first move only shows where the focus is; a press acts at once.
            if (intent == Intent.Submit && m_Focus != null) Press(m_Focus);
            return;
        }
        if (intent == Intent.None)
        {
            if (!due) return;
            Scan();
            var main = MainAction();
            if (main != null && !ReferenceEquals(main, m_LastDefault)) Focus(main);
            m_LastDefault = main;
            return;
        }

        switch (intent)
        {
            case Intent.Submit: Press(m_Focus); break;
            case Intent.Left or Intent.Right when m_Focus is Slider s && s.draggable:
                s.normalizedValue += intent == Intent.Right ? 0.1f : -0.1f; break;
            case Intent.Next or Intent.Previous: Scan(); Focus(Step(intent == Intent.Next ? 1 : -1)); break;
            default: Scan(); Focus(Nearest(intent) ?? m_Focus); break;
        }
    }

    static Intent ReadIntent(InputState input)
    {
        // Read past a modal: it leaves only its own widgets reachable, so the focus stays on it.
        var keys = input.unblocked;
        if (keys.GetKeyDown(Key.Tab)) return input.shift ? Intent.Previous : Intent.Next;
        if ((keys.GetKeyDown(Key.Enter) && !input.alt) || keys.GetButtonDown(PadButton.A)) return Intent.Submit;
        if (keys.GetKeyDown(Key.Up) || keys.GetButtonDown(PadButton.DpadUp) || keys.GetButtonDown(PadButton.StickUp)) return Intent.Up;
        if (keys.GetKeyDown(Key.Down) || keys.GetButtonDown(PadButton.DpadDown) || keys.GetButtonDown(PadButton.StickDown)) return Intent.Down;
        if (keys.GetKeyDown(Key.Left) || keys.GetButtonDown(PadButton.DpadLeft) || keys.GetButtonDown(PadButton.StickLeft)) return Intent.Left;
        if (keys.GetKeyDown(Key.Right) || keys.GetButtonDown(PadButton.DpadRight) || keys.GetButtonDown(PadButton.StickRight)) return Intent.Right;
        return Intent.None;
    }

    /// <summary>Usable, and what a pointer at its centre would press.</summary>
    bool Reachable(IFocusable f)
    {
        var so = f.sceneObject;
        if (so == null || so.isDestroyed || !so.activeInHierarchy || !f.canFocus) return false;
        var rect = so.GetComponent<UIRect>();
        if (rect == null) return false;
        var hit = UiTree.Raycast(world, rect.screenRect.center);
        return UiEventSystem.HandlerObject(hit) == so;
    }

    /// <summary>Collects every reachable widget, in reading order.</summary>
    void Scan()
    {
        m_LastScanFrame = world.time.frameCount;
        m_Candidates.Clear();
        var canvases = UiRegistry.For(world).canvases;
        for (int i = 0; i < canvases.Count; i++)
            if (canvases[i].isActiveAndEnabled) Collect(canvases[i].sceneObject);
        m_Candidates.Sort(s_ReadingOrder);
    }

    void Collect(SceneObject so)
    {
        if (!so.activeInHierarchy) return;
        var comps = so.m_Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is IFocusable f && Reachable(f))
            {
                m_Candidates.Add((f, so.GetComponent<UIRect>().screenRect.center));
                break;
            }
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) Collect(ch[i].sceneObject);
    }

    // Rows first (centres within a few pixels count as one row), then left to right.
    static int ReadingOrder((IFocusable item, Vec2 centre) a, (IFocusable item, Vec2 centre) b) =>
        MathF.Abs(a.centre.Y - b.centre.Y) > 8f ? a.centre.Y.CompareTo(b.centre.Y) : a.centre.X.CompareTo(b.centre.X);

    IFocusable MainAction()
    {
        for (int i = 0; i < m_Candidates.Count; i++) if (m_Candidates[i].item.isDefaultFocus) return m_Candidates[i].item;
        return null;
    }

    IFocusable DefaultOf()
    {
        for (int i = 0; i < m_Candidates.Count; i++) if (m_Candidates[i].item.isDefaultFocus) return m_Candidates[i].item;
        return m_Candidates.Count > 0 ? m_Candidates[0].item : null;
    }

    IFocusable Step(int dir)
    {
        int n = m_Candidates.Count;
        if (n == 0) return null;
        int at = IndexOfFocus();
        if (at < 0) return DefaultOf();
        return m_Candidates[((at + dir) % n + n) % n].item;
    }

    int IndexOfFocus()
    {
        for (int i = 0; i < m_Candidates.Count; i++) if (ReferenceEquals(m_Candidates[i].item, m_Focus)) return i;
        return -1;
    }

    /// <summary>The closest widget whose centre lies in the direction, sideways distance counting double.</summary>
    IFocusable Nearest(Intent dir)
    {
        int at = IndexOfFocus();
        if (at < 0) return DefaultOf();
        var from = m_Candidates[at].centre;
        IFocusable best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < m_Candidates.Count; i++)
        {
            if (i == at) continue;
            var d = m_Candidates[i].centre - from;
            float along = dir switch { Intent.Up => -d.Y, Intent.Down => d.Y, Intent.Left => -d.X, _ => d.X };
            float across = dir is Intent.Up or Intent.Down ? MathF.Abs(d.X) : MathF.Abs(d.Y);
            if (along <= 4f) continue;
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = m_Candidates[i].item; }
        }
        return best;
    }

    /// <summary>Presses the widget as a tap on its centre would.</summary>
    void Press(IFocusable f)
    {
        var so = f.sceneObject;
        var c = so.GetComponent<UIRect>()?.screenRect.center ?? Vec2.Zero;
        var data = new PointerData(c, Vec2.Zero, c);
        UiEventSystem.Send(so, UiEventSystem.Kind.Enter, data);
        UiEventSystem.Send(so, UiEventSystem.Kind.Down, data);
        UiEventSystem.Send(so, UiEventSystem.Kind.Up, data);
        UiEventSystem.Send(so, UiEventSystem.Kind.Click, data);
        if (!so.isDestroyed && !ReferenceEquals(UiRegistry.For(world).eventSystem?.hovered, so)) UiEventSystem.Send(so, UiEventSystem.Kind.Exit, data);
    }
}
