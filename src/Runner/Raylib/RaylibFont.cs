using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace HordeRunner.Runner.Raylib;

/// <summary>The interface fonts: DejaVu Sans regular and bold rasterised large and drawn smaller,
/// or raylib's built-in font when the files are missing. Needs an open window.</summary>
public sealed class RaylibFont : IDisposable
{
    public const int RasterSize = 64;
    const string Folder = "/usr/share/fonts/truetype/dejavu/";

    public Font regular { get; private set; }
    public Font bold { get; private set; }
    public bool isTrueType { get; private set; }
    bool m_Owned;

    public void Load()
    {
        var codepoints = LoadedCodepoints();
        var r = TryLoad(Folder + "DejaVuSans.ttf", codepoints);
        var b = TryLoad(Folder + "DejaVuSans-Bold.ttf", codepoints);
        if (r.HasValue)
        {
            regular = r.Value;
            bold = b ?? r.Value;
            isTrueType = m_Owned = true;
            ShareTextureWithShapes(bold);
            HordeRunner.Engine.Diagnostics.Log.Info($"UI font: DejaVuSans{(b.HasValue ? " and DejaVuSans-Bold" : "")} ({RasterSize} px)");
        }
        else
        {
            regular = bold = RL.GetFontDefault();
            HordeRunner.Engine.Diagnostics.Log.Warning("UI font: DejaVuSans not found, using raylib's built-in font");
        }
    }

    /// <summary>raylib draws shapes with a white texture of its own, so every switch between a shape and
    /// a line of text is a new GL draw. Shapes drawn from the solid inside of the font's full-block glyph
    /// share the text's texture instead, and a screen of panels and labels goes out in a few draws.</summary>
    void ShareTextureWithShapes(Font font)
    {
        int i = RL.GetGlyphIndex(font, FullBlock);
        if (i < 0 || i >= font.GlyphCount) return;
        unsafe
        {
            var rec = font.Recs[i];
            if (font.Glyphs[i].Value != FullBlock || rec.Width < 8 || rec.Height < 8) return;
            // Well inside the block, so neither filtering nor the smaller mipmaps reach its edges.
            var inner = new Rectangle(rec.X + rec.Width * 0.375f, rec.Y + rec.Height * 0.375f, rec.Width * 0.25f, rec.Height * 0.25f);
            RL.SetShapesTexture(font.Texture, inner);
            m_SharesShapes = true;
        }
    }

    const int FullBlock = 0x2588;
    bool m_SharesShapes;

    static Font? TryLoad(string path, int[] codepoints)
    {
        if (!File.Exists(path)) return null;
        var f = RL.LoadFontEx(path, RasterSize, codepoints, codepoints.Length);
        // raylib falls back to its default font silently; a real load has its own glyph texture.
        if (!RL.IsFontValid(f) || f.Texture.Id == RL.GetFontDefault().Texture.Id) return null;
        RL.GenTextureMipmaps(ref f.Texture);
        RL.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
        return f;
    }

    /// <summary>ASCII, Latin-1, Cyrillic, the few symbols the screens use (the four arrows of the tutorial
    /// prompts among them) and every character of every shipped string table, so no language's text
    /// falls back to "?".</summary>
    public static int[] LoadedCodepoints()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c < 127; c++) set.Add(c);
        for (int c = 160; c < 256; c++) set.Add(c);
        for (int c = 0x400; c < 0x460; c++) set.Add(c);
        foreach (var c in new[] { 0x152, 0x153, 0x178, 0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x201E, 0x2116,
            0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2620, 0x2665, 0x26A1, 0x2713, FullBlock }) set.Add(c);
        var loc = new Localization();
        foreach (var code in loc.languages)
        {
            var table = loc.Table(code);
            foreach (var key in table.keys)
            {
                table.TryGet(key, out var text);
                foreach (var rune in text.EnumerateRunes()) if (rune.Value >= 32) set.Add(rune.Value);
            }
        }
        return set.ToArray();
    }

    public void Dispose()
    {
        if (!m_Owned) return;
        // Back to raylib's own white texture before the font's goes.
        if (m_SharesShapes) { RL.SetShapesTexture(default, default); m_SharesShapes = false; }
        if (bold.Texture.Id != regular.Texture.Id) RL.UnloadFont(bold);
        RL.UnloadFont(regular);
        m_Owned = false;
    }
}
