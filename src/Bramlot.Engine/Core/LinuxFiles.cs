using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Bramlot.Engine.Core;

/// <summary>
/// The few C library calls the engine makes on Linux, all about files: looking at a path or an
/// open file without opening or reading it (statx), opening without following a link or
/// blocking (open), the advisory lock (flock) and the user's id. Nowhere else does the engine
/// call into native code; every caller checks the system and <see cref="Available"/> and keeps a
/// portable way (the build refuses a call that does not check the system first).
/// </summary>
[SupportedOSPlatform("linux")]
internal static class LinuxFiles
{
    public const int AtCurrentFolder = -100;
    public const int AtSymbolicLinkNoFollow = 0x100;
    public const int AtEmptyPath = 0x1000;

    /// <summary>statx's wish for the type and mode, the owner, the size and the inode.</summary>
    public const uint WantBasics = 0x7ff;

    /// <summary>Bytes of struct statx, which is laid out the same on every architecture.</summary>
    public const int StatxSize = 256;

    public const int TypeMask = 0xF000;
    public const int TypeFifo = 0x1000;
    public const int TypeCharacterDevice = 0x2000;
    public const int TypeDirectory = 0x4000;
    public const int TypeBlockDevice = 0x6000;
    public const int TypeRegular = 0x8000;
    public const int TypeSymbolicLink = 0xA000;
    public const int TypeSocket = 0xC000;

    private static readonly Lazy<bool> available = new(Probe);

    /// <summary>False off Linux, or when this libc lacks one of the calls (statx came with glibc 2.28).</summary>
    public static bool Available => OperatingSystem.IsLinux() && available.Value;

    /// <summary>stx_uid: a u32 at 20.</summary>
    public static uint Owner(byte[] statx) => BitConverter.ToUInt32(statx, 20);

    /// <summary>stx_mode: a u16 at 28, the type bits and the permission bits.</summary>
    public static int Mode(byte[] statx) => statx[28] | (statx[29] << 8);

    /// <summary>The type bits of stx_mode.</summary>
    public static int Type(byte[] statx) => Mode(statx) & TypeMask;

    /// <summary>stx_size: a u64 at 40.</summary>
    public static long Size(byte[] statx) => BitConverter.ToInt64(statx, 40);

    /// <summary>Whether two statx results name the same file: stx_ino (a u64 at 32) and stx_dev_major/minor (u32s at 136 and 140).</summary>
    public static bool SameFile(byte[] a, byte[] b) =>
        a.AsSpan(32, 8).SequenceEqual(b.AsSpan(32, 8)) && a.AsSpan(136, 8).SequenceEqual(b.AsSpan(136, 8));

    /// <summary>A path as the C library takes it: UTF-8 with a closing zero.</summary>
    public static byte[] Utf8(string path)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(path) + 1];
        Encoding.UTF8.GetBytes(path, bytes);
        return bytes;
    }

    /// <summary>Looks at <paramref name="path"/> (its link itself when <paramref name="followLinks"/> is false); false when nothing can be seen there.</summary>
    public static bool TryStat(string path, bool followLinks, byte[] statx) =>
        Statx(AtCurrentFolder, Utf8(path), followLinks ? 0 : AtSymbolicLinkNoFollow, WantBasics, statx) == 0;

    /// <summary>Looks at the open file <paramref name="fd"/>.</summary>
    public static bool TryStat(int fd, byte[] statx) => Statx(fd, [0], AtEmptyPath, WantBasics, statx) == 0;

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    public static extern int Open(byte[] path, int flags, int mode);

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    public static extern int Flock(int fd, int operation);

    [DllImport("libc", EntryPoint = "getuid")]
    public static extern uint GetUid();

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int folder, byte[] path, int flags, uint mask, byte[] statx);

    private static bool Probe()
    {
        try
        {
            // Only whether the calls exist: a bad descriptor answers at once, and so does the current folder.
            _ = Flock(-1, 8);
            _ = GetUid();
            return Statx(AtCurrentFolder, [(byte)'.', 0], 0, WantBasics, new byte[StatxSize]) == 0;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return false;
        }
    }
}
