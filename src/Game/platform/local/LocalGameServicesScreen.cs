
namespace HordeRunner.Game.Platform.Local;

/// <summary>Base of the full-screen panels the local game services open when the game asks for their
/// built-in screens. A panel listens to the installed services while it is enabled.</summary>
public abstract class LocalGameServicesScreen : Component
{
    [Dependency(optional = true)] readonly GoogleServicesManager m_GameServices;
    /// <summary>The panel itself, active while open.</summary>
    public SceneObject screen;

    IGameServicesScreens m_Services;
    Action<string, string> m_OnRequest, m_OnChanged;

    protected abstract string screenKind { get; }
    protected IGameServicesScreens services => m_Services;
    public bool isOpen => screen != null && screen.activeSelf;

    /// <summary>The front that owns this panel, for the leaderboard and achievement identifiers.</summary>
    protected GoogleServicesManager front => GetComponentInParent<GoogleServicesManager>() ?? m_GameServices;

    protected override void OnCreate()
    {
        m_OnRequest = OnRequest;
        m_OnChanged = OnChanged;
    }

    protected override void OnEnable()
    {
        screen?.SetActive(false);
        Bind();
    }

    protected override void OnDisable() { Unbind(); world?.input.CloseModal(this); }
    protected override void OnDestroyed() { Unbind(); world?.input.CloseModal(this); }

    protected override void FrameTick()
    {
        Bind();
        // The panel covers the screen and holds the keys while open: back closes it, and nothing under it.
        if (isOpen && RunControls.BackPressedUnblocked(world.input)) Close();
    }

    // The front sets its client at creation, which may come after this panel is enabled.
    void Bind()
    {
        var s = GoogleServicesManager.platform as IGameServicesScreens ?? PlatformServices.gameServices as IGameServicesScreens;
        if (ReferenceEquals(s, m_Services)) return;
        Unbind();
        m_Services = s;
        if (s == null) return;
        s.screenRequested += m_OnRequest;
        s.dataChanged += m_OnChanged;
    }

    void Unbind()
    {
        if (m_Services != null)
        {
            m_Services.screenRequested -= m_OnRequest;
            m_Services.dataChanged -= m_OnChanged;
        }
        m_Services = null;
    }

    void OnRequest(string kind, string defaultLeaderboard)
    {
        // One services screen at a time: another kind closes this one.
        if (kind != screenKind) { Close(); return; }
        Fill(defaultLeaderboard);
        screen?.SetActive(true);
        world.input.OpenModal(this);
    }

    // New data (a server's answer) redraws the open panel in place; a closed one waits for its next opening.
    void OnChanged(string kind, string board)
    {
        if (isOpen && kind == screenKind) Refresh(board);
    }

    /// <summary>What changed is <paramref name="board"/> (null for the achievements): reads the panel again.</summary>
    protected virtual void Refresh(string board) => Fill(board);

    /// <summary>Reads the stored data into the panel.</summary>
    protected abstract void Fill(string defaultLeaderboard);

    /// <summary>The close button.</summary>
    public void Close()
    {
        screen?.SetActive(false);
        world?.input.CloseModal(this);
    }

    /// <summary>Copies of <paramref name="template"/> under <paramref name="parent"/>, one per line, stacked
    /// downwards and reused on later openings.</summary>
    protected static void EnsureRows(World world, SceneObject template, SceneObject parent, List<SceneObject> rows, int count, float rowHeight)
    {
        while (rows.Count < count)
        {
            var row = world.Instantiate(template, parent.transform);
            row.name = "Row" + (rows.Count + 1);
            var r = row.GetComponent<UIRect>();
            if (r != null) r.anchoredPosition = new Vec2(r.anchoredPosition.X, -rows.Count * rowHeight);
            rows.Add(row);
        }
        for (int i = 0; i < rows.Count; i++) rows[i].SetActive(i < count);
    }

    protected static void SetKey(SceneObject row, string child, string key, Color color, TextArg a = default)
    {
        var l = row.Find(child)?.GetComponent<Label>();
        if (l == null) return;
        l.SetKey(key, a);
        l.color = color;
    }

    protected static void SetText(SceneObject row, string child, string text, Color? color = null)
    {
        var l = row.Find(child)?.GetComponent<Label>();
        if (l == null) return;
        l.text = text;
        if (color.HasValue) l.color = color.Value;
    }
}
