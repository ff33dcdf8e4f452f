
namespace HordeRunner.Game.Tests.Support;

/// <summary>What a player would see go wrong on a screen: a label whose text runs past its rectangle, a
/// widget cut by the window's edge, or two visible widgets drawn over each other. Widgets are labels
/// with text and buttons; one inside the other is meant, and so is anything on a pop-up drawn over a
/// backdrop (it covers what lies beneath by design).</summary>
public static class LayoutCheck
{
    /// <summary>Pairs that may overlap, by the end of their paths: "A|B".</summary>
    public static readonly HashSet<string> Intended = new()
    {
        // The wheel's two spin buttons carry their captions as siblings laid over them.
        "LoadoutCanvas/RoulettePopup/Card/Spin|LoadoutCanvas/RoulettePopup/Card/SpinLabel",
        "LoadoutCanvas/RoulettePopup/Card/SpinAd|LoadoutCanvas/RoulettePopup/Card/SpinAdLabel",
    };

    /// <summary>Pixels that must separate two widgets (on a 720-pixel-high window).</summary>
    const float k_Clearance = 2f;

    public static List<string> Problems(World world, string screen)
    {
        var problems = new List<string>();
        int w = UiScreen.Width(world), h = UiScreen.Height(world);
        var widgets = new List<(Component c, RectF r, SceneObject layer)>();
        // What the window draws this frame: a label not drawn is not seen, and a widget in a scroll view
        // is seen only inside the view's mask (rows scrolled past are clipped, not cut).
        var drawn = new Dictionary<Graphic, UiDrawCommand>();
        var commands = new List<UiDrawCommand>();
        UiRenderer.Collect(world, commands);
        foreach (var cmd in commands) if (cmd.source != null) drawn[cmd.source] = cmd;
        foreach (var canvas in world.FindAll<Canvas>())
        {
            if (!canvas.sceneObject.activeInHierarchy) continue;
            foreach (var c in canvas.sceneObject.GetComponentsInChildren<Component>())
            {
                if (c is not (Label or Button)) continue;
                if (c.GetComponentInParent<Canvas>() != canvas || !Visible(c)) continue;
                var rect = c.GetComponent<UIRect>();
                if (rect == null) continue;
                var r = rect.screenRect;
                if (r.width < 1 || r.height < 1) continue;
                var full = r;
                var graphic = c as Graphic ?? c.GetComponent<Image>();
                // Not drawn at all (scrolled out of its list's view): not seen, so not cut.
                if (c is Label && !drawn.ContainsKey((Graphic)c) || graphic != null && !drawn.ContainsKey(graphic)) continue;
                RectF? clip = graphic != null && drawn.TryGetValue(graphic, out var cmd) && cmd.clipped ? cmd.clip : null;
                if (clip != null)
                {
                    r = Intersect(r, clip.Value);
                    if (r.width < 1 || r.height < 1) continue;
                }
                // Parked out of sight (a message waiting above the screen) is hidden, not cut.
                if (r.xMax <= 0 || r.x >= w || r.yMax <= 0 || r.y >= h) continue;
                if (r.x < -1 || r.y < -1 || r.xMax > w + 1 || r.yMax > h + 1)
                    problems.Add($"{screen}: {Path(c.sceneObject)} is cut by the window's edge ({Show(r)} in {w}x{h})");
                if (c is Label label)
                {
                    CheckText(label, screen, problems);
                    // A label is what it draws, not its (often generous) rectangle.
                    r = Ink(label, full, canvas);
                    if (clip != null) r = Intersect(r, clip.Value);
                }
                widgets.Add((c, r, Layer(c.sceneObject)));
            }
        }
        CheckBadges(widgets, drawn, screen, problems);
        CheckPopUps(world, screen, problems);
        for (int i = 0; i < widgets.Count; i++)
            for (int j = i + 1; j < widgets.Count; j++)
            {
                var (a, ra, la) = widgets[i];
                var (b, rb, lb) = widgets[j];
                if (la != lb || IsAncestor(a.sceneObject, b.sceneObject) || IsAncestor(b.sceneObject, a.sceneObject)) continue;
                // The same object's label and button are one widget.
                if (a.sceneObject == b.sceneObject) continue;
                float ox = MathF.Min(ra.xMax, rb.xMax) - MathF.Max(ra.x, rb.x);
                float oy = MathF.Min(ra.yMax, rb.yMax) - MathF.Max(ra.y, rb.y);
                // Closer than this, two widgets read as touching.
                if (ox <= -k_Clearance || oy <= -k_Clearance) continue;
                string pa = Path(a.sceneObject), pb = Path(b.sceneObject);
                if (Intended.Contains(pa + "|" + pb) || Intended.Contains(pb + "|" + pa)) continue;
                problems.Add($"{screen}: {pa} and {pb} overlap ({Show(ra)} / {Show(rb)})");
            }
        return problems;
    }

