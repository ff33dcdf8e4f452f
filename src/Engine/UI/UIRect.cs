namespace HordeRunner.Engine.UI;

/// <summary>A rectangle placed inside its parent's rectangle by anchors (fractions of the parent),
/// a pivot, an anchored position and a size delta, all in canvas units with y up.
/// The object's local scale and rotation about z turn it around its pivot.</summary>
public sealed class UIRect : Component
{
    public Vec2 anchorMin = new(0.5f, 0.5f);
    public Vec2 anchorMax = new(0.5f, 0.5f);
    public Vec2 pivot = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point.</summary>
    public Vec2 anchoredPosition;
    /// <summary>Size added to the span between the anchors (the plain size when both anchors meet).</summary>
    public Vec2 sizeDelta = new(100, 100);

    /// <summary>Extra scale set by buttons while pressed; not authored.</summary>
    internal float m_FeedbackScale = 1f;

    /// <summary>Stretches over the whole parent.</summary>
    public void Stretch(float inset = 0)
    {
        anchorMin = Vec2.Zero; anchorMax = Vec2.One; anchoredPosition = Vec2.Zero;
        sizeDelta = new Vec2(-2 * inset, -2 * inset);
    }

    /// <summary>Anchors, pivot, position and size in one call (anchor is both anchorMin and anchorMax).</summary>
    public UIRect Place(Vec2 anchor, Vec2 position, Vec2 size, Vec2? pivot = null)
    {
        anchorMin = anchorMax = anchor;
        this.pivot = pivot ?? anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    public float anchoredX { get => anchoredPosition.X; set => anchoredPosition.X = value; }
    public float anchoredY { get => anchoredPosition.Y; set => anchoredPosition.Y = value; }

    /// <summary>The canvas this rectangle belongs to (the nearest one up the tree).</summary>
    public Canvas canvas => GetComponentInParent<Canvas>();

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vec2 size { get { Compute(out var s, out _, out _); return s; } }

    /// <summary>Bounds in canvas units (origin at the canvas's bottom-left corner, y up).</summary>
    public RectF rect
    {
        get
        {
            Compute(out var s, out var toCanvas, out _);
            return Bounds(s, toCanvas);
        }
    }

    /// <summary>Bounds in window pixels (origin top-left, y down).</summary>
    public RectF screenRect
    {
        get
        {
            Compute(out var s, out var toCanvas, out var c);
            return Bounds(s, toCanvas * CanvasToScreen(c));
        }
    }

    /// <summary>Maps the rectangle's own coordinates (origin bottom-left, y up, canvas units) to window pixels.</summary>
    public Matrix3x2 localToScreen
    {
        get { Compute(out _, out var toCanvas, out var c); return toCanvas * CanvasToScreen(c); }
    }

    /// <summary>True when a window pixel falls inside the (possibly rotated or scaled) rectangle.</summary>
    public bool ContainsScreenPoint(Vec2 screen)
    {
        Compute(out var s, out var toCanvas, out var c);
        return Contains(s, toCanvas * CanvasToScreen(c), screen);
    }

    internal static bool Contains(Vec2 size, Matrix3x2 toScreen, Vec2 screen)
    {
        if (!Matrix3x2.Invert(toScreen, out var inv)) return false;
        var p = ExactMath.Transform(screen, inv);
        return p.X >= 0 && p.Y >= 0 && p.X <= size.X && p.Y <= size.Y;
    }

    internal static RectF Bounds(Vec2 s, Matrix3x2 m)
    {
        var a = ExactMath.Transform(Vec2.Zero, m);
        var b = ExactMath.Transform(new Vec2(s.X, 0), m);
        var c = ExactMath.Transform(s, m);
        var d = ExactMath.Transform(new Vec2(0, s.Y), m);
        float x0 = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float y0 = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float x1 = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float y1 = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    internal static Matrix3x2 CanvasToScreen(Canvas c)
    {
        var w = c?.world;
        int sw = UiScreen.Width(w), sh = UiScreen.Height(w);
        float f = c == null ? 1f : c.ScaleFor(sw, sh);
        return new Matrix3x2(f, 0, 0, -f, 0, sh);
    }

    /// <summary>Size, placement in canvas space, and the canvas, walking up to the canvas root.</summary>
    internal void Compute(out Vec2 size, out Matrix3x2 toCanvas, out Canvas canvas)
    {
        var own = sceneObject.GetComponent<Canvas>();
        if (own != null)
        {
            canvas = own;
            size = own.size;
            toCanvas = Matrix3x2.Identity;
            return;
        }
        var parentObj = sceneObject.parent;
        var parent = parentObj?.GetComponent<UIRect>();
        Vec2 parentSize;
        Matrix3x2 parentToCanvas;
        if (parent != null) parent.Compute(out parentSize, out parentToCanvas, out canvas);
        else
        {
            // A rectangle without a parent rectangle fills the nearest canvas (or the window).
            canvas = parentObj?.GetComponentInParent<Canvas>();
            parentSize = canvas != null ? canvas.size : new Vec2(UiScreen.Width(world), UiScreen.Height(world));
            parentToCanvas = Matrix3x2.Identity;
        }
        size = LocalLayout(parentSize, out var local);
        toCanvas = local * parentToCanvas;
    }

    /// <summary>This rectangle's size and its own-to-parent matrix inside a parent of the given size.</summary>
    internal Vec2 LocalLayout(Vec2 parentSize, out Matrix3x2 local)
    {
        var aMin = anchorMin * parentSize;
        var aMax = anchorMax * parentSize;
        var s = aMax - aMin + sizeDelta;
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var ls = transform.localScale;
        var q = transform.localRotation;
        float angle = 2f * MathF.Atan2(q.Z, q.W);
        float k = m_FeedbackScale;
        local = Matrix3x2.CreateTranslation(-pivot * s)
              * Matrix3x2.CreateScale(ls.X * k, ls.Y * k)
              * Matrix3x2.CreateRotation(angle)
              * Matrix3x2.CreateTranslation(pivotPos);
        return s;
    }
}
