using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Plorbix.Engine;

/// <summary>
/// Opening the files of the data folder, which anyone can replace: a named pipe would hold the game in
/// its open or its read forever, a link to a device never ends, a folder cannot be written. Only regular
/// files are read or written; anything else is reported (and can be set aside by name, never opened).
/// On Linux the checks are made on the opened file itself, opened without waiting.
/// </summary>
public static class DataFile
{
    /// <summary>Why <paramref name="path"/> is not a file the game can use ("it is a named pipe"), or null (a regular file, or nothing there).</summary>
    public static string? NotRegular(string path)
    {
        if (Posix.Available)
        {
            var kind = Posix.KindOfPath(path);
            return kind is null or Posix.Regular ? null : Posix.Describe(kind.Value);
        }
        return Directory.Exists(path) ? "it is a folder" : null;
    }

    /// <summary>
    /// The whole file, or null when there is none. A file that is not regular, or longer than
    /// <paramref name="max"/> bytes, is not read: <paramref name="problem"/> says why.
    /// </summary>
    /// <exception cref="IOException">reading failed</exception>
    /// <exception cref="UnauthorizedAccessException">the file may not be read</exception>
    public static byte[]? Read(string path, long max, out string? problem)
    {
        problem = null;
        FileStream fs;
        if (Posix.Available)
        {
            var handle = Posix.Open(path, Posix.O_RDONLY, out int errno);
            if (handle is null)
            {
                if (errno == Posix.ENOENT) return null;
                throw Posix.Error(errno, path);
            }
            if (Posix.Kind(handle) is { } kind && kind != Posix.Regular)
            {
                handle.Dispose();
                problem = Posix.Describe(kind);
                return null;
            }
            fs = new FileStream(handle, FileAccess.Read, 1);
        }
        else
        {
            if (Directory.Exists(path)) { problem = "it is a folder"; return null; }
            if (!File.Exists(path)) return null;
            fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
        }
        using (fs)
        {
            long length = fs.Length;
            if (length > max) { problem = $"it is {length} bytes long, far more than it should be"; return null; }
            using var ms = new MemoryStream((int)Math.Max(0, length));
            var buffer = new byte[81920];
            int n;
            while ((n = fs.Read(buffer, 0, buffer.Length)) > 0)
            {
                ms.Write(buffer, 0, n);
                if (ms.Length > max) { problem = "it grew past what it should hold while read"; return null; }
            }
            return ms.ToArray();
        }
    }

