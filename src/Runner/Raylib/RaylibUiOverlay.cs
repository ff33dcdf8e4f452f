using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EColor = HordeRunner.Engine.Numerics.Color;
using RColor = Raylib_cs.Color;
using Image = HordeRunner.Engine.UI.Image;

namespace HordeRunner.Runner.Raylib;

/// <summary>Draws the world's user interface with raylib from the engine's draw list: each command
/// is drawn in its own rotated frame centred on the widget. Text is drawn from the labels' UTF-8
/// buffers, so nothing is marshalled per frame.</summary>
public sealed unsafe class RaylibUiOverlay : IRenderOverlay, IDisposable
{
    readonly List<UiDrawCommand> m_Commands = new(256);
    /// <summary>
    /// A sprite whose image could not be loaded is kept here too, with an invalid texture as its
    /// value.
    /// </summary>
    readonly Dictionary<Sprite, Texture2D> m_Textures = new();
    readonly RaylibFont m_Font = new();
    readonly string m_ContentRoot;
    /// <summary>
    /// The font is loaded by the first Draw and not by the constructor; until then the font
    /// property returns it unloaded.
    /// </summary>
    bool m_FontLoaded;

    public RaylibUiOverlay(string contentRoot = null)
    {
        m_ContentRoot = contentRoot ?? Path.Combine(AppContext.BaseDirectory, "content");
    }

    public RaylibFont font => m_Font;
    /// <summary>What the last frame drew, for the frame's record beside a screenshot.</summary>
    public IReadOnlyList<UiDrawCommand> lastCommands => m_Commands;

    public void Draw(World world, int width, int height)
    {
        if (!m_FontLoaded) { m_Font.Load(); m_FontLoaded = true; }
        UiRenderer.Collect(world, m_Commands);
        bool scissor = false;
        RectF clip = default;
        for (int i = 0; i < m_Commands.Count; i++)
        {
            var c = m_Commands[i];
            // Masked widgets (scroll views) are cut to their mask with the scissor.
            if (c.clipped != scissor || (c.clipped && !c.clip.Equals(clip)))
            {
                // Ending the scissor flushes raylib's batch, so shapes already queued are still
                // cut by the old mask. Neighbouring commands with the same mask skip this and
                // share a batch.
                if (scissor) RL.EndScissorMode();
                scissor = c.clipped;
                clip = c.clip;
                // The scissor takes whole pixels: x 10.6 with width 20.2 becomes 10 and 21.
                if (scissor) RL.BeginScissorMode((int)MathF.Floor(clip.x), (int)MathF.Floor(clip.y), (int)MathF.Ceiling(clip.width), (int)MathF.Ceiling(clip.height));
            }
            Rlgl.PushMatrix();
            // The move comes before the turn, because rlgl applies the latest transform to points
            // first; the other way round the widget would swing about the screen's corner.
            Rlgl.Translatef(c.center.X, c.center.Y, 0);
            if (c.rotation != 0) Rlgl.Rotatef(c.rotation, 0, 0, 1);
            if (c.kind == UiDrawKind.Text) DrawText(c);
            else DrawShape(c);
            Rlgl.PopMatrix();
        }
        // The last command may have been masked, and an open scissor would cut whatever is drawn
        // next.
        if (scissor) RL.EndScissorMode();
    }

    static RColor C(EColor c) => new(c.R8, c.G8, c.B8, c.A8);

    // ------------------------------------------------------------------ shapes

    void DrawShape(in UiDrawCommand c)
    {
        float w = c.size.X, h = c.size.Y;
        var col = C(c.color);
        var local = new Rectangle(-w / 2, -h / 2, w, h);
        if (c.fillMethod == FillMethod.Radial360) { DrawRadial(c, col); return; }
        var shape = c.shape;
        if (shape == SpriteShape.Rectangle) RL.DrawRectangleRec(local, col);
        else if (shape == SpriteShape.RoundedRectangle)
        {
            float roundness = MathF.Min(1f, 2f * c.cornerRadius / MathF.Max(1f, MathF.Min(w, h)));
            RL.DrawRectangleRounded(local, roundness, 10, col);
        }
        else if (shape == SpriteShape.Circle)
        {
            if (MathF.Abs(w - h) < 0.5f) RL.DrawCircleV(Vector2.Zero, w / 2, col);
            else RL.DrawEllipse(0, 0, w / 2, h / 2, col);
        }
        else if (shape == SpriteShape.Ring)
        {
            float r = MathF.Min(w, h) / 2;
            RL.DrawRing(Vector2.Zero, r * (1 - (c.sprite?.thickness ?? 0.25f)), r, 0, 360, 64, col);
        }
        else if (shape == SpriteShape.Texture) DrawTexture(c, col, local);
        else DrawIcon(c, col, MathF.Min(w, h));
    }

