using System.Diagnostics;
using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>A desktop that logs out, or a plain <c>kill</c>, sends the game SIGTERM (a terminal's Ctrl+C
/// sends SIGINT): the game quits as its own QUIT does, with the quit handlers' save and the log's last
/// line, instead of dying mid-frame with the menu's unsaved choices.</summary>
public class StopSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public void A_stop_signal_ends_the_session_as_quitting_does(string signal)
    {
        using var game = new GameProcess();
        using var p = game.Start(null, "--headless", "--autoplay", "--seed", "4", "--seconds", "3600");
        var seen = new ManualResetEventSlim();
        p.OutputDataReceived += (_, e) => { if (e.Data != null && e.Data.Contains("autoplay: state Loadout")) seen.Set(); };
        p.BeginOutputReadLine();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(seen.Wait(TimeSpan.FromSeconds(60 * GameProcess.LoadAllowance)), "the bot never reached the menu");

        using (var kill = Process.Start("kill", new[] { "-" + signal, p.Id.ToString() })) kill.WaitForExit();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30 * GameProcess.LoadAllowance)), "the game did not stop");
        Assert.True(p.ExitCode == 0, $"exit {p.ExitCode}\n{stderr.Result}");

        var log = File.ReadAllText(Path.Combine(game.dataDir, "game.log"));
        Assert.Contains("Horde Runner stopped after", log);
        // The quit handlers ran: the session's end is in the analytics, the profile saved on the way out.
        Assert.Contains("\"user_end_session\"", File.ReadAllText(Path.Combine(game.dataDir, "analytics.jsonl")));
        Assert.True(File.Exists(Path.Combine(game.dataDir, "save.bin")));
    }
}
