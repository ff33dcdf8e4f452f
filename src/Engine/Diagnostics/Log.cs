namespace HordeRunner.Engine.Diagnostics;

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
        try { s_Sinks?.Invoke(line); }
        catch (Exception) { /* a broken sink must not take the caller down */ }
        lock (s_Gate)
        {
            if (ConsoleEnabled && level >= ConsoleLevel)
            {
                try { (level >= LogLevel.Warning ? Console.Error : Console.Out).WriteLine(Format(line)); }
                catch (Exception) { /* a closed or full console is no reason to stop the game */ }
            }
            if (s_FilePath != null) WriteFile(Format(line));
        }
    }

    static long s_Dropped;
    /// <summary>Lines the log file could not take (full disk, lost device) since it was opened.</summary>
    public static long DroppedLines => Interlocked.Read(ref s_Dropped);

    // Logging never throws: a line the file cannot take is dropped and counted, and the first
    // line that gets through again says how many were lost.
    static void WriteFile(string text)
    {
        try
        {
            s_File ??= OpenWriter(s_FilePath);
            if (s_PendingDropped > 0)
            {
                s_File.WriteLine("[warning] log: " + s_PendingDropped + " line(s) could not be written and were dropped");
                s_PendingDropped = 0;
            }
            s_File.WriteLine(text);
        }
        catch (Exception)
        {
            s_PendingDropped++;
            Interlocked.Increment(ref s_Dropped);
            // The failed text may still sit in the writer's buffer: drop the writer, open afresh next time.
            try { s_File?.Dispose(); } catch (Exception) { }
            s_File = null;
        }
    }

    static long s_PendingDropped;
    static string s_FilePath;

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

    static Func<string, Stream> s_Opener;

    static StreamWriter OpenWriter(string path) =>
        new(s_Opener != null ? s_Opener(path) : DataFile.OpenAppend(path)) { AutoFlush = true };

    /// <summary>Appends every line to <paramref name="path"/> until <see cref="CloseFile"/>.</summary>
    public static void OpenFile(string path) => OpenFile(path, null);

    /// <summary>As <see cref="OpenFile(string)"/>, with the stream made by <paramref name="opener"/> (tests use
    /// it to stand in for a disk that fills up and empties again).</summary>
    public static void OpenFile(string path, Func<string, Stream> opener)
    {
        lock (s_Gate)
        {
            s_Opener = opener;
            try { s_File?.Dispose(); } catch (Exception) { }
            s_FilePath = null;
            s_PendingDropped = 0;
            s_File = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                // From here on the file is tried for every line, so a disk full at start recovers later.
                s_FilePath = path;
                s_File = OpenWriter(path);
            }
            catch (Exception e)
            {
                s_File = null;
                if (s_FilePath != null) { s_PendingDropped++; Interlocked.Increment(ref s_Dropped); }
                try { Console.Error.WriteLine("[warning] cannot open log file " + path + ": " + e.Message); } catch (Exception) { }
            }
        }
    }

    public static void CloseFile()
    {
        lock (s_Gate)
        {
            try { s_File?.Dispose(); } catch (Exception) { }
            s_File = null;
            s_FilePath = null;
        }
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
