using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>A session keeps each finished run's replay file when asked, and the executable's verify
/// command plays those files again as the server does: the real ones verify, a changed one does not.</summary>
public class ReplayFilesTests
{
    [Fact]
    public void Replays_a_session_keeps_verify_and_a_changed_one_is_refused()
    {
        using var game = new GameProcess();
        var folder = Path.Combine(game.dataDir, "replays");
        var (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(2), "--headless", "--autoplay", "--seed", "4",
            "--steer-seconds", "12", "--runs", "2", "--seconds", "300", "--replays", folder);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var files = new[] { Path.Combine(folder, "run-1.replay"), Path.Combine(folder, "run-2.replay") };
        foreach (var f in files) Assert.True(File.Exists(f), $"{f} was not written\n{stderr}");
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

        var changed = Path.Combine(folder, "changed.replay");
        var bytes = File.ReadAllBytes(files[1]);
        bytes[bytes.Length / 2] ^= 0x5a;
        File.WriteAllBytes(changed, bytes);

        (code, stdout, stderr) = game.Run(null, TimeSpan.FromMinutes(2), "verify", files[0], files[1], changed, "--repeat", "1");
        var lines = stdout.Split('\n').Where(l => l.StartsWith('{')).Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).ToList();
        Assert.True(lines.Count == 3, $"exit {code}\n{stdout}\n{stderr}");
        for (int i = 0; i < 2; i++)
        {
            Assert.True(lines[i].GetProperty("verified").GetBoolean(), $"{lines[i]}\n{stderr}");
            Assert.InRange(lines[i].GetProperty("runSeconds").GetDouble(), 5, 120);
            Assert.True(lines[i].GetProperty("cpuMilliseconds").GetDouble() > 0, lines[i].ToString());
        }
        Assert.False(lines[2].GetProperty("verified").GetBoolean(), lines[2].ToString());
        Assert.Contains("changed.replay", stderr);
        Assert.Equal(1, code);
    }
}