    /// <summary>Text against its own rectangle, both in canvas units (a label being scaled by a tween
    /// scales both alike).</summary>
    /// <summary>The smallest text a player can read comfortably (canvas units, on a 720-pixel-high canvas):
    /// a long translation gets a wider box or other words, never smaller letters than this.</summary>
    public const float ReadableMinimum = 18f;

    static void CheckText(Label label, string screen, List<string> problems)
    {
        var text = label.text;
        if (label.fontSize < ReadableMinimum)
            problems.Add($"{screen}: \"{text}\" in {Path(label.sceneObject)} is {label.fontSize} pt, under the readable {ReadableMinimum}");
        var size = label.rectTransform.size;
        var metrics = label.bold ? FontMetrics.Bold.Value : FontMetrics.Regular.Value;
        float outline = label.outline ? 2 * label.outlineWidth : 0;
        float width = metrics.Width(text, label.fontSize) + outline;
        if (width > size.X + 1)
            problems.Add($"{screen}: \"{text}\" is {width:0} wide in {Path(label.sceneObject)}, {size.X:0} wide ({label.fontSize} pt)");
        int lines = 1 + text.Count(ch => ch == '\n');
        if (label.fontSize * lines * 0.8f > size.Y + 1)
            problems.Add($"{screen}: \"{text}\" is taller than {Path(label.sceneObject)} ({size.Y:0} for {lines} line(s) of {label.fontSize} pt)");
    }

    /// <summary>Where the label's glyphs land, laid out as the window draws them: a line box of the font
    /// size, capitals from 17% to 80% of it, descenders to its foot.</summary>
    static RectF Ink(Label label, RectF r, Canvas canvas)
    {
        var text = label.text;
        float scale = canvas.scaleFactor * label.transform.localScale.X;
        var metrics = label.bold ? FontMetrics.Bold.Value : FontMetrics.Regular.Value;
        float tw = metrics.Width(text, label.fontSize) * scale;
        int lines = 1 + text.Count(ch => ch == '\n');
        float size = label.fontSize * scale, th = size * lines;
        float x = label.alignment switch { TextAlign.Left => r.x, TextAlign.Right => r.xMax - tw, _ => r.center.X - tw / 2 };
        float y = label.verticalAlignment switch { TextAlignVertical.Top => r.y, TextAlignVertical.Bottom => r.yMax - th, _ => r.center.Y - th / 2 };
        bool descends = text.IndexOfAny(new[] { 'g', 'j', 'p', 'q', 'y', ',' }) >= 0;
        float top = y + 0.17f * size, bottom = y + th - size + (descends ? size : 0.8f * size);
        return new RectF(x, top, tw, bottom - top);
    }

    /// <summary>A small picture laid over a label's box as its sibling (a button's alarm badge) must not
    /// cover the label's letters: a longer word runs under it.</summary>
    static void CheckBadges(List<(Component c, RectF r, SceneObject layer)> widgets, Dictionary<Graphic, UiDrawCommand> drawn, string screen, List<string> problems)
    {
        foreach (var (c, ink, _) in widgets)
        {
            if (c is not Label label || label.sceneObject.parent == null) continue;
            var parent = label.sceneObject.parent.transform;
            int own = -1;
            for (int i = 0; i < parent.childCount; i++) if (parent.GetChild(i).sceneObject == label.sceneObject) own = i;
            for (int i = own + 1; i < parent.childCount; i++)
            {
                var badge = parent.GetChild(i).sceneObject.GetComponent<Image>();
                if (badge == null || !drawn.TryGetValue(badge, out var cmd) || cmd.color.a < 0.5f) continue;
                var r = cmd.bounds;
                var box = label.GetComponent<UIRect>().screenRect;
                // Only pictures smaller than the label's box: a backdrop behind a row is not a badge.
                if (r.width * r.height > 0.5f * box.width * box.height) continue;
                float ox = MathF.Min(ink.xMax, r.xMax) - MathF.Max(ink.x, r.x);
                float oy = MathF.Min(ink.yMax, r.yMax) - MathF.Max(ink.y, r.y);
                if (ox > 1 && oy > 1)
                    problems.Add($"{screen}: {Path(badge.sceneObject)} covers the text \"{label.text}\" of {Path(label.sceneObject)}");
            }
        }
    }

