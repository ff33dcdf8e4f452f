using System.Text;

namespace HordeRunner.Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum TextAlignVertical { Top, Middle, Bottom }

/// <summary>A line (or lines) of text. The text is kept as a NUL-terminated UTF-8 buffer for the
/// window backend, re-encoded only when the text really changes.</summary>
public sealed class Label : Graphic
{
    [Authored] string m_Text = "";
    public float fontSize = 32;
    public TextAlign alignment = TextAlign.Center;
    public TextAlignVertical verticalAlignment = TextAlignVertical.Middle;
    public bool bold;
    /// <summary>A dark rim around the glyphs, for text over busy backgrounds.</summary>
    public bool outline;
    public Color outlineColor = new(0, 0, 0, 0.75f);
    public float outlineWidth = 2;
    public bool shadow;
    public Color shadowColor = new(0, 0, 0, 0.5f);
    /// <summary>Shadow offset in canvas units (y up: negative is below).</summary>
    public Vec2 shadowOffset = new(2, -3);

    byte[] m_Utf8 = new byte[32];
    int m_Utf8Length;
    string m_EncodedFrom = "";
    // Made up front: the first number a label shows mid-run (the first coin) must not allocate.
    char[] m_Chars = new char[32];
    int m_CharCount;
    bool m_FromChars;      // the text was set from a span and has no string yet

    /// <summary>Changes every time the encoded text changes (lets a backend cache its measurements).</summary>
    public int version { get; private set; }

    public string text
    {
        get
        {
            if (m_FromChars) { m_Text = new string(m_Chars, 0, m_CharCount); m_EncodedFrom = m_Text; m_FromChars = false; }
            return m_Text;
        }
        set
        {
            value ??= "";
            if (SameAsCurrent(value)) { if (!m_FromChars) m_Text = value; return; }
            m_Text = value;
            m_FromChars = false;
            Encode(value);
            m_EncodedFrom = value;
        }
    }

    /// <summary>Sets the text from characters (for example a number formatted into a stack buffer)
    /// without making a string.</summary>
    public void SetText(ReadOnlySpan<char> chars)
    {
        if (SameAsCurrent(chars)) return;
        if (m_Chars.Length < chars.Length) m_Chars = new char[Math.Max(32, chars.Length * 2)];
        chars.CopyTo(m_Chars);
        m_CharCount = chars.Length;
        m_FromChars = true;
        m_Text = null;
        Encode(chars);
    }

    /// <summary>Shows prefix + value + suffix, allocation-free once the buffers are big enough.</summary>
    public void SetNumber(long value, string prefix = null, string suffix = null)
    {
        Span<char> buf = stackalloc char[128];
        int n = 0;
        Append(buf, ref n, prefix);
        value.TryFormat(buf.Slice(n), out int w, default, System.Globalization.CultureInfo.InvariantCulture);
        n += w;
        Append(buf, ref n, suffix);
        SetText(buf.Slice(0, n));
    }

    /// <summary>Shows prefix + a + separator + b + suffix ("12/40", "Level 3 of 9"), allocation-free.</summary>
    public void SetNumbers(long a, string separator, long b, string prefix = null, string suffix = null)
    {
        Span<char> buf = stackalloc char[160];
        int n = 0;
        Append(buf, ref n, prefix);
        a.TryFormat(buf.Slice(n), out int w, default, System.Globalization.CultureInfo.InvariantCulture); n += w;
        Append(buf, ref n, separator);
        b.TryFormat(buf.Slice(n), out w, default, System.Globalization.CultureInfo.InvariantCulture); n += w;
        Append(buf, ref n, suffix);
        SetText(buf.Slice(0, n));
    }

    static void Append(Span<char> buf, ref int n, string s)
    {
        if (s == null) return;
        int k = Math.Min(s.Length, buf.Length - n - 24);   // keep room for the numbers
        if (k <= 0) return;
        s.AsSpan(0, k).CopyTo(buf.Slice(n));
        n += k;
    }

    /// <summary>The UTF-8 bytes of the text, without the terminating NUL.</summary>
    public ReadOnlySpan<byte> utf8 { get { EnsureEncoded(); return new ReadOnlySpan<byte>(m_Utf8, 0, m_Utf8Length); } }

    /// <summary>The NUL-terminated buffer itself, for native drawing calls.</summary>
    public byte[] utf8Buffer { get { EnsureEncoded(); return m_Utf8; } }
    public int utf8Length { get { EnsureEncoded(); return m_Utf8Length; } }

    bool SameAsCurrent(ReadOnlySpan<char> s) =>
        m_FromChars ? s.SequenceEqual(new ReadOnlySpan<char>(m_Chars, 0, m_CharCount)) : s.SequenceEqual((m_Text ?? "").AsSpan());

    /// <summary>Content files set the field directly; catch that up before drawing.</summary>
    void EnsureEncoded()
    {
        if (m_FromChars || ReferenceEquals(m_Text, m_EncodedFrom)) return;
        var t = m_Text ?? "";
        if (!t.AsSpan().SequenceEqual(m_EncodedFrom.AsSpan())) Encode(t);
        m_EncodedFrom = t;
    }

    void Encode(ReadOnlySpan<char> s)
    {
        // The exact size: the worst-case count would regrow the buffer for any text over ten characters.
        int need = Encoding.UTF8.GetByteCount(s) + 1;
        if (m_Utf8.Length < need) m_Utf8 = new byte[Math.Max(need, m_Utf8.Length * 2)];
        m_Utf8Length = Encoding.UTF8.GetBytes(s, m_Utf8);
        m_Utf8[m_Utf8Length] = 0;
        version++;
    }

    internal override void Collect(List<UiDrawCommand> into, in UiPlacement p, float alpha)
    {
        EnsureEncoded();
        var col = FinalColor(alpha);
        if (m_Utf8Length == 0 || col.a <= 0.001f) return;
        float pxPerUnit = p.pixelsPerUnit;
        into.Add(new UiDrawCommand
        {
            kind = UiDrawKind.Text, source = this, label = this,
            center = p.center, size = p.size, rotation = p.rotation,
            color = col, fontSize = fontSize * pxPerUnit,
        });
    }
}
