using System.Diagnostics;
using HordeRunner.EndToEnd.Support;

namespace HordeRunner.EndToEnd;

/// <summary>A small memory-backed file system, mounted for one test; only root may mount one.</summary>
sealed class SmallDisk : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("horde-e2e-full-").FullName;

    public static string UnavailableReason =>
        !OperatingSystem.IsLinux() ? "a full disk is made with a tmpfs, which needs Linux: skipped"
        : Environment.UserName != "root" ? "mounting a small tmpfs needs root: full-disk test skipped"
        : null;

    public SmallDisk(int kilobytes) => Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path);

    /// <summary>Takes every free block with one file, so the next write fails with no space left.</summary>
    public void Fill()
    {
        using var f = new FileStream(Path.Combine(path, "filler"), FileMode.Create);
        var block = new byte[4096];
        try { while (true) f.Write(block); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        Run("umount", path);
        try { Directory.Delete(path, true); } catch (IOException) { }
    }

    static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed: {p.StandardError.ReadToEnd()}");
    }
}

public sealed class FullDiskFactAttribute : FactAttribute
{
    public FullDiskFactAttribute()
    {
        var why = SmallDisk.UnavailableReason;
        if (why != null) Skip = why;
    }
}

public class FullDiskTests
{
    [FullDiskFact]
    public void On_a_full_disk_the_game_plays_a_run_and_keeps_the_profile_it_had()
    {
        using var disk = new SmallDisk(2048);
        var data = Path.Combine(disk.path, "data");
        Directory.CreateDirectory(data);
        using (var first = new GameProcess(data))
        {
            // A profile exists before the disk fills up.
            Assert.Equal(0, first.Run(display: null, TimeSpan.FromMinutes(1), "profile", "new").exitCode);
        }
        var saved = File.ReadAllBytes(Path.Combine(data, "save.bin"));
        disk.Fill();

        using var game = new GameProcess(data);
        var (code, stdout, stderr) = game.Run(display: null, TimeSpan.FromMinutes(3),
            "--headless", "--autoplay", "--seed", "2", "--seconds", "40");
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        Assert.Contains("autoplay: state Run", stdout);
        Assert.Contains("Horde Runner stopped after", stdout);
        // The failed saves said so, and the profile on disk is the one it had, whole.
        Assert.Contains("No space left on device", stderr);
        Assert.Equal(saved, File.ReadAllBytes(Path.Combine(data, "save.bin")));
    }
}
