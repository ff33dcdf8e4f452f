namespace HordeRunner.Engine.UI;

/// <summary>Turns the active canvases of a world into draw commands, bottom canvas first and each
/// tree in hierarchy order (parents under children). Allocation-free once the list has grown.</summary>
public static class UiRenderer
{
    public static void Collect(World world, List<UiDrawCommand> into)
    {
        into.Clear();
        var reg = UiRegistry.For(world);
        reg.Sort();
        var canvases = reg.canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            Walk(c.sceneObject, c.size, UIRect.CanvasToScreen(c), 1f, into, root: true, clipped: false, clip: default);
        }
        if (reg.textScale != 1f || reg.colours.count > 0)
            for (int i = 0; i < into.Count; i++)
            {
                var c = into[i];
                if (c.kind == UiDrawKind.Text) c.fontSize *= reg.textScale;
                else c.color = reg.colours.Map(c.color);
                into[i] = c;
            }
        // Runs after the scale and colour pass, so the marker keeps its own colour, and last, so
        // it lies over every canvas.
        var nav = reg.navigator;
        if (nav != null && nav.isAlive && nav.markerVisible) AddMarker(nav.focusRect, into);
    }

    /// <summary>Colours swapped as this world's interface is drawn (a colour-blind-safe palette).</summary>
    public static UiColourMap Colours(World world) => UiRegistry.For(world).colours;

    /// <summary>Factor on every label's size in this world (a larger-text option).</summary>
    public static float GetTextScale(World world) => UiRegistry.For(world).textScale;
    public static void SetTextScale(World world, float scale) => UiRegistry.For(world).textScale = Math.Clamp(scale, 0.5f, 2f);

    /// <summary>A frame around the focused widget, over everything else.</summary>
    static void AddMarker(RectF r, List<UiDrawCommand> into)
    {
        // With a 100 by 40 rect at the origin, padding 4 and thickness 2, the frame's inner edge
        // runs from -4 to 104 across and -4 to 44 down. The horizontal bars are 112 wide to fill
        // the corners; the vertical ones are 48 high and stop between them, so no bars overlap.
        float pad = UiNavigator.MarkerPadding, t = UiNavigator.MarkerThickness;
        float x0 = r.x - pad, y0 = r.y - pad, x1 = r.x + r.width + pad, y1 = r.y + r.height + pad;
        Bar(into, (x0 + x1) * 0.5f, y0 - t * 0.5f, x1 - x0 + 2 * t, t);
        Bar(into, (x0 + x1) * 0.5f, y1 + t * 0.5f, x1 - x0 + 2 * t, t);
        Bar(into, x0 - t * 0.5f, (y0 + y1) * 0.5f, t, y1 - y0);
        Bar(into, x1 + t * 0.5f, (y0 + y1) * 0.5f, t, y1 - y0);
    }

    static void Bar(List<UiDrawCommand> into, float cx, float cy, float w, float h) =>
        into.Add(new UiDrawCommand { kind = UiDrawKind.Shape, shape = SpriteShape.Rectangle, center = new Vec2(cx, cy), size = new Vec2(w, h), color = UiNavigator.MarkerColor, fillAmount = 1f });

    /// <summary>
    /// Alpha and clip are passed by value, so a fade or mask reaches the descendants but not the
    /// siblings. The root flag lets a canvas pass the nested-canvas check on its own object.
    /// </summary>
    static void Walk(SceneObject so, Vec2 parentSize, Matrix3x2 parentToScreen, float alpha, List<UiDrawCommand> into, bool root, bool clipped, RectF clip)
    {
        if (!so.activeInHierarchy) return;
        if (!root && so.GetComponent<Canvas>() != null) return;   // drawn as its own canvas
        UiTree.Place(so, parentSize, parentToScreen, root, out var size, out var m);
        var group = so.GetComponent<FadeGroup>();
        if (group != null && group.enabled) alpha *= MathX.Clamp01(group.alpha);
        // Group alphas are clamped to 0..1 and multiplied, so no descendant could become more
        // visible and the whole subtree can be skipped.
        if (alpha <= 0.001f) return;

        var mask = so.GetComponent<RectMask>();
        if (mask != null && mask.enabled)
        {
            var own = UIRect.Bounds(size, m);
            // Nested masks narrow each other: spans 0 to 100 and 60 to 160 leave 60 to 100. An
            // empty result ends the subtree.
            clip = clipped ? RectF.Intersect(clip, own) : own;
            clipped = true;
            if (clip.width <= 0 || clip.height <= 0) return;
        }
        // Marks where this object's own commands begin. Clip must run before the children are
        // walked, as they append behind it and may carry a narrower mask.
        int first = into.Count;
        var comps = so.m_Components;
        bool placed = false;
        UiPlacement place = default;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || !g.enabled || g.destroyed) continue;
            if (!placed) { place = UiPlacement.From(size, m); placed = true; }
            g.Collect(into, place, alpha);
        }
        if (clipped) Clip(into, first, clip);
        var ch = so.transform.m_Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].sceneObject, size, m, alpha, into, false, clipped, clip);
    }

    // Commands wholly outside the mask are dropped; the others carry the mask for the backend's scissor.
    static void Clip(List<UiDrawCommand> into, int first, RectF clip)
    {
        // Backwards, so RemoveAt shifts only entries already visited.
        for (int i = into.Count - 1; i >= first; i--)
        {
            var cmd = into[i];
            var b = cmd.bounds;
            // Only unrotated commands are tested for dropping; a rotated one stays and relies on
            // the clip it carries.
            if (cmd.rotation == 0 && !b.Overlaps(clip)) { into.RemoveAt(i); continue; }
            cmd.clipped = true;
            cmd.clip = clip;
            into[i] = cmd;
        }
    }
}

