using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Bramlot.Engine.Core;

/// <summary>
/// What the log file needs from the operating system, in one place: opening it for appending
/// without following a symbolic link at its last component and without blocking on anything
/// that is not a regular file; telling whether a path still names an open file; and the lock
/// that copies of the game sharing the file take to rotate it.
/// </summary>
/// <remarks>
/// On Linux this goes through libc (open with O_NOFOLLOW | O_NONBLOCK, statx, flock), the only
/// way to look at a path and open it as one step. Elsewhere it uses .NET's own calls, which
/// check the path first and open it after: a port that wants the same guarantee replaces the
/// portable branch here and nothing else.
/// </remarks>
internal static class LogFileSystem
{
    private const string SymbolicLink = "it is a symbolic link, which the game does not follow";
    private const string Folder = "it is a folder, not a regular file";

    /// <summary>
    /// Opens <paramref name="path"/> for appending, creating it (readable and writable by its
    /// owner only) when missing. Refuses, without blocking and without reading it, a symbolic
    /// link, a folder, a FIFO, a device or a socket.
    /// </summary>
    /// <returns>An unbuffered stream whose every write lands at the end of the file, or null with <paramref name="error"/>.</returns>
    public static FileStream? OpenForAppend(string path, out string? error)
    {
        if (OperatingSystem.IsLinux() && Linux.Available)
        {
            return Linux.OpenForAppend(path, out error);
        }

        return Portable.OpenForAppend(path, out error);
    }

    /// <summary>Whether <paramref name="path"/> still names the file <paramref name="stream"/> writes (false once another copy of the game rotated it away).</summary>
    public static bool IsSameFile(FileStream stream, string path)
    {
        if (OperatingSystem.IsLinux() && Linux.Available)
        {
            return Linux.IsSameFile(stream, path);
        }

        return Portable.IsSameFile(stream, path);
    }

    /// <summary>
    /// Takes the rotation lock on the file <paramref name="stream"/> writes without waiting;
    /// false when another copy of the game (or another sink of this one) holds it. Writing is
    /// never held up by it.
    /// </summary>
    public static bool TryLock(FileStream stream)
    {
        if (OperatingSystem.IsLinux() && Linux.Available)
        {
            return Linux.TryLock(stream);
        }

        return Portable.TryLock(stream);
    }

    /// <summary>Gives back the lock <see cref="TryLock"/> took.</summary>
    public static void Unlock(FileStream stream)
    {
        if (OperatingSystem.IsLinux() && Linux.Available)
        {
            Linux.Unlock(stream);
        }
        else
        {
            Portable.Unlock(stream);
        }
    }

    /// <summary>Why a path that is no regular file is refused, in the words of a warning.</summary>
    private static string NotRegular(int type) => type switch
    {
        Linux.TypeSymbolicLink => SymbolicLink,
        Linux.TypeFifo => "it is a FIFO, not a regular file",
        Linux.TypeCharacterDevice => "it is a character device, not a regular file",
        Linux.TypeDirectory => Folder,
        Linux.TypeBlockDevice => "it is a block device, not a regular file",
        Linux.TypeSocket => "it is a socket, not a regular file",
        _ => "it is not a regular file",
    };

    private static FileStream Stream(SafeFileHandle handle) => new(handle, FileAccess.Write, bufferSize: 0);

    private static class Linux
    {
        public const int TypeMask = 0xF000;
        public const int TypeFifo = 0x1000;
        public const int TypeCharacterDevice = 0x2000;
        public const int TypeDirectory = 0x4000;
        public const int TypeBlockDevice = 0x6000;
        public const int TypeRegular = 0x8000;
        public const int TypeSymbolicLink = 0xA000;
        public const int TypeSocket = 0xC000;

        private const int WriteOnly = 0x1;
        private const int Create = 0x40;
        private const int NoControllingTerminal = 0x100;
        private const int Append = 0x400;
        private const int NonBlocking = 0x800;
        private const int CloseOnExec = 0x80000;

        private const int AtCurrentFolder = -100;
        private const int AtSymbolicLinkNoFollow = 0x100;
        private const int AtEmptyPath = 0x1000;
        private const uint WantTypeModeInode = 0x1 | 0x2 | 0x100;

        private const int LockExclusive = 2;
        private const int LockNoWait = 4;
        private const int LockRelease = 8;

        private const int NoSuchFile = 2;
        private const int NoDeviceOrAddress = 6;
        private const int IsAFolder = 21;
        private const int TooManyLinks = 40;

        // struct statx is laid out the same on every architecture: stx_mode is a u16 at 28,
        // stx_ino a u64 at 32, stx_dev_major and stx_dev_minor u32 at 136 and 140.
        private const int StatxSize = 256;

        // O_NOFOLLOW differs between architectures: 0400000 in the generic table, 0100000 on
        // Arm and PowerPC.
        private static readonly int noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le
            ? 0x8000
            : 0x20000;

        private static readonly Lazy<bool> available = new(Probe);

        /// <summary>False when this libc lacks one of the calls (statx came with glibc 2.28): the portable branch is used then.</summary>
        public static bool Available => available.Value;

