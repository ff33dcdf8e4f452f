namespace HordeRunner.Engine.UI;

/// <summary>Lays the active children out from the top down in rows of <see cref="columns"/> cells and
/// grows its own height to hold them, so a scroll view knows how far its content reaches.</summary>
public sealed class ListLayout : Component
{
    public int columns = 1;
    /// <summary>Cell size in canvas units; a width of 0 shares the row's width between the columns.</summary>
    public Vec2 cellSize = new(0, 100);
    public Vec2 spacing = new(10, 10);
    public float paddingTop, paddingLeft;
    /// <summary>When set, a child keeps its own height (headers and rows of different sizes in one list).</summary>
    public bool childHeights;

    protected internal override void OnFirstFrame() => Arrange();
    protected internal override void FrameTick() => Arrange();

    /// <summary>Places the children now (layout also runs every frame).</summary>
    public void Arrange()
    {
        var own = GetComponent<UIRect>();
        if (own == null) return;
        int cols = Math.Max(1, columns);
        float width = own.size.X - paddingLeft;
        float cellW = cellSize.X > 0 ? cellSize.X : (width - spacing.X * (cols - 1)) / cols;
        float y = paddingTop, rowH = 0;
        int col = 0;
        var ch = transform.m_Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var so = ch[i].sceneObject;
            if (!so.activeSelf || so.m_DestroyQueued || so.isDestroyed) continue;
            var r = so.GetComponent<UIRect>();
            if (r == null) continue;
            float h = childHeights ? r.sizeDelta.Y : cellSize.Y;
            r.anchorMin = r.anchorMax = new Vec2(0, 1);
            r.pivot = new Vec2(0, 1);
            r.sizeDelta = new Vec2(cellW, h);
            r.anchoredPosition = new Vec2(paddingLeft + col * (cellW + spacing.X), -y);
            rowH = MathF.Max(rowH, h);
            if (++col == cols) { col = 0; y += rowH + spacing.Y; rowH = 0; }
        }
        if (col > 0) y += rowH + spacing.Y;
        float height = MathF.Max(0, y - (y > paddingTop ? spacing.Y : 0));
        // The list is anchored at its top edge (both y anchors equal), so its height is its size.
        own.sizeDelta = new Vec2(own.sizeDelta.X, height);
        m_Height = height;
    }

    float m_Height;

    /// <summary>Height of the laid-out rows in canvas units.</summary>
    public float contentHeight => m_Height;
}