/// <summary>Shared placement rule of the draw and hit walks.</summary>
internal static class UiTree
{
    /// <summary>
    /// A canvas root, or an object without a UIRect, takes over its parent's size and matrix
    /// unchanged. Otherwise the local matrix goes on the left, so it applies before the parent's.
    /// </summary>
    public static void Place(SceneObject so, Vec2 parentSize, Matrix3x2 parentToScreen, bool root, out Vec2 size, out Matrix3x2 toScreen)
    {
        var rect = root ? null : so.GetComponent<UIRect>();
        if (rect == null) { size = parentSize; toScreen = parentToScreen; return; }
        size = rect.LocalLayout(parentSize, out var local);
        toScreen = local * parentToScreen;
    }

    /// <summary>The top-most hit-testable graphic under a window pixel, or null.</summary>
    public static Graphic Raycast(World world, Vec2 screen)
    {
        var reg = UiRegistry.For(world);
        reg.Sort();
        var canvases = reg.canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled) continue;
            var hit = Hit(c.sceneObject, c.size, UIRect.CanvasToScreen(c), screen, true);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Children are tried before the object's own graphics, last one first, reversing the draw
    /// order. Without a mask the parent's rectangle is not tested first, so a child reaching
    /// outside it can still be hit.
    /// </summary>
    static Graphic Hit(SceneObject so, Vec2 parentSize, Matrix3x2 parentToScreen, Vec2 p, bool root)
    {
        if (!so.activeInHierarchy) return null;
        if (!root && so.GetComponent<Canvas>() != null) return null;
        var group = so.GetComponent<FadeGroup>();
        if (group != null && group.enabled && !group.blocksRaycasts) return null;
        Place(so, parentSize, parentToScreen, root, out var size, out var m);
        // Nothing under a mask can be hit outside it.
        var mask = so.GetComponent<RectMask>();
        if (mask != null && mask.enabled && !UIRect.Contains(size, m, p)) return null;
        var ch = so.transform.m_Children;
        for (int i = ch.Count - 1; i >= 0; i--)
        {
            var h = Hit(ch[i].sceneObject, size, m, p, false);
            if (h != null) return h;
        }
        var comps = so.m_Components;
        for (int i = comps.Count - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.enabled && g.raycastTarget && !g.destroyed && UIRect.Contains(size, m, p)) return g;
        return null;
    }
}
