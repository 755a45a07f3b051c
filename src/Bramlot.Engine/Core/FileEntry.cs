using System.Runtime.InteropServices;

namespace Bramlot.Engine.Core;

/// <summary>What kind of thing a path names.</summary>
public enum FileEntryKind
{
    /// <summary>Nothing is there (or a folder on the way is missing or not a folder).</summary>
    Missing,

    /// <summary>A regular file: the only kind the game reads settings from or writes a log to.</summary>
    RegularFile,

    /// <summary>A folder.</summary>
    Directory,

    /// <summary>A symbolic link (only when links are not followed).</summary>
    SymbolicLink,

    /// <summary>A FIFO, a device, a socket: reading one may block forever or never end.</summary>
    Special,
}

/// <summary>
/// What the file system says of a path, found without opening it (so a FIFO or a device is
/// never read and never blocks): its kind, permissions, owner and size.
/// </summary>
/// <param name="Kind">What the path names.</param>
/// <param name="Permissions">Its Unix permission bits (empty where the system has none).</param>
/// <param name="OwnerId">The owning user's id, or null where the system does not say.</param>
/// <param name="Size">Its size in bytes (0 for anything but a regular file).</param>
public readonly partial record struct FileEntry(FileEntryKind Kind, UnixFileMode Permissions, uint? OwnerId, long Size)
{
    /// <summary>True when other users (its group or anyone) may write into it.</summary>
    public bool OthersMayWrite => (Permissions & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0;

    /// <summary>Looks at <paramref name="path"/> without opening it.</summary>
    /// <param name="path">The path to look at.</param>
    /// <param name="followLinks">Describe what a link points to (true) or the link itself (false).</param>
    /// <returns>What is there; <see cref="FileEntryKind.Missing"/> when nothing is or it cannot be seen.</returns>
    public static FileEntry Of(string path, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && UnixStat.TryStat(path, followLinks, out var entry))
        {
            return entry;
        }

        return Managed(path, followLinks);
    }

    /// <summary>The id of the user this process runs as, or null where the system has no such thing.</summary>
    public static uint? CurrentUserId => OperatingSystem.IsLinux() ? UnixStat.UserId() : null;

    // Without statx: what .NET's own file information tells, which cannot tell a FIFO from an
    // empty file on Unix; on Windows there are no FIFOs, and a device has its attribute.
    private static FileEntry Managed(string path, bool followLinks)
    {
        try
        {
            FileSystemInfo info = new FileInfo(path);
            if (!info.Exists)
            {
                info = new DirectoryInfo(path);
                if (!info.Exists && info.LinkTarget is null)
                {
                    return default;
                }
            }

            if (info.LinkTarget is not null)
            {
                if (!followLinks)
                {
                    return new FileEntry(FileEntryKind.SymbolicLink, default, null, 0);
                }

                info = info.ResolveLinkTarget(returnFinalTarget: true) ?? info;
                if (!info.Exists)
                {
                    return default;
                }
            }

            var mode = OperatingSystem.IsWindows() ? default : info.UnixFileMode;
            if ((info.Attributes & FileAttributes.Directory) != 0)
            {
                return new FileEntry(FileEntryKind.Directory, mode, null, 0);
            }

            if ((info.Attributes & FileAttributes.Device) != 0)
            {
                return new FileEntry(FileEntryKind.Special, mode, null, 0);
            }

            return new FileEntry(FileEntryKind.RegularFile, mode, null, ((FileInfo)info).Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return default;
        }
    }

    // The one place that asks Linux directly: statx has the same layout on every architecture.
    private static partial class UnixStat
    {
        private const int AtCurrentFolder = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const uint BasicStats = 0x7ff;
        private const int FileTypeMask = 0xF000;
        private const int RegularType = 0x8000;
        private const int DirectoryType = 0x4000;
        private const int LinkType = 0xA000;

        private static bool unavailable;

        public static unsafe bool TryStat(string path, bool followLinks, out FileEntry entry)
        {
            entry = default;
            if (unavailable)
            {
                return false;
            }

            var buffer = stackalloc byte[256];
            int result;
            try
            {
                result = Statx(AtCurrentFolder, path, followLinks ? 0 : AtSymlinkNoFollow, BasicStats, buffer);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                unavailable = true;
                return false;
            }

            if (result != 0)
            {
                // Missing, a folder on the way that is not one, or not allowed to look: nothing to use.
                return true;
            }

            var uid = *(uint*)(buffer + 20);
            var mode = *(ushort*)(buffer + 28);
            var size = *(long*)(buffer + 40);
            var kind = (mode & FileTypeMask) switch
            {
                RegularType => FileEntryKind.RegularFile,
                DirectoryType => FileEntryKind.Directory,
                LinkType => FileEntryKind.SymbolicLink,
                _ => FileEntryKind.Special,
            };
            entry = new FileEntry(kind, (UnixFileMode)(mode & 0xFFF), uid, kind == FileEntryKind.RegularFile ? size : 0);
            return true;
        }

        public static uint? UserId()
        {
            try
            {
                return GetUid();
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                return null;
            }
        }

        [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
        private static unsafe partial int Statx(int folder, string path, int flags, uint mask, byte* buffer);

        [LibraryImport("libc", EntryPoint = "getuid")]
        private static partial uint GetUid();
    }
}