    /// <summary>
    /// Moves what stands at <paramref name="path"/> (a file of any kind, a link, a folder) to a fresh name
    /// beside it, "NAME.unusable-TIME", without opening it; returns the new name.
    /// </summary>
    /// <exception cref="IOException">it cannot be moved</exception>
    /// <exception cref="UnauthorizedAccessException">it cannot be moved</exception>
    public static string SetAside(string path)
    {
        var stamp = path + ".unusable-" + DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var aside = stamp;
        for (int n = 1; Exists(aside); n++) aside = stamp + "-" + n;
        if (Directory.Exists(path) && !IsLink(path)) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: false);
        return aside;
    }

    static bool IsLink(string path) => new FileInfo(path).LinkTarget is not null;
    static bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    /// <summary>
    /// Opens <paramref name="path"/> for appending, made when missing. On Linux every write lands at the
    /// file's end at that moment, whoever else appends to it; a file that is not regular is not used.
    /// </summary>
    internal static (SafeFileHandle? handle, string? problem) OpenAppend(string path)
    {
        if (Posix.Available)
        {
            var handle = Posix.Open(path, Posix.O_WRONLY | Posix.O_APPEND | Posix.O_CREAT, out int errno);
            // A pipe nobody reads says "no such device" to an open that does not wait; a folder says what it is.
            if (handle is null) return (null, errno == Posix.ENXIO ? "it is a named pipe or a socket" : errno == Posix.EISDIR ? "it is a folder" : Posix.Error(errno, path).Message);
            if (Posix.Kind(handle) is { } kind && kind != Posix.Regular)
            {
                handle.Dispose();
                return (null, Posix.Describe(kind));
            }
            return (handle, null);
        }
        if (Directory.Exists(path)) return (null, "it is a folder");
        try { return (File.OpenHandle(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete), null); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return (null, e.Message); }
    }

    /// <summary>True when the name still leads to the file open as <paramref name="handle"/> (nobody has moved it away).</summary>
    internal static bool StillAt(SafeFileHandle handle, string path)
    {
        if (!Posix.Available) return File.Exists(path);
        var a = Posix.Identity(handle);
        var b = Posix.IdentityOfPath(path);
        return a is not null && a == b;
    }

    /// <summary>
    /// Holds the file's lock among all processes (not only this one) until <see cref="Unlock"/>: whoever turns
    /// a shared file over holds it, so two games never both move it. Waits at most a short while (the holder
    /// only renames and reopens); false when it could not be had, or where there is no such lock.
    /// </summary>
    internal static bool Lock(SafeFileHandle handle)
    {
        if (!Posix.Available) return false;
        for (int i = 0; i < 200; i++)
        {
            if (Posix.Flock(handle, Posix.LOCK_EX | Posix.LOCK_NB)) return true;
            Thread.Sleep(1);
        }
        return false;
    }

    internal static void Unlock(SafeFileHandle handle)
    {
        if (Posix.Available) Posix.Flock(handle, Posix.LOCK_UN);
    }

    /// <summary>The few system calls .NET does not offer: an open that never waits, a file's kind and identity, its lock.</summary>
    static class Posix
    {
        public const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_NOCTTY = 0x100, O_APPEND = 0x400, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
        public const int ENOENT = 2, ENXIO = 6, EACCES = 13, EISDIR = 21;
        public const int Regular = 0x8000;
        const int AT_FDCWD = -100, AT_SYMLINK_NOFOLLOW = 0x100, AT_EMPTY_PATH = 0x1000;
        const uint STATX_TYPE = 1, STATX_INO = 0x100;

        // The flags above are those of Linux on x86-64 and ARM alike; other systems keep the managed path.
        public static readonly bool Available = OperatingSystem.IsLinux() && Probe();

        static bool Probe()
        {
            try { return KindOfPath("/") == 0x4000; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
        }

        [DllImport("libc.so.6", EntryPoint = "open", SetLastError = true)]
        static extern int open(byte[] path, int flags, int mode);

        public const int LOCK_EX = 2, LOCK_NB = 4, LOCK_UN = 8;

        [DllImport("libc.so.6", EntryPoint = "flock", SetLastError = true)]
        static extern int flock(int fd, int operation);

        public static bool Flock(SafeFileHandle handle, int operation)
        {
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return flock((int)handle.DangerousGetHandle(), operation) == 0;
            }
            finally { if (added) handle.DangerousRelease(); }
        }

        [DllImport("libc.so.6", EntryPoint = "statx", SetLastError = true)]
        static extern int statx(int dirfd, byte[] path, int flags, uint mask, byte[] buffer);

        static byte[] Native(string path) => Encoding.UTF8.GetBytes(path + "\0");

        public static SafeFileHandle? Open(string path, int flags, out int errno)
        {
            int fd = open(Native(path), flags | O_NONBLOCK | O_CLOEXEC | O_NOCTTY, 0x1A4 /* 0644 */);
            errno = fd < 0 ? Marshal.GetLastPInvokeError() : 0;
            return fd < 0 ? null : new SafeFileHandle(fd, ownsHandle: true);
        }

        public static Exception Error(int errno, string path)
        {
            var text = $"{Marshal.GetPInvokeErrorMessage(errno)}: '{path}'";
            return errno == EACCES ? new UnauthorizedAccessException(text) : new IOException(text);
        }

        // struct statx: the mode is a 16-bit field at byte 28, the inode number a 64-bit one at byte 32,
        // the device at bytes 136 and 140; the same on every Linux.
        static byte[]? Stat(int dirfd, string path, int flags)
        {
            var buffer = new byte[256];
            return statx(dirfd, Native(path), flags, STATX_TYPE | STATX_INO, buffer) == 0 ? buffer : null;
        }

        static byte[]? Stat(SafeFileHandle handle)
        {
            bool added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return Stat((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH);
            }
            finally { if (added) handle.DangerousRelease(); }
        }

        public static int? Kind(SafeFileHandle handle) => Stat(handle) is { } b ? BitConverter.ToUInt16(b, 28) & 0xF000 : null;

        /// <summary>The kind of what the name names, a link itself and not what it leads to being reported as a link.</summary>
        public static int? KindOfPath(string path)
        {
            // A link is followed: one to a device is what it leads to that counts.
            var b = Stat(AT_FDCWD, path, 0) ?? Stat(AT_FDCWD, path, AT_SYMLINK_NOFOLLOW);
            return b is null ? null : BitConverter.ToUInt16(b, 28) & 0xF000;
        }

        public static (ulong ino, ulong dev)? Identity(SafeFileHandle handle) => Stat(handle) is { } b ? Id(b) : null;
        public static (ulong ino, ulong dev)? IdentityOfPath(string path) => Stat(AT_FDCWD, path, 0) is { } b ? Id(b) : null;
        static (ulong, ulong) Id(byte[] b) => (BitConverter.ToUInt64(b, 32), ((ulong)BitConverter.ToUInt32(b, 136) << 32) | BitConverter.ToUInt32(b, 140));

        public static string Describe(int kind) => kind switch
        {
            0x4000 => "it is a folder",
            0x1000 => "it is a named pipe",
            0xC000 => "it is a socket",
            0x2000 or 0x6000 => "it is a device",
            0xA000 => "it is a link that leads nowhere",
            _ => "it is not a regular file",
        };
    }
}
