using System.Diagnostics;

namespace HordeRunner.EndToEnd.Support;

/// <summary>A folder nothing can be written to, not even by root: a small tmpfs mounted read-only when the
/// tests run as root (permissions do not stop root), a folder without write permission otherwise.</summary>
public sealed class ReadOnlyFolder : IDisposable
{
    public readonly string path = Directory.CreateTempSubdirectory("horde-e2e-readonly-").FullName;
    readonly bool m_Mounted;

    /// <param name="files">Files (name, text) the folder holds before it turns read-only.</param>
    public ReadOnlyFolder(params (string name, string text)[] files)
    {
        m_Mounted = Environment.UserName == "root";
        if (m_Mounted) Run("mount", "-t", "tmpfs", "-o", "size=1024k", "tmpfs", path);
        foreach (var (name, text) in files) File.WriteAllText(Path.Combine(path, name), text);
        if (m_Mounted) Run("mount", "-o", "remount,ro", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
    }

    public void Dispose()
    {
        if (m_Mounted) Run("umount", path);
        else File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        try { Directory.Delete(path, true); } catch (IOException) { }
    }

    static void Run(string file, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed: {p.StandardError.ReadToEnd()}");
    }
}
