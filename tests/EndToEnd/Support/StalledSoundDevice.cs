using System.Runtime.InteropServices;

namespace HordeRunner.EndToEnd.Support;

/// <summary>An ALSA device that stops taking sound, as a hung driver does: it writes what it plays into
/// a pipe that the test holds open and never reads, so once the pipe is full the device's thread
/// blocks in its write for as long as the test likes.</summary>
public sealed class StalledSoundDevice : IDisposable
{
    const int O_RDONLY = 0, O_NONBLOCK = 0x800, F_GETPIPE_SZ = 1032, FIONREAD = 0x541B;
    readonly int m_Fd;
    readonly int m_Capacity;
    public readonly string asoundrc;

    public StalledSoundDevice(string folder)
    {
        var pipe = Path.Combine(folder, "sound.pipe");
        if (mkfifo(pipe, 0x180) != 0) throw new IOException($"mkfifo {pipe} failed: errno {Marshal.GetLastPInvokeError()}");
        // Held open for reading, so the device's open does not wait for a reader.
        m_Fd = open(pipe, O_RDONLY | O_NONBLOCK);
        if (m_Fd < 0) throw new IOException($"open {pipe} failed: errno {Marshal.GetLastPInvokeError()}");
        m_Capacity = fcntl(m_Fd, F_GETPIPE_SZ, 0);
        asoundrc = $"pcm.!default {{ type file slave.pcm \"null\" file \"{pipe}\" format \"raw\" }}\nctl.!default {{ type hw card 0 }}\n";
    }

    /// <summary>The pipe holds nearly all it can (the device writes in blocks, so a block's room can stay
    /// free) and has not moved for half a second: the device's thread is blocked in its write.</summary>
    public bool stalled
    {
        get
        {
            int before = Queued();
            if (before < m_Capacity / 2) return false;
            Thread.Sleep(500);
            return Queued() == before;
        }
    }

    int Queued()
    {
        int queued = 0;
        return ioctl(m_Fd, FIONREAD, ref queued) == 0 ? queued : -1;
    }

    public void Dispose() => close(m_Fd);

    [DllImport("libc", SetLastError = true)] static extern int mkfifo(string path, int mode);
    [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] static extern int fcntl(int fd, int cmd, int arg);
    [DllImport("libc", SetLastError = true)] static extern int ioctl(int fd, int request, ref int value);
}
