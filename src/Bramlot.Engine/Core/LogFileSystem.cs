using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Microsoft.Win32.SafeHandles;

namespace Bramlot.Engine.Core;

/// <summary>
/// What the log file needs from the operating system, in one place: opening it for appending
/// without following a symbolic link at its last component and without blocking on anything
/// that is not a regular file; telling whether a path still names an open file; and the lock
/// that copies of the game sharing the file take to rotate it.
/// </summary>
/// <remarks>
/// On Linux this goes through libc (<see cref="LinuxFiles"/>: open with O_NOFOLLOW | O_NONBLOCK, statx, flock), the only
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
    [SupportedOSPlatform("linux")]
    private static string NotRegular(int type) => type switch
    {
        LinuxFiles.TypeSymbolicLink => SymbolicLink,
        LinuxFiles.TypeFifo => "it is a FIFO, not a regular file",
        LinuxFiles.TypeCharacterDevice => "it is a character device, not a regular file",
        LinuxFiles.TypeDirectory => Folder,
        LinuxFiles.TypeBlockDevice => "it is a block device, not a regular file",
        LinuxFiles.TypeSocket => "it is a socket, not a regular file",
        _ => "it is not a regular file",
    };

    private static FileStream Stream(SafeFileHandle handle) => new(handle, FileAccess.Write, bufferSize: 0);

    [SupportedOSPlatform("linux")]
    private static class Linux
    {
        private const int WriteOnly = 0x1;
        private const int Create = 0x40;
        private const int NoControllingTerminal = 0x100;
        private const int Append = 0x400;
        private const int NonBlocking = 0x800;
        private const int CloseOnExec = 0x80000;

        private const int LockExclusive = 2;
        private const int LockNoWait = 4;
        private const int LockRelease = 8;

        private const int NoSuchFile = 2;
        private const int NoDeviceOrAddress = 6;
        private const int IsAFolder = 21;
        private const int TooManyLinks = 40;

        // O_NOFOLLOW differs between architectures: 0400000 in the generic table, 0100000 on
        // Arm and PowerPC.
        private static readonly int noFollow = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 or Architecture.Armv6 or Architecture.Ppc64le
            ? 0x8000
            : 0x20000;

        public static bool Available => LinuxFiles.Available;

        public static FileStream? OpenForAppend(string path, out string? error)
        {
            error = null;

            // Looked at first only to name what is there: the open below is what holds, whatever
            // changes in between.
            var buffer = new byte[LinuxFiles.StatxSize];
            if (LinuxFiles.TryStat(path, followLinks: false, buffer) && LinuxFiles.Type(buffer) != LinuxFiles.TypeRegular)
            {
                error = NotRegular(LinuxFiles.Type(buffer));
                return null;
            }

            // Mode 0600: the log names the player's folders and settings.
            var fd = LinuxFiles.Open(LinuxFiles.Utf8(path), WriteOnly | Create | Append | NonBlocking | NoControllingTerminal | CloseOnExec | noFollow, 0x180);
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
            if (!LinuxFiles.TryStat(fd, buffer) || LinuxFiles.Type(buffer) != LinuxFiles.TypeRegular)
            {
                error = NotRegular(LinuxFiles.Type(buffer));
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
            var open = new byte[LinuxFiles.StatxSize];
            var named = new byte[LinuxFiles.StatxSize];
            return WithDescriptor(stream, fd => LinuxFiles.TryStat(fd, open) ? 0 : -1) == 0
                && LinuxFiles.TryStat(path, followLinks: false, named)
                && LinuxFiles.SameFile(open, named);
        }

        public static bool TryLock(FileStream stream) => WithDescriptor(stream, fd => LinuxFiles.Flock(fd, LockExclusive | LockNoWait)) == 0;

        public static void Unlock(FileStream stream) => WithDescriptor(stream, fd => LinuxFiles.Flock(fd, LockRelease));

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
