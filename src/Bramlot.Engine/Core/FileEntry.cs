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
public readonly record struct FileEntry(FileEntryKind Kind, UnixFileMode Permissions, uint? OwnerId, long Size)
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
        if (TryLinux(path, followLinks, out var entry))
        {
            return entry;
        }

        return Managed(path, followLinks);
    }

    /// <summary>The id of the user this process runs as, or null where the system has no such thing.</summary>
    public static uint? CurrentUserId => OperatingSystem.IsLinux() && LinuxFiles.Available ? LinuxFiles.GetUid() : null;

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

    // Linux tells the kind of a path without opening it; .NET alone cannot tell a FIFO from an empty file.
    private static bool TryLinux(string path, bool followLinks, out FileEntry entry)
    {
        entry = default;
        if (!OperatingSystem.IsLinux() || !LinuxFiles.Available)
        {
            return false;
        }

        var statx = new byte[LinuxFiles.StatxSize];
        if (!LinuxFiles.TryStat(path, followLinks, statx))
        {
            // Missing, a folder on the way that is not one, or not allowed to look: nothing to use.
            return true;
        }

        var kind = LinuxFiles.Type(statx) switch
        {
            LinuxFiles.TypeRegular => FileEntryKind.RegularFile,
            LinuxFiles.TypeDirectory => FileEntryKind.Directory,
            LinuxFiles.TypeSymbolicLink => FileEntryKind.SymbolicLink,
            _ => FileEntryKind.Special,
        };
        entry = new FileEntry(kind, (UnixFileMode)(LinuxFiles.Mode(statx) & 0xFFF), LinuxFiles.Owner(statx), kind == FileEntryKind.RegularFile ? LinuxFiles.Size(statx) : 0);
        return true;
    }
}
