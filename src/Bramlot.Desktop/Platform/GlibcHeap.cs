using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// GNU's <c>malloc_trim</c>: gives the pages the C heap holds free back to the system. glibc keeps
/// what the graphics driver and raylib free (textures of megabytes among it) resident otherwise.
/// Looked up by hand, so that a C library without it (musl) only loses the trimming.
/// </summary>
[SupportedOSPlatform("linux")]
internal static unsafe class GlibcHeap
{
    private static readonly delegate* unmanaged[Cdecl]<nuint, int> trim = Find();

    /// <summary>Trims the heap; nothing when the C library has no <c>malloc_trim</c>.</summary>
    public static void ReleaseFreeMemory()
    {
        if (trim != null)
        {
            _ = trim(0);
        }
    }

    private static delegate* unmanaged[Cdecl]<nuint, int> Find() =>
        NativeLibrary.TryLoad("libc.so.6", out var handle) && NativeLibrary.TryGetExport(handle, "malloc_trim", out var address)
            ? (delegate* unmanaged[Cdecl]<nuint, int>)address
            : null;
}
