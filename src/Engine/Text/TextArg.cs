using System.Globalization;

namespace HordeRunner.Engine.Text;

/// <summary>One value put into a text's {0}, {1} or {2}: a whole number (plain or grouped the language's way), a
/// decimal, a plain text (a player's name) or another key (an item's name in the current language).</summary>
public readonly struct TextArg : IEquatable<TextArg>
{
    public enum Kind : byte { None, Integer, Grouped, Decimal, Money, Plain, Key }

    public readonly Kind kind;
    public readonly long integer;
    public readonly double number;
    public readonly string text;

    TextArg(Kind kind, long integer, double number, string text) { this.kind = kind; this.integer = integer; this.number = number; this.text = text; }

    /// <summary>A whole number as plain digits ("1500"): counts, balances, prices.</summary>
    public static TextArg Int(long value) => new(Kind.Integer, value, 0, null);
    /// <summary>A whole number in groups of thousands the language's way ("1,500", "1.500", "1 500"): long distances, board values.</summary>
    public static TextArg Grouped(long value) => new(Kind.Grouped, value, 0, null);
    /// <summary>A number with no more decimals than it needs ("7.5", "10").</summary>
    public static TextArg Dec(double value) => new(Kind.Decimal, 0, value, null);
    /// <summary>An amount of money with its two decimals ("0.99", "0,99").</summary>
    public static TextArg Money(decimal value) => new(Kind.Money, 0, (double)value, null);
    public static TextArg Plain(string value) => new(Kind.Plain, 0, 0, value ?? "");
    public static TextArg Key(string key) => new(Kind.Key, 0, 0, key);

    public static implicit operator TextArg(long value) => Int(value);
    public static implicit operator TextArg(int value) => Int(value);

    public bool Equals(TextArg o) => kind == o.kind && integer == o.integer && number.Equals(o.number) && string.Equals(text, o.text, StringComparison.Ordinal);
    public override bool Equals(object obj) => obj is TextArg a && Equals(a);
    public override int GetHashCode() => HashCode.Combine(kind, integer, number, text);

    /// <summary>Writes the value as <paramref name="loc"/>'s language writes it; returns the characters written.</summary>
    internal int Write(Span<char> into, Localization loc, NumberFormatInfo numbers)
    {
        int w;
        switch (kind)
        {
            case Kind.Integer: return integer.TryFormat(into, out w, default, numbers) ? w : 0;
            case Kind.Grouped: return integer.TryFormat(into, out w, "N0", numbers) ? w : 0;
            case Kind.Decimal: return number.TryFormat(into, out w, "0.###", numbers) ? w : 0;
            case Kind.Money: return number.TryFormat(into, out w, "0.00", numbers) ? w : 0;
            case Kind.Plain: return Copy(text, into);
            case Kind.Key: return Copy(loc.Get(text), into);
            default: return 0;
        }
    }

    static int Copy(string s, Span<char> into)
    {
        int k = Math.Min(s.Length, into.Length);
        s.AsSpan(0, k).CopyTo(into);
        return k;
    }
}

/// <summary>Up to three values of a text, kept by a label so it can write the text again in another language.</summary>
public struct TextArgs : IEquatable<TextArgs>
{
    public TextArg a, b, c;
    public TextArgs(TextArg a = default, TextArg b = default, TextArg c = default) { this.a = a; this.b = b; this.c = c; }
    public readonly TextArg this[int i] => i switch { 0 => a, 1 => b, 2 => c, _ => default };
    public readonly bool Equals(TextArgs o) => a.Equals(o.a) && b.Equals(o.b) && c.Equals(o.c);
    public override readonly bool Equals(object obj) => obj is TextArgs o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(a, b, c);
}
