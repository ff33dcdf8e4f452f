using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace HordeRunner.Engine.Core;

/// <summary>Reads and appends the files of the data folder, which anybody can replace: a pipe there would
/// block the game for ever, a link to /dev/zero would fill the memory, and a link out of the folder would
/// let the game write where it should not. Only regular files are read, never more than a cap, and the
/// files appended to are opened without following links. A refusal is an <see cref="IOException"/>
/// saying why, which the callers already treat as a file that cannot be read.</summary>
public static class DataFile
{
    /// <summary>More than any data file the game writes holds (the largest, the save, stays under a megabyte).</summary>
    public const long DefaultCap = 16L << 20;

    public static byte[] ReadAllBytes(string path, long cap = DefaultCap)
    {
        using var fs = OpenRead(path);
        // A file that grows while read (or lies about its size) is still read no further than the cap.
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int n;
        while ((n = fs.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + n > cap) throw new IOException($"{path} is longer than {cap} bytes");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    public static string ReadAllText(string path, long cap = DefaultCap)
    {
        var bytes = ReadAllBytes(path, cap);
        // As File.ReadAllText: UTF-8 unless a byte order mark says otherwise.
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>The file opened for reading, once it is known to be a regular file (links to one are followed).</summary>
    public static FileStream OpenRead(string path)
    {
        if (!Posix) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        // Non-blocking, so a pipe with no writer opens at once instead of waiting for one.
        int fd = open(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC, 0);
        if (fd < 0) throw Failed(path);
        return Checked(fd, path, FileAccess.Read);
    }

    /// <summary>The file opened to append to, made when missing. A link in its place, or anything but a regular
    /// file, is refused: appending through a link would write outside the data folder.</summary>
    public static FileStream OpenAppend(string path)
    {
        if (!Posix)
        {
            if (new FileInfo(path).LinkTarget != null) throw new IOException(path + " is a symbolic link");
            return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
        }
        int fd = open(path, O_WRONLY | O_APPEND | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, 0b110_100_100);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno == ELOOP) throw new IOException(path + " is a symbolic link; it is not followed");
            throw Failed(path, errno);
        }
        var fs = Checked(fd, path, FileAccess.Write);
        fs.Seek(0, SeekOrigin.End);
        return fs;
    }

    static FileStream Checked(int fd, string path, FileAccess access)
    {
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (!IsRegular(fd)) throw new IOException(path + " is not a regular file (a pipe, a device or a folder)");
            return new FileStream(handle, access, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    // statx's layout is the same on every architecture, unlike stat's: the mode sits at byte 28.
    static bool IsRegular(int fd)
    {
        var buf = new byte[256];
        try
        {
            if (statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, buf) != 0) throw new IOException("cannot tell what kind of file it is");
        }
        // A C library older than statx: the cap on what is read still holds.
        catch (EntryPointNotFoundException) { return true; }
        return (BitConverter.ToUInt16(buf, 28) & S_IFMT) == S_IFREG;
    }

    static IOException Failed(string path) => Failed(path, Marshal.GetLastPInvokeError());

    static IOException Failed(string path, int errno) => errno switch
    {
        ENOENT => new FileNotFoundException("no file " + path, path),
        ENXIO => new IOException(path + " is not a regular file (a pipe with no reader)"),
        _ => new IOException($"cannot open {path}: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    static bool Posix => OperatingSystem.IsLinux();

    const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    // The one flag whose number differs between the architectures the game runs on.
    static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm64 or Architecture.Arm ? 0x8000 : 0x20000;
    const int AT_EMPTY_PATH = 0x1000, STATX_TYPE = 1, S_IFMT = 0xF000, S_IFREG = 0x8000;
    const int ENOENT = 2, ENXIO = 6, ELOOP = 40;

    [DllImport("libc", SetLastError = true)] static extern int open(string path, int flags, int mode);
    [DllImport("libc", SetLastError = true)] static extern int statx(int dirfd, string path, int flags, int mask, byte[] buffer);
}