    /// <summary>A pop-up's panel is opaque and its backdrop dims the screen beneath, so nothing of the
    /// screen shows through the panel's text.</summary>
    static void CheckPopUps(World world, string screen, List<string> problems)
    {
        foreach (var image in world.FindAll<Image>())
        {
            var so = image.sceneObject;
            // An opaque backdrop (an advert's own background) hides the screen whatever lies on it.
            if (!so.activeInHierarchy || !IsBackdrop(so) || image.color.a > 0.99f) continue;
            for (int i = 0; i < so.transform.childCount; i++)
            {
                var child = so.transform.GetChild(i).sceneObject;
                if (!child.activeSelf || child.name is not ("Panel" or "Card")) continue;
                var panel = child.GetComponent<Image>();
                if (image.color.a < 0.5f)
                    problems.Add($"{screen}: the backdrop of {Path(so)} hardly dims the screen (alpha {image.color.a:0.00})");
                if (panel != null && panel.color.a < 0.99f)
                    problems.Add($"{screen}: the panel {Path(child)} lets the screen show through (alpha {panel.color.a:0.00})");
                CheckMargins(child, screen, problems);
            }
        }
    }

    /// <summary>Pixels a pop-up's buttons keep from its panel's edges (on a 720-pixel-high window).</summary>
    const float k_PanelMargin = 12f;

    /// <summary>A button squeezed against its panel's edge looks like it is falling off it.</summary>
    static void CheckMargins(SceneObject panel, string screen, List<string> problems)
    {
        var pr = panel.GetComponent<UIRect>();
        if (pr == null) return;
        var outer = pr.screenRect;
        float m = k_PanelMargin * outer.height / Math.Max(1f, pr.size.Y) ;
        foreach (var b in panel.GetComponentsInChildren<Button>())
        {
            if (!Visible(b)) continue;
            var br = b.GetComponent<UIRect>();
            if (br == null) continue;
            var r = br.screenRect;
            if (r.x < outer.x + m - 0.5f || r.y < outer.y + m - 0.5f || r.xMax > outer.xMax - m + 0.5f || r.yMax > outer.yMax - m + 0.5f)
                problems.Add($"{screen}: {Path(b.sceneObject)} is closer than {k_PanelMargin:0} px to the edge of {Path(panel)} ({Show(r)} in {Show(outer)})");
        }
    }

    static bool Visible(Component c)
    {
        if (!c.sceneObject.activeInHierarchy || !c.enabled) return false;
        if (c is Label l && (string.IsNullOrWhiteSpace(l.text) || l.color.a < 0.05f)) return false;
        for (var o = c.sceneObject; o != null; o = o.parent)
        {
            var fade = o.GetComponent<FadeGroup>();
            if (fade != null && fade.alpha < 0.05f) return false;
            var s = o.transform.localScale;
            if (MathF.Abs(s.X) < 0.05f || MathF.Abs(s.Y) < 0.05f) return false;
        }
        return true;
    }

    /// <summary>The pop-up a widget sits on: the nearest object that has, or holds as a direct child, a
    /// backdrop covering the whole window; null for the screen itself.</summary>
    static SceneObject Layer(SceneObject so)
    {
        for (var o = so.parent; o != null; o = o.parent)
        {
            if (IsBackdrop(o)) return o;
            var children = o.transform;
            for (int i = 0; i < children.childCount; i++)
            {
                var child = children.GetChild(i).sceneObject;
                if (child.activeSelf && IsBackdrop(child) && !IsAncestor(child, so)) return o;
            }
        }
        return null;
    }

    static bool IsBackdrop(SceneObject o)
    {
        var img = o.GetComponent<Image>();
        var r = o.GetComponent<UIRect>();
        return img != null && img.enabled && img.raycastTarget && img.color.a > 0.05f && r != null
            && r.anchorMin == Vec2.Zero && r.anchorMax == Vec2.One && r.sizeDelta.X >= 0 && r.sizeDelta.Y >= 0;
    }

    static bool IsAncestor(SceneObject a, SceneObject b)
    {
        for (var o = b.parent; o != null; o = o.parent) if (o == a) return true;
        return false;
    }

    static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y), x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public static string Path(SceneObject so) => so.parent == null ? so.name : Path(so.parent) + "/" + so.name;
    static string Show(RectF r) => $"{r.x:0},{r.y:0} {r.width:0}x{r.height:0}";
}
