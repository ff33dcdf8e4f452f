using System.Text;
using System.Text.Json;

namespace HordeRunner.Game.Platform.Local;

/// <summary>Appends every analytics event as one JSON line to <c>analytics.jsonl</c>. Safe to call from any thread.</summary>
public sealed class JsonlAnalyticsLog
{
    public const string FileName = "analytics.jsonl";
    readonly object m_Gate = new();
    public string path { get; }

    public JsonlAnalyticsLog(string dataFolder) => path = Path.Combine(dataFolder, FileName);

    /// <summary>A second file every event is also appended to (the game server's queue), or null.</summary>
    public string mirrorPath { get; set; }

    /// <summary>Moves the mirror file to <paramref name="target"/> between two events; false when it holds none.</summary>
    public bool CutMirror(string target)
    {
        lock (m_Gate)
        {
            var m = mirrorPath;
            if (m == null || !File.Exists(m) || new FileInfo(m).Length == 0) return false;
            File.Move(m, target);
            return true;
        }
    }

    public void Append(string source, string name, IReadOnlyList<AnalyticsParam> parameters, bool standard = false, string userId = null)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow.ToString("O"));
            w.WriteString("source", source);
            w.WriteString("name", name);
            if (standard) w.WriteBoolean("standard", true);
            if (!string.IsNullOrEmpty(userId)) w.WriteString("userId", userId);
            w.WriteStartArray("parameters");
            if (parameters != null)
                for (int i = 0; i < parameters.Count; i++) WriteParam(w, parameters[i]);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (m_Gate)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                // A folder (or anything else that is not a file) in its place is moved aside once, and a new file begun.
                if (Directory.Exists(path))
                {
                    var aside = DamagedFile.MoveAside(path);
                    Log.Warning(path + " is not a file; " + (aside != null ? "moved it to " + aside + " and started a new one." : "events are not written."));
                }
                using (var f = DataFile.OpenAppend(path)) buffer.WriteTo(f);
                if (mirrorPath != null)
                {
                    using var m = DataFile.OpenAppend(mirrorPath);
                    buffer.WriteTo(m);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("Cannot write " + path + ": " + e.Message);
            }
        }
    }

    static void WriteParam(Utf8JsonWriter w, AnalyticsParam p)
    {
        w.WriteStartObject();
        w.WriteString("name", p.name);
        // Readers meet four type names only: int is logged as long, float as double, and null as a
        // string whose value is JSON null.
        switch (p.value)
        {
            case string s: w.WriteString("type", "string"); w.WriteString("value", s); break;
            case long l: w.WriteString("type", "long"); w.WriteNumber("value", l); break;
            case int i: w.WriteString("type", "long"); w.WriteNumber("value", i); break;
            case double d: w.WriteString("type", "double"); WriteDouble(w, d); break;
            case float f: w.WriteString("type", "double"); WriteDouble(w, f); break;
            case bool b: w.WriteString("type", "bool"); w.WriteBoolean("value", b); break;
            case null: w.WriteString("type", "string"); w.WriteNull("value"); break;
            default: w.WriteString("type", "string"); w.WriteString("value", Convert.ToString(p.value, System.Globalization.CultureInfo.InvariantCulture)); break;
        }
        w.WriteEndObject();
    }

    static void WriteDouble(Utf8JsonWriter w, double d)
    {
        // JSON has no NaN or infinity and WriteNumber throws on them, so they go out as text while
        // the type stays "double".
        if (double.IsFinite(d)) w.WriteNumber("value", d);
        else w.WriteString("value", d.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
