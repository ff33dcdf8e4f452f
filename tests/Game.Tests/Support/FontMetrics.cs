using System.Buffers.Binary;

namespace HordeRunner.Game.Tests.Support;

/// <summary>Text widths as the window draws them: the TrueType advance of each glyph, rasterised at the
/// window's load size and truncated to whole pixels, as raylib does, then scaled to the font size.</summary>
public sealed class FontMetrics
{
    public const string Folder = "/usr/share/fonts/truetype/dejavu/";
    const int RasterSize = 64;

    readonly Dictionary<int, int> m_Advance = new();
    readonly int m_Fallback;

    public static readonly Lazy<FontMetrics> Regular = new(() => new FontMetrics(Folder + "DejaVuSans.ttf"));
    public static readonly Lazy<FontMetrics> Bold = new(() => new FontMetrics(Folder + "DejaVuSans-Bold.ttf"));

    public FontMetrics(string path)
    {
        if (!File.Exists(path)) throw new Xunit.Sdk.XunitException($"the window's font {path} is missing (install fonts-dejavu-core)");
        var f = File.ReadAllBytes(path);
        int tables = U16(f, 4);
        int head = 0, hhea = 0, hmtx = 0, cmap = 0;
        for (int i = 0; i < tables; i++)
        {
            // The table directory starts at byte 12 with 16 bytes per entry: a four-letter tag, a
            // checksum, then the offset at byte 8.
            int rec = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(f, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 8));
            if (tag == "head") head = offset;
            else if (tag == "hhea") hhea = offset;
            else if (tag == "hmtx") hmtx = offset;
            else if (tag == "cmap") cmap = offset;
        }
        _ = head;
        int ascent = S16(f, hhea + 4), descent = S16(f, hhea + 6), metrics = U16(f, hhea + 34);
        // Descent is normally negative, so subtracting it gives the full line height, which is
        // fitted to the raster size.
        float scale = RasterSize / (float)(ascent - descent);
        // Glyphs beyond the last full metrics entry share that entry's advance, hence the clamp.
        int AdvanceOf(int glyph) => U16(f, hmtx + 4 * Math.Min(glyph, metrics - 1));
        // Truncation happens per glyph, before summing: an advance of 20.9 counts as 20, so ten of
        // them make 200 and not 209.
        foreach (var (cp, glyph) in Cmap(f, cmap)) m_Advance[cp] = (int)(AdvanceOf(glyph) * scale);
        m_Fallback = m_Advance.TryGetValue('?', out var q) ? q : RasterSize / 2;
    }

    /// <summary>Whether the font file has a glyph for the codepoint.</summary>
    public bool Has(int codepoint) => m_Advance.ContainsKey(codepoint);

    /// <summary>Width in the units of <paramref name="fontSize"/> of one line of text.</summary>
    public float Width(string text, float fontSize)
    {
        int widest = 0, line = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value == '\n') { widest = Math.Max(widest, line); line = 0; continue; }
            line += m_Advance.TryGetValue(rune.Value, out var a) ? a : m_Fallback;
        }
        // The last line has no newline to close it, so it is compared here; empty text gives 0.
        return Math.Max(widest, line) * fontSize / RasterSize;
    }

    static IEnumerable<(int cp, int glyph)> Cmap(byte[] f, int cmap)
    {
        int count = U16(f, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(f, rec), encoding = U16(f, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(rec + 4));
            // Accepts only the Windows Unicode BMP map in format 4; without one nothing is yielded
            // and each character gets the fallback width.
            if (platform != 3 || encoding != 1 || U16(f, sub) != 4) continue;
            int segs = U16(f, sub + 6) / 2;
            // Four parallel arrays follow the header, with two padding bytes after the end codes.
            int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, ranges = deltas + 2 * segs;
            for (int s = 0; s < segs; s++)
            {
                int end = U16(f, ends + 2 * s), start = U16(f, starts + 2 * s);
                int delta = S16(f, deltas + 2 * s), rangeAt = ranges + 2 * s, range = U16(f, rangeAt);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    // A non-zero range offset counts from its own position in the file; glyph 0
                    // means the character is missing.
                    int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(f, rangeAt + range + 2 * (c - start));
                    if (range != 0 && glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                    if (glyph != 0) yield return (c, glyph);
                }
            }
            yield break;
        }
    }

    static int U16(byte[] f, int at) => BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(at));
    static int S16(byte[] f, int at) => BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(at));
}