    /// <summary>
    /// Degrees as raylib counts them: 0 points right and, with y running down, they grow clockwise,
    /// so -90 is the top.
    /// </summary>
    static float StartAngle(FillOrigin o) => o switch
    {
        FillOrigin.Right => 0, FillOrigin.Bottom => 90, FillOrigin.Left => 180, _ => -90,
    };

    static void DrawRadial(in UiDrawCommand c, RColor col)
    {
        float r = MathF.Min(c.size.X, c.size.Y) / 2;
        float start = StartAngle(c.fillOrigin);
        float sweep = 360f * c.fillAmount;
        // The angles are kept in rising order for both directions. A quarter filled from the top
        // spans -90 to 0 clockwise and -180 to -90 the other way.
        float a0 = c.fillClockwise ? start : start - sweep;
        float a1 = c.fillClockwise ? start + sweep : start;
        int segs = Math.Max(6, (int)(64 * c.fillAmount));
        if (c.shape == SpriteShape.Ring)
            RL.DrawRing(Vector2.Zero, r * (1 - (c.sprite?.thickness ?? 0.25f)), r, a0, a1, segs, col);
        else
            RL.DrawCircleSector(Vector2.Zero, r, a0, a1, segs, col);
    }

    /// <summary>
    /// Part coordinates are fractions of s around the centre: 0.25 with s 80 lands 20 pixels out.
    /// Parts are drawn in array order, so details cover what comes before them.
    /// </summary>
    void DrawIcon(in UiDrawCommand c, RColor col, float s)
    {
        var parts = IconShapes.Parts(c.shape);
        var detail = c.sprite != null ? c.sprite.detailColor : new EColor(0, 0, 0, 0.35f);
        // Details fade with the widget: 0.35 at half alpha becomes 0.175.
        detail.a *= c.color.a;
        var dcol = C(detail);
        for (int i = 0; i < parts.Length; i++)
        {
            var p = parts[i];
            var pc = p.detail ? dcol : col;
            switch (p.kind)
            {
                case IconPartKind.Circle: RL.DrawCircleV(p.a * s, p.radius * s, pc); break;
                case IconPartKind.Rect:
                    RL.DrawRectangleRec(new Rectangle(p.a.X * s, p.a.Y * s, (p.b.X - p.a.X) * s, (p.b.Y - p.a.Y) * s), pc);
                    break;
                case IconPartKind.Ring: RL.DrawRing(p.a * s, p.radius * s, p.outer * s, p.start, p.end, 48, pc); break;
                case IconPartKind.Triangle:
                {
                    Vector2 a = p.a * s, b = p.b * s, cc = p.c * s;
                    // raylib culls clockwise triangles; order the corners counter-clockwise on screen.
                    float cross = (b.X - a.X) * (cc.Y - a.Y) - (b.Y - a.Y) * (cc.X - a.X);
                    // With y down a positive cross product means clockwise: (0,0), (1,0), (0,1)
                    // gives 1, so the last two corners swap.
                    if (cross > 0) (b, cc) = (cc, b);
                    RL.DrawTriangle(a, b, cc, pc);
                    break;
                }
            }
        }
    }

