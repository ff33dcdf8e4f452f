using System.Runtime.InteropServices;

namespace HordeRunner.Game.Progression;

/// <summary>Puts new bytes in place of save.bin so that a crash at any instant leaves a whole save.bin and,
/// once one existed, a whole save.bin.bak: the new bytes go to a temporary file flushed to disk; the
/// old file gets a second name, which is then renamed over the backup; the temporary file is renamed
/// over save.bin; the folder is flushed so the renames survive a power cut.</summary>
internal static class SaveFileSwap
{
    /// <summary>Every write of the save files holds this, whichever thread writes.</summary>
    public static readonly object gate = new();

    /// <summary>The hook of the current world's synchronous saves (see <see cref="PlayerData.afterSaveStep"/>).</summary>
    internal static Action<string> afterStep { get => PlayerData.afterSaveStep; set => PlayerData.afterSaveStep = value; }

    /// <param name="afterStep">Called after each step with its name (tests).</param>
    public static void Write(string path, byte[] data, int length, Action<string> afterStep = null)
    {
        string tmp = path + ".tmp", bak = path + ".bak", bakTmp = path + ".bak.tmp";
        string dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        try
        {
            using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(data, 0, length);
                fs.Flush(flushToDisk: true);
            }
            afterStep?.Invoke("temporary file written");
            if (File.Exists(path))
            {
                if (File.Exists(bakTmp)) File.Delete(bakTmp);
                SecondName(path, bakTmp);
                afterStep?.Invoke("old file given a second name");
                File.Move(bakTmp, bak, overwrite: true);
                afterStep?.Invoke("backup replaced");
            }
            File.Move(tmp, path, overwrite: true);
            afterStep?.Invoke("save file replaced");
        }
        catch
        {
            TryDelete(tmp);
            TryDelete(bakTmp);
            throw;
        }
        FlushFolder(dir);
    }

    // A hard link costs nothing and cannot fail half-way; where links are not possible, a flushed copy.
    static void SecondName(string path, string other)
    {
        if (!OperatingSystem.IsWindows())
        {
            try { if (link(path, other) == 0) return; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        }
        File.Copy(path, other, overwrite: true);
        using var fs = new FileStream(other, FileMode.Open, FileAccess.ReadWrite);
        fs.Flush(flushToDisk: true);
    }

    static void FlushFolder(string dir)
    {
        if (string.IsNullOrEmpty(dir) || OperatingSystem.IsWindows()) return;
        try
        {
            int fd = open(dir, 0 /* O_RDONLY */);
            if (fd < 0) return;
            fsync(fd);
            close(fd);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    static void TryDelete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    [DllImport("libc", SetLastError = true)] static extern int link(string oldpath, string newpath);
    [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int fsync(int fd);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
