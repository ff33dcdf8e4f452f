using System.Text;

namespace HordeRunner.Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum TextAlignVertical { Top, Middle, Bottom }

/// <summary>A line (or lines) of text. The text is kept as a NUL-terminated UTF-8 buffer for the
/// window backend, re-encoded only when the text really changes. A label with a <see cref="key"/> shows
/// that key's text in the world's language and writes it again when the language changes.</summary>
public sealed class Label : Graphic
{
    [Authored] string m_Text = "";
    /// <summary>The string-table key of the text; none for texts that are data (a name, a score).</summary>
    public string key;
    /// <summary>A keyed text is shown in capitals (a banner's title), whatever the table's case.</summary>
    public bool upperCase;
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
    TextArgs m_Args;
    int m_WrittenAt;       // the language version the keyed text was written at
    string m_WrittenKey;

    /// <summary>Changes every time the encoded text changes (lets a backend cache its measurements).</summary>
    public int version { get; private set; }

    public string text
    {
        get
        {
            Localize();
            if (m_FromChars) { m_Text = new string(m_Chars, 0, m_CharCount); m_EncodedFrom = m_Text; m_FromChars = false; }
            return m_Text;
        }
        set
        {
            value ??= "";
            key = null;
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
        key = null;
        SetChars(chars);
    }

    /// <summary>Shows the text of <paramref name="textKey"/> with up to three values, in the world's
    /// language, and again in each language it switches to. Allocation-free when nothing changed.</summary>
    public void SetKey(string textKey, TextArg a = default, TextArg b = default, TextArg c = default)
    {
        var args = new TextArgs(a, b, c);
        var loc = Strings();
        if (m_WrittenAt == loc.version && string.Equals(textKey, m_WrittenKey, StringComparison.Ordinal) && key == m_WrittenKey && args.Equals(m_Args)) return;
        key = textKey;
        m_Args = args;
        Write(loc);
    }

    public TextArgs args => m_Args;

    /// <summary>A text handed over by another system that may be a key (a store's product title): a key is
    /// shown in the world's language, anything else as it is.</summary>
    public void SetTextOrKey(string s)
    {
        if (Strings().Has(s)) SetKey(s);
        else text = s;
    }

    /// <summary>The key's text when there is a key (a catalogue item's display name), else the plain text.</summary>
    public void SetKeyOr(string textKey, string plain)
    {
        if (!string.IsNullOrEmpty(textKey)) SetKey(textKey);
        else text = plain;
    }

    Localization Strings() => sceneObject?.world?.services.GetOrAdd<Localization>() ?? Localization.current;

    /// <summary>Writes a keyed text again when the language (or the key) changed since it was written.</summary>
    void Localize()
    {
        if (key == null) return;
        var loc = Strings();
        if (loc.version != m_WrittenAt || !ReferenceEquals(key, m_WrittenKey)) Write(loc);
    }

    void Write(Localization loc)
    {
        Span<char> buf = stackalloc char[512];
        int n = loc.Format(buf, key, m_Args);
        if (upperCase)
        {
            Span<char> up = stackalloc char[512];
            int u = ((ReadOnlySpan<char>)buf.Slice(0, n)).ToUpperInvariant(up);
            if (u >= 0) { up.Slice(0, u).CopyTo(buf); n = u; }
        }
        m_WrittenAt = loc.version;
        m_WrittenKey = key;
        SetChars(buf.Slice(0, n));
    }

    void SetChars(ReadOnlySpan<char> chars)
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
        Localize();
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
