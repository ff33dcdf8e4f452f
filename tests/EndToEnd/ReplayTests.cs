using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>A seed replays a session exactly: the same runs, to the bit, whichever code tier the
/// runtime uses, with or without its precompiled code, on a processor without fused multiply-add,
/// and with the sessions sharing the machine.</summary>
public class ReplayTests
{
    static readonly (string name, string variable, string value, string executable)[] s_Runtimes = Runtimes();

    static (string name, string variable, string value, string executable)[] Runtimes()
    {
        var rows = new List<(string, string, string, string)>
        {
            ("default", null, null, null),
            ("tiered compilation off", "DOTNET_TieredCompilation", "0", null),
            ("profile-guided optimisation off", "DOTNET_TieredPGO", "0", null),
            ("precompiled code off", "DOTNET_ReadyToRun", "0", null),
            ("no AVX2 or fused multiply-add", "DOTNET_EnableAVX2", "0", null),
        };
        // The game's own assemblies precompiled, as it ships, when a copy was built (CI builds one).
        if (GameProcess.Precompiled is string shipped)
        {
            rows.Add(("the game precompiled", null, null, shipped));
            rows.Add(("the game precompiled, tiered compilation off", "DOTNET_TieredCompilation", "0", shipped));
        }
        return rows.ToArray();
    }

    /// <summary>Every finished run and the one in progress, as distance, score and coins with the
    /// distance's exact bits.</summary>
    static string Results(Report r)
    {
        var lines = new List<string>();
        foreach (var run in r.runs)
            lines.Add(Line(run.GetProperty("distance").GetSingle(), run.GetProperty("score").GetInt32(), run.GetProperty("coins").GetInt32()));
        var root = r.root;
        // The session may end between runs (in the shop or a menu): then nothing is in progress.
        var inProgress = root.GetProperty("runInProgressDistance");
        lines.Add(inProgress.ValueKind == System.Text.Json.JsonValueKind.Null ? "in progress none" : "in progress " + Line(inProgress.GetSingle(),
            root.GetProperty("runInProgressScore").GetInt32(), root.GetProperty("runInProgressCoins").GetInt32()));
        // What the bot bought replays too.
        foreach (var p in root.GetProperty("purchases").EnumerateArray())
            lines.Add($"bought {p.GetProperty("item").GetString()} for {p.GetProperty("price").GetInt32()} {p.GetProperty("currency").GetString()}");
        return string.Join("\n", lines);
    }

    static string Line(float distance, int score, int coins) =>
        $"distance {distance} (0x{BitConverter.SingleToUInt32Bits(distance):x8}) score {score} coins {coins}";

    [Theory]
    // Ten minutes of one run: small differences in the arithmetic would add up along the track.
    [InlineData("--seed", "2", "--seconds", "600")]
    // Short steering so several runs end and the bot starts again: deaths, the revive offer and menus are replayed too.
    [InlineData("--seed", "4", "--steer-seconds", "20", "--revive", "premium", "--seconds", "150")]
    public void The_same_seed_gives_the_same_runs_bit_for_bit_under_every_runtime_setting(params string[] session)
    {
        // All at once: the sessions load the machine for each other, as a busy machine would.
        var sessions = s_Runtimes.Select(rt => Task.Run(() =>
        {
            using var game = new GameProcess(executable: rt.executable);
            if (rt.variable != null) game.environment[rt.variable] = rt.value;
            var report = Path.Combine(game.dataDir, "report.json");
            var args = new List<string> { "--headless", "--autoplay", "--report", report };
            args.AddRange(session);
            var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(3), args.ToArray());
            Assert.True(code == 0, $"{rt.name}: exit {code}\n{stdout}\n{stderr}");
            using var r = new Report(report);
            return (rt.name, results: Results(r), runs: r.root.GetProperty("runs").GetArrayLength());
        })).ToArray();
        Task.WaitAll(sessions);

        var reference = sessions[0].Result;
        if (session.Contains("--steer-seconds")) Assert.True(reference.runs >= 2, $"the session should finish several runs:\n{reference.results}");
        foreach (var s in sessions.Skip(1))
            Assert.True(s.Result.results == reference.results,
                $"{s.Result.name} differs from {reference.name}:\n{s.Result.results}\n--- against ---\n{reference.results}");
    }
}
