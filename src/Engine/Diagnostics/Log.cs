namespace HordeRunner.Engine;

public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The engine's log: console, an optional file, and any extra sinks (tests capture lines here).</summary>
public static class Log
{
    /// <summary>One log line; <paramref name="Context"/> is the object it is about, kept apart from the text.</summary>
    public readonly record struct Line(LogLevel Level, string Text, object Context = null);

    static readonly object s_Gate = new();
    static StreamWriter s_File;
    static Action<Line> s_Sinks;
    static int s_Warnings, s_Errors;

    public static bool ConsoleEnabled { get; set; } = true;
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Info;
    public static int WarningCount => s_Warnings;
    public static int ErrorCount => s_Errors;

    public static void Debug(string text) => Write(LogLevel.Debug, text);
    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);
    public static void Warning(string text, object context) => Write(LogLevel.Warning, text, context);
    public static void Error(string text, object context) => Write(LogLevel.Error, text, context);

    public static void Write(LogLevel level, string text, object context = null)
    {
        if (level == LogLevel.Warning) Interlocked.Increment(ref s_Warnings);
        if (level == LogLevel.Error) Interlocked.Increment(ref s_Errors);
        var line = new Line(level, text, context);
        s_Sinks?.Invoke(line);
        lock (s_Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
                (level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine(Format(line));
            s_File?.WriteLine(Format(line));
        }
    }

    static string Format(Line l)
    {
        var text = l.Level switch
        {
            LogLevel.Debug => "[debug] " + l.Text,
            LogLevel.Info => "[info] " + l.Text,
            LogLevel.Warning => "[warning] " + l.Text,
            _ => "[error] " + l.Text,
        };
        return l.Context == null ? text : text + "  [" + Describe(l.Context) + "]";
    }

    static string Describe(object context) => context is SceneObject so ? so.path : context.ToString();

    /// <summary>Appends every line to <paramref name="path"/> until <see cref="CloseFile"/>.</summary>
    public static void OpenFile(string path)
    {
        lock (s_Gate)
        {
            s_File?.Dispose();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                s_File = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            catch (Exception e)
            {
                s_File = null;
                Console.Error.WriteLine("[warning] cannot open log file " + path + ": " + e.Message);
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_Gate) { s_File?.Dispose(); s_File = null; }
    }

    // Tests add and remove sinks from parallel threads: swap the delegate atomically so none is lost.
    public static void AddSink(Action<Line> sink) => Swap(sink, add: true);
    public static void RemoveSink(Action<Line> sink) => Swap(sink, add: false);

    static void Swap(Action<Line> sink, bool add)
    {
        Action<Line> seen, next;
        do
        {
            seen = s_Sinks;
            next = add ? seen + sink : seen - sink;
        } while (Interlocked.CompareExchange(ref s_Sinks, next, seen) != seen);
    }

    /// <summary>Collects lines while in scope; for tests that assert the game's own log texts.</summary>
    public static Capture StartCapture() => new();

    public sealed class Capture : IDisposable
    {
        // Only lines logged from the capturing flow (and work it started) count, so tests that
        // run in parallel do not see each other's warnings.
        static readonly AsyncLocal<object> s_Flow = new();
        readonly object m_Flow;
        readonly List<Line> m_Lines = new();
        public Capture() { m_Flow = s_Flow.Value ??= new object(); AddSink(OnLine); }
        void OnLine(Line l) { if (s_Flow.Value != m_Flow) return; lock (m_Lines) m_Lines.Add(l); }
        public IReadOnlyList<Line> Lines { get { lock (m_Lines) return m_Lines.ToArray(); } }
        public bool Has(LogLevel level, string text) => Lines.Any(l => l.Level == level && l.Text == text);
        public bool Contains(LogLevel level, string part) => Lines.Any(l => l.Level == level && l.Text.Contains(part));
        public int Count(LogLevel level) => Lines.Count(l => l.Level == level);
        public void Dispose() => RemoveSink(OnLine);
    }
}
