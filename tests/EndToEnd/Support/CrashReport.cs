using System.Text;
using System.Text.Json;

namespace HordeRunner.EndToEnd.Support;

/// <summary>The runtime's own report of a game process that died of a signal: the native stack of the
/// crashed thread, so a rare crash seen once in a test run says where it happened.</summary>
public static class CrashReport
{
    /// <summary>Environment that makes the runtime write a small dump and a report into <paramref name="folder"/> on a crash.</summary>
    public static void Enable(IDictionary<string, string> environment, string folder)
    {
        environment["DOTNET_DbgEnableMiniDump"] = "1";
        environment["DOTNET_DbgMiniDumpType"] = "1";
        environment["DOTNET_EnableCrashReport"] = "1";
        environment["DOTNET_DbgMiniDumpName"] = Path.Combine(folder, "crash.%p");
    }

    /// <summary>The crashed thread's frames from a report in <paramref name="folder"/>, or null when there is none.
    /// The report and dump are copied to the temporary folder, which outlives the test's own.</summary>
    public static string Summarize(string folder)
    {
        var report = Directory.Exists(folder) ? Directory.GetFiles(folder, "crash.*.crashreport.json").FirstOrDefault() : null;
        if (report == null) return null;
        var kept = Path.Combine(Path.GetTempPath(), "horde-e2e-" + Path.GetFileName(report));
        File.Copy(report, kept, overwrite: true);
        var dump = report[..^".crashreport.json".Length];
        if (File.Exists(dump)) File.Copy(dump, kept[..^".crashreport.json".Length], overwrite: true);
        var text = new StringBuilder($"native crash; report kept at {kept}\n");
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            foreach (var thread in doc.RootElement.GetProperty("payload").GetProperty("threads").EnumerateArray())
            {
                if (thread.GetProperty("crashed").GetString() != "true") continue;
                bool inManaged = false;
                foreach (var frame in thread.GetProperty("stack_frames").EnumerateArray())
                {
                    if (frame.GetProperty("is_managed").GetString() == "true")
                    {
                        if (!inManaged) text.Append("  (managed code)\n");
                        inManaged = true;
                        continue;
                    }
                    inManaged = false;
                    string module = frame.TryGetProperty("native_module", out var m) ? m.GetString() : "?";
                    string at = frame.TryGetProperty("unmanaged_name", out var n) ? n.GetString() : frame.GetProperty("native_image_offset").GetString();
                    text.Append($"  {module} {at}\n");
                }
            }
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            text.Append($"  (unreadable report: {e.Message})\n");
        }
        return text.ToString();
    }
}
