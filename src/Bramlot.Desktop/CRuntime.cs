using System.Runtime.InteropServices;

namespace Bramlot.Desktop;

/// <summary>
/// The functions of the C library the game needs at the native boundary: <c>vsnprintf</c>,
/// to turn the printf format and <c>va_list</c> raylib hands its trace-log callback into text,
/// and <c>_exit</c>, to end the process at once from inside raylib when going on would crash it.
/// Each system names its C library differently; each is looked up once, by hand, so that a system
/// without one only loses what needs it (glibc's heap trimming is Linux's: see Platform/GlibcHeap).
/// </summary>
internal static unsafe class CRuntime
{
    private static readonly delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> vsnprintf;
    private static readonly delegate* unmanaged[Cdecl]<int, void> exit;

    static CRuntime()
    {
        // The Microsoft C library's C99 vsnprintf is a header inline over a private entry
        // point; the old msvcrt.dll that every Windows has exports _vsnprintf and _exit.
        var (library, format) = OperatingSystem.IsWindows() ? ("msvcrt.dll", "_vsnprintf")
            : OperatingSystem.IsMacOS() ? ("/usr/lib/libSystem.dylib", "vsnprintf")
            : ("libc.so.6", "vsnprintf");
        if (!NativeLibrary.TryLoad(library, out var handle))
        {
            return;
        }

        if (NativeLibrary.TryGetExport(handle, format, out var formatAddress))
        {
            vsnprintf = (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)formatAddress;
        }

        if (NativeLibrary.TryGetExport(handle, "_exit", out var exitAddress))
        {
            exit = (delegate* unmanaged[Cdecl]<int, void>)exitAddress;
        }
    }

    /// <summary>True when both functions were found.</summary>
    public static bool IsAvailable => vsnprintf != null && exit != null;

    /// <summary>
    /// Formats <paramref name="format"/> with the arguments behind <paramref name="args"/> (a
    /// <c>va_list</c> as a C callback receives it) into <paramref name="buffer"/>; returns the
    /// text's length in bytes, cut to fit. The arguments can be read only once.
    /// </summary>
    public static int Format(Span<byte> buffer, sbyte* format, sbyte* args)
    {
        if (vsnprintf == null || buffer.Length < 2)
        {
            return 0;
        }

        fixed (byte* start = buffer)
        {
            // Microsoft's _vsnprintf leaves a cut text unterminated and returns -1; the C99 one
            // returns the uncut length: the terminator is looked for either way.
            start[buffer.Length - 1] = 0;
            _ = vsnprintf(start, (nuint)(buffer.Length - 1), format, args);
            return buffer[..^1].IndexOf((byte)0) is var end and >= 0 ? end : buffer.Length - 1;
        }
    }

    /// <summary>
    /// Flushes the console's streams and ends the process with <paramref name="code"/> at once:
    /// no finalizers, no exit handlers (which would call back into a native library in a broken
    /// state). Falls back to <see cref="Environment.Exit"/> when <c>_exit</c> was not found.
    /// </summary>
    public static void ExitNow(int code)
    {
        try
        {
            Console.Out.Flush();
            Console.Error.Flush();
        }
        catch (IOException)
        {
            // A closed terminal: nothing more can be said anyway.
        }

        if (exit != null)
        {
            exit(code);
        }

        Environment.Exit(code);
    }
}
