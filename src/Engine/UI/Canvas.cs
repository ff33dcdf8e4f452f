namespace HordeRunner.Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is window height ÷ reference height pixels.</summary>
    MatchHeight,
    /// <summary>The smaller of the width and height factors, so the whole reference area stays visible.</summary>
    ShrinkToFit,
}

/// <summary>Root of a user-interface tree, laid out in reference units and scaled to the window.
/// A canvas and everything under it is drawn and hit only while its object is active.</summary>
public sealed class Canvas : Component
{
    public Vec2 referenceResolution = new(1280, 720);
    /// <summary>Shrinks to fit by default, so a narrow or tall window shows the whole layout instead of
    /// cutting its sides off; windows of 16:9 or wider scale exactly as matching the height would.</summary>
    public CanvasScaleMode scaleMode = CanvasScaleMode.ShrinkToFit;
    /// <summary>Higher orders draw on top and get the pointer first.</summary>
    public int sortingOrder;

    internal int m_Registration;

    /// <summary>Pixels per canvas unit for a window of that size.</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        float fh = screenHeight / MathF.Max(1f, referenceResolution.Y);
        if (scaleMode == CanvasScaleMode.MatchHeight) return fh;
        float fw = screenWidth / MathF.Max(1f, referenceResolution.X);
        return MathF.Min(fw, fh);
    }

    /// <summary>Pixels per canvas unit in the current window.</summary>
    public float scaleFactor => ScaleFor(UiScreen.Width(world), UiScreen.Height(world));

    /// <summary>The canvas's own size in canvas units (the window divided by the scale factor).</summary>
    public Vec2 size
    {
        get
        {
            int w = UiScreen.Width(world), h = UiScreen.Height(world);
            float f = ScaleFor(w, h);
            return new Vec2(w / f, h / f);
        }
    }

    protected internal override void OnEnable() => UiRegistry.For(world).Add(this);
    protected internal override void OnDisable() => UiRegistry.For(world).Remove(this);
}

/// <summary>The window size the user interface lays out against: the renderer's.</summary>
public static class UiScreen
{
    public static int Width(World w) => w == null ? 1280 : Math.Max(1, w.backends.renderer.width);
    public static int Height(World w) => w == null ? 720 : Math.Max(1, w.backends.renderer.height);
}

/// <summary>Per-world list of enabled canvases in draw order (sorting order, then enabling order).</summary>
internal sealed class UiRegistry
{
    public readonly List<Canvas> canvases = new();
    public UiEventSystem eventSystem;
    public UiNavigator navigator;
    public float textScale = 1f;
    public readonly UiColourMap colours = new();
    int m_Next;

    public static UiRegistry For(World world) => world.services.GetOrAdd<UiRegistry>();

    public void Add(Canvas c)
    {
        c.m_Registration = m_Next++;
        int i = canvases.Count;
        while (i > 0 && Before(c, canvases[i - 1])) i--;
        canvases.Insert(i, c);
        if (eventSystem == null || !eventSystem.isAlive) UiEventSystem.CreateFor(c.world);
    }

    public void Remove(Canvas c) => canvases.Remove(c);

    /// <summary>Sorting orders may change at run time; keep the list ordered with an insertion sort.</summary>
    public void Sort()
    {
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i;
            while (j > 0 && Before(c, canvases[j - 1])) { canvases[j] = canvases[j - 1]; j--; }
            canvases[j] = c;
        }
    }

    static bool Before(Canvas a, Canvas b) =>
        a.sortingOrder < b.sortingOrder || (a.sortingOrder == b.sortingOrder && a.m_Registration < b.m_Registration);
}
