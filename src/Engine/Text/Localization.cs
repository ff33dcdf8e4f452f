using System.Globalization;

namespace HordeRunner.Engine.Text;

/// <summary>The language a world shows its texts in, and the texts by key. Labels that hold a key
/// write their text again whenever <see cref="version"/> moves, so a switch shows on the next frame.
/// The tables are read once per process and shared; only the choice is per world.</summary>
public sealed class Localization
{
    public const string English = "en";
    public const string Folder = "strings";

    sealed class Tables
    {
        public readonly Dictionary<string, StringTable> byCode = new(StringComparer.OrdinalIgnoreCase);
        public readonly List<string> order = new();
    }

    static readonly object s_Lock = new();
    static Tables s_Shipped;
    readonly Tables m_Tables;
    StringTable m_Table, m_English;
    HashSet<string> m_ReportedMissing;

    public Localization() : this(Shipped()) { }
    Localization(Tables tables)
    {
        m_Tables = tables;
        m_English = tables.byCode.GetValueOrDefault(English) ?? new StringTable(English, "English", ",", ".", new());
        m_Table = m_English;
    }

    /// <summary>The current world's choice (English until the host picks).</summary>
    public static Localization current => WorldServices.current.GetOrAdd<Localization>();

    /// <summary>Counts language switches: a label that wrote its text at another version writes it again.</summary>
    public int version { get; private set; } = 1;
    public string language => m_Table.code;
    public NumberFormatInfo numbers => m_Table.numbers;
    /// <summary>The shipped language codes, in the order the settings row offers them.</summary>
    public IReadOnlyList<string> languages => m_Tables.order;
    public StringTable table => m_Table;
    public StringTable Table(string code) => m_Tables.byCode.GetValueOrDefault(code ?? "");
    public string NameOf(string code) => Table(code)?.name ?? code;

    /// <summary>Shows every text in <paramref name="code"/> from the next frame on; an unknown code keeps
    /// the current language, says so in the log and returns false.</summary>
    public bool Use(string code)
    {
        var t = Table(code);
        if (t == null) { Log.Warning($"Language \"{code}\" is not shipped; keeping {m_Table.code}"); return false; }
        if (t == m_Table) return true;
        m_Table = t;
        version++;
        return true;
    }

    /// <summary>The text of <paramref name="key"/> in the current language; English where this language
    /// lacks it; the key itself where no table has it (said once in the log).</summary>
    public string Get(string key)
    {
        if (string.IsNullOrEmpty(key)) return "";
        if (m_Table.TryGet(key, out var s) || m_English.TryGet(key, out s)) return s;
        m_ReportedMissing ??= new();
        if (m_ReportedMissing.Add(key)) Log.Warning($"No text for key \"{key}\"");
        return key;
    }

    public bool Has(string key) => key != null && m_English.TryGet(key, out _);

    /// <summary>Writes the text of <paramref name="key"/> with {0}, {1}, {2} filled in; returns the length.
    /// Allocates nothing.</summary>
    public int Format(Span<char> into, string key, in TextArgs args) => Fill(into, Get(key), args, 0);

    /// <summary>A key among the values is written with the values after it as its own {0}, {1}
    /// ("You won {0}" with "{0} coins" and 500).</summary>
    int Fill(Span<char> into, ReadOnlySpan<char> template, in TextArgs args, int depth)
    {
        var nums = m_Table.numbers;
        int n = 0;
        for (int i = 0; i < template.Length && n < into.Length; i++)
        {
            char ch = template[i];
            if (ch == '{' && i + 2 < template.Length && template[i + 2] == '}' && template[i + 1] is >= '0' and <= '2')
            {
                int at = template[i + 1] - '0';
                var arg = args[at];
                if (arg.kind == TextArg.Kind.Key && depth < 2)
                    n += Fill(into.Slice(n), Get(arg.text), new TextArgs(args[at + 1], args[at + 2]), depth + 1);
                else n += arg.Write(into.Slice(n), this, nums);
                i += 2;
                continue;
            }
            into[n++] = ch;
        }
        return n;
    }

    /// <summary>The formatted text as a string (for texts made once, not per frame).</summary>
    public string Format(string key, TextArg a = default, TextArg b = default, TextArg c = default)
    {
        Span<char> buf = stackalloc char[512];
        return new string(buf.Slice(0, Format(buf, key, new TextArgs(a, b, c))));
    }

    /// <summary>A whole number written the current language's way (grouped: "12.345" in German).</summary>
    public string Number(long value) => value.ToString("N0", m_Table.numbers);

    /// <summary>Which shipped language a desktop locale asks for ("de_DE.UTF-8" → "de", "pt_BR" → "pt-BR");
    /// English when none fits.</summary>
    public string FromLocale(string locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return English;
        var s = locale.Trim();
        int cut = s.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) s = s[..cut];
        s = s.Replace('_', '-');
        if (Table(s) != null) return Table(s).code;
        var lang = s.Split('-')[0];
        foreach (var code in m_Tables.order)
            if (code.Split('-')[0].Equals(lang, StringComparison.OrdinalIgnoreCase)) return code;
        return English;
    }

    /// <summary>The desktop's language: LC_ALL, then LC_MESSAGES, then LANG, as the C library reads them.</summary>
    public string FromEnvironment(Func<string, string> env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = env(name);
            if (!string.IsNullOrEmpty(v)) return FromLocale(v);
        }
        return English;
    }

    static Tables Shipped()
    {
        lock (s_Lock) return s_Shipped ??= Read(Path.Combine(Application.contentPath, Folder));
    }

    /// <summary>Reads every table of a folder; "languages.json" there gives their order (English first).</summary>
    static Tables Read(string folder)
    {
        var t = new Tables();
        if (!Directory.Exists(folder)) return t;
        foreach (var file in Directory.GetFiles(folder, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            if (Path.GetFileName(file) == "languages.json") continue;
            var table = StringTable.Read(file);
            t.byCode[table.code] = table;
        }
        var orderFile = Path.Combine(folder, "languages.json");
        var order = File.Exists(orderFile) ? ReadOrder(orderFile) : new List<string>();
        foreach (var code in order) if (t.byCode.ContainsKey(code)) t.order.Add(t.byCode[code].code);
        foreach (var code in t.byCode.Keys.OrderBy(c => c, StringComparer.Ordinal)) if (!t.order.Contains(code)) t.order.Add(code);
        return t;
    }

    /// <summary>The codes of languages.json, a plain list of strings. Read as a document, not through the
    /// serializer: building the serializer's type metadata cost more start-up time than all the tables.</summary>
    static List<string> ReadOrder(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var order = new List<string>();
        var root = doc.RootElement;
        if (root.ValueKind == System.Text.Json.JsonValueKind.Null) return order;
        if (root.ValueKind != System.Text.Json.JsonValueKind.Array) throw new System.Text.Json.JsonException($"{path}: not a list of language codes");
        foreach (var e in root.EnumerateArray())
        {
            if (e.ValueKind != System.Text.Json.JsonValueKind.String) throw new System.Text.Json.JsonException($"{path}: a language code is not a string");
            order.Add(e.GetString());
        }
        return order;
    }

    /// <summary>Reads the shipped tables now (a start-up thread calls it while the rest is set up).</summary>
    public static void Preload() => Shipped();

    /// <summary>A world's choice over tables of another folder (fixtures).</summary>
    public static Localization FromFolder(string folder) => new(Read(folder));
}