        public static FileStream? OpenForAppend(string path, out string? error)
        {
            error = null;
            var name = Utf8(path);

            // Looked at first only to name what is there: the open below is what holds, whatever
            // changes in between.
            var buffer = new byte[StatxSize];
            if (Statx(AtCurrentFolder, name, AtSymbolicLinkNoFollow, WantTypeModeInode, buffer) == 0 && Type(buffer) != TypeRegular)
            {
                error = NotRegular(Type(buffer));
                return null;
            }

            // Mode 0600: the log names the player's folders and settings.
            var fd = Open(name, WriteOnly | Create | Append | NonBlocking | NoControllingTerminal | CloseOnExec | noFollow, 0x180);
            if (fd < 0)
            {
                var errno = Marshal.GetLastPInvokeError();
                error = errno switch
                {
                    TooManyLinks => SymbolicLink,
                    NoDeviceOrAddress => "it is a FIFO or a socket, not a regular file",
                    IsAFolder => Folder,
                    NoSuchFile => "its folder is missing",
                    _ => Marshal.GetPInvokeErrorMessage(errno),
                };
                return null;
            }

            var handle = new SafeFileHandle(fd, ownsHandle: true);
            if (Statx(fd, [0], AtEmptyPath, WantTypeModeInode, buffer) != 0 || Type(buffer) != TypeRegular)
            {
                error = NotRegular(Type(buffer));
                handle.Dispose();
                return null;
            }

            try
            {
                return Stream(handle);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                handle.Dispose();
                error = e.Message;
                return null;
            }
        }

        public static bool IsSameFile(FileStream stream, string path)
        {
            var open = new byte[StatxSize];
            var named = new byte[StatxSize];
            return WithDescriptor(stream, fd => Statx(fd, [0], AtEmptyPath, WantTypeModeInode, open)) == 0
                && Statx(AtCurrentFolder, Utf8(path), AtSymbolicLinkNoFollow, WantTypeModeInode, named) == 0
                && open.AsSpan(32, 8).SequenceEqual(named.AsSpan(32, 8))
                && open.AsSpan(136, 8).SequenceEqual(named.AsSpan(136, 8));
        }

        public static bool TryLock(FileStream stream) => WithDescriptor(stream, fd => Flock(fd, LockExclusive | LockNoWait)) == 0;

        public static void Unlock(FileStream stream) => WithDescriptor(stream, fd => Flock(fd, LockRelease));

        private static int Type(byte[] statx) => (statx[28] | (statx[29] << 8)) & TypeMask;

        private static byte[] Utf8(string path)
        {
            var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
            Encoding.UTF8.GetBytes(path, bytes);
            return bytes;
        }

        private static int WithDescriptor(FileStream stream, Func<int, int> call)
        {
            var handle = stream.SafeFileHandle;
            var added = false;
            try
            {
                handle.DangerousAddRef(ref added);
                return call((int)handle.DangerousGetHandle());
            }
            finally
            {
                if (added)
                {
                    handle.DangerousRelease();
                }
            }
        }

        private static bool Probe()
        {
            try
            {
                // Only whether the calls exist: a bad descriptor answers at once, and so does the current folder.
                _ = Flock(-1, LockRelease);
                return Statx(AtCurrentFolder, [(byte)'.', 0], 0, WantTypeModeInode, new byte[StatxSize]) == 0;
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return false;
            }
        }

        [DllImport("libc", EntryPoint = "open", SetLastError = true)]
        private static extern int Open(byte[] path, int flags, int mode);

        [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
        private static extern int Statx(int folder, byte[] path, int flags, uint mask, byte[] statx);

        [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
        private static extern int Flock(int fd, int operation);
    }

    private static class Portable
    {
        // The lock is a byte far past anything the log will ever hold, so that where locks
        // are mandatory (Windows) it never holds up another copy's writes.
        private const long LockOffset = long.MaxValue - 1;

        public static FileStream? OpenForAppend(string path, out string? error)
        {
            error = null;
            try
            {
                var info = new FileInfo(path);
                if (info.LinkTarget is not null)
                {
                    error = SymbolicLink;
                    return null;
                }

                if (Directory.Exists(path))
                {
                    error = Folder;
                    return null;
                }

                var options = new FileStreamOptions
                {
                    Mode = FileMode.Append,
                    Access = FileAccess.Write,

                    // A second copy of the game (or `tail -f`) may use the file; Delete lets
                    // either of them rename it when rotating.
                    Share = FileShare.ReadWrite | FileShare.Delete,
                    BufferSize = 0,
                };
                if (!OperatingSystem.IsWindows())
                {
                    options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
                }

                var stream = new FileStream(path, options);
                if ((File.GetAttributes(stream.SafeFileHandle) & (FileAttributes.Device | FileAttributes.Directory)) != 0)
                {
                    stream.Dispose();
                    error = "it is not a regular file";
                    return null;
                }

                return stream;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                error = e.Message;
                return null;
            }
        }

        public static bool IsSameFile(FileStream stream, string path)
        {
            try
            {
                var info = new FileInfo(path);
                return info.Exists
                    && info.LinkTarget is null
                    && info.Length == stream.Length
                    && info.LastWriteTimeUtc == File.GetLastWriteTimeUtc(stream.SafeFileHandle);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }
        }

        public static bool TryLock(FileStream stream)
        {
            if (OperatingSystem.IsMacOS())
            {
                // No region locks there: the check that the path still names the open file is
                // what keeps two copies from rotating twice.
                return true;
            }

            try
            {
                stream.Lock(LockOffset, 1);
                return true;
            }
            catch (Exception e) when (e is IOException or PlatformNotSupportedException)
            {
                return false;
            }
        }

        public static void Unlock(FileStream stream)
        {
            if (OperatingSystem.IsMacOS())
            {
                return;
            }

            try
            {
                stream.Unlock(LockOffset, 1);
            }
            catch (Exception e) when (e is IOException or PlatformNotSupportedException)
            {
                // Closing the file gives the lock back all the same.
            }
        }
    }
}