    void DrawTexture(in UiDrawCommand c, RColor col, Rectangle local)
    {
        if (c.renderTexture != null)
        {
            // A camera's picture is stored bottom-up: read it with a negative height.
            if (!RaylibRenderTargets.TryGet(c.renderTexture, out var rt)) return;
            var whole = new Rectangle(0, 0, rt.Texture.Width, -rt.Texture.Height);
            RL.DrawTexturePro(rt.Texture, whole, local, Vector2.Zero, 0, col);
            return;
        }
        var tex = TextureFor(c.sprite);
        // An image that failed to load shows as a plain rectangle in the widget's colour.
        if (!RL.IsTextureValid(tex)) { RL.DrawRectangleRec(local, col); return; }
        // uv is in fractions of the image: x 0.5 and width 0.25 of 256 texels read 64 texels from
        // 128.
        var src = new Rectangle(c.uv.x * tex.Width, c.uv.y * tex.Height, c.uv.width * tex.Width, c.uv.height * tex.Height);
        RL.DrawTexturePro(tex, src, local, Vector2.Zero, 0, col);
    }

    Texture2D TextureFor(Sprite sprite)
    {
        if (sprite == null) return default;
        if (m_Textures.TryGetValue(sprite, out var t)) return t;
        string path = sprite.file == null ? null : Path.IsPathRooted(sprite.file) ? sprite.file : Path.Combine(m_ContentRoot, sprite.file);
        if (path != null && File.Exists(path))
        {
            t = RL.LoadTexture(path);
            RL.SetTextureFilter(t, TextureFilter.Bilinear);
            // A sprite that already has a width keeps its own size; only a width of 0 is filled in
            // from the image.
            if (sprite.width == 0) { sprite.width = t.Width; sprite.height = t.Height; }
        }
        else Log.Warning($"Unable to load sprite image {sprite.file}");
        m_Textures[sprite] = t;     // remembered either way, so a missing file is reported once
        return t;
    }

    // ------------------------------------------------------------------ text

    void DrawText(in UiDrawCommand c)
    {
        var label = c.label;
        var f = label.bold ? m_Font.bold : m_Font.regular;
        float size = c.fontSize;
        float spacing = m_Font.isTrueType ? 0 : size / 10f;
        // The buffer is pinned while raylib reads it through a raw pointer, and it must end in a
        // zero byte, since no length is passed.
        fixed (byte* p = label.utf8Buffer)
        {
            var text = (sbyte*)p;
            var m = RL.MeasureTextEx(f, text, size, spacing);
            float w = c.size.X, h = c.size.Y;
            float x = label.alignment switch { TextAlign.Left => -w / 2, TextAlign.Right => w / 2 - m.X, _ => -m.X / 2 };
            float y = label.verticalAlignment switch { TextAlignVertical.Top => -h / 2, TextAlignVertical.Bottom => h / 2 - m.Y, _ => -m.Y / 2 };
            var pos = new Vector2(MathF.Round(x), MathF.Round(y));
            // Scales shadow and outline with the text: a label of size 20 drawn at 30 gives 1.5,
            // so an offset of 2 becomes 3.
            float ppu = c.fontSize / MathF.Max(1f, label.fontSize);
            float alpha = c.color.a;
            if (label.shadow)
            {
                var sc = label.shadowColor; sc.a *= alpha;
                // Label offsets count y upwards and the screen counts it downwards, hence the
                // minus.
                var off = new Vector2(label.shadowOffset.X, -label.shadowOffset.Y) * ppu;
                RL.DrawTextEx(f, text, pos + off, size, spacing, C(sc));
            }
            if (label.outline)
            {
                var oc = label.outlineColor; oc.a *= alpha;
                var rc = C(oc);
                float o = MathF.Max(1f, label.outlineWidth * ppu);
                // The outline is eight copies of the text, 45 degrees apart on a circle, drawn
                // before the text itself so that only their rims show.
                for (int i = 0; i < 8; i++)
                {
                    float ang = i * MathF.PI / 4;
                    RL.DrawTextEx(f, text, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o, size, spacing, rc);
                }
            }
            RL.DrawTextEx(f, text, pos, size, spacing, C(c.color));
        }
    }

    public void Dispose()
    {
        foreach (var t in m_Textures.Values) if (RL.IsTextureValid(t)) RL.UnloadTexture(t);
        m_Textures.Clear();
        m_Font.Dispose();
    }
}
