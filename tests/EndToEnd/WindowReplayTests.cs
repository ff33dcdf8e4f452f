using System.Text.Json;
using HordeRunner.EndToEnd.Support;
using HordeRunner.Tests.Shared;

namespace HordeRunner.EndToEnd;

/// <summary>Runs played by the bot in the real window, at 30 and 60 frames a second, unlimited, and at
/// 60 with every core kept busy, each with a pause and a revive by advert, are kept as replay files;
/// the executable plays each file headless to the outcome it holds, bit for bit. The window steps a
/// fixed clock, so the four sessions even play the same runs.</summary>
[Collection(nameof(PlaysAlone))]
public class WindowReplayTests
{
    static (string name, int cap, bool load)[] Sessions => new[] { ("30 Hz", 30, false), ("60 Hz", 60, false), ("unlimited", 0, false), ("60 Hz under load", 60, true) };

    static string Replay(GameProcess game, string file)
    {
        var report = Path.Combine(game.dataDir, Path.GetFileNameWithoutExtension(file) + ".json");
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(1), "--headless", "--replay", file, "--report", report);
        Assert.True(code == 0, $"{file}: exit {code}\n{stdout}\n{stderr}");
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.True(root.GetProperty("matches").GetBoolean());
        var kinds = root.GetProperty("eventKinds");
        foreach (var kind in new[] { "Pause", "Resume", "AdvertAsked", "ReviveAdvert" })
            Assert.True(kinds.TryGetProperty(kind, out var n) && n.GetInt32() == 1, $"{file}: no {kind} in {kinds}");
        return root.GetProperty("played").ToString();
    }

    [WindowFact]
    public void Window_runs_at_any_frame_rate_and_under_load_replay_headless_to_the_same_outcome()
    {
        using var busy = new CancellationTokenSource();
        var results = Sessions.Select(s => Task.Run(() =>
        {
            using var game = new GameProcess();
            File.WriteAllText(Path.Combine(game.dataDir, "settings.json"), $"{{ \"display\": {{ \"frameCap\": {s.cap} }} }}");
            if (s.load)
                // Every core but one kept busy: the window falls behind and steps several times a frame.
                for (int i = 1; i < Environment.ProcessorCount; i++)
                    new Thread(() => { var t = busy.Token; while (!t.IsCancellationRequested) Thread.SpinWait(1000); }) { IsBackground = true }.Start();
            var (code, stdout, stderr) = game.Run(Display.Name, TimeSpan.FromMinutes(4), "--autoplay", "--seed", "4", "--steer-seconds", "12",
                "--pause-after", "6", "--revive", "ad", "--runs", "1", "--seconds", "300");
            Assert.True(code == 0, $"{s.name}: exit {code}\n{stdout}\n{stderr}");
            var kept = Path.Combine(game.dataDir, "replays");
            var files = Directory.Exists(kept) ? Directory.GetFiles(kept, "run-*.hrr") : Array.Empty<string>();
            Assert.True(files.Length == 1, $"{s.name}: {files.Length} runs kept");
            var sw = System.Diagnostics.Stopwatch.StartNew();
            string played = Replay(game, files[0]);
            BenchTable.Add("window runs replayed headless", s.name, sw.Elapsed.TotalSeconds, "s");
            return (s.name, played);
        })).ToArray();
        try { Task.WaitAll(results); }
        finally { busy.Cancel(); }
        foreach (var r in results.Skip(1))
            Assert.True(r.Result.played == results[0].Result.played, $"{r.Result.name} played {r.Result.played}\n{results[0].Result.name} played {results[0].Result.played}");
    }
}
