using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Versioning;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Keeps ALSA's own error printing off the player's terminal. On a machine without a sound card
/// opening the device makes libasound print some thirty lines of configuration errors; the game
/// says what happened in one warning of its own instead.
/// </summary>
[SupportedOSPlatform("linux")]
internal static unsafe partial class AlsaQuiet
{
    private static bool installed;

    /// <summary>Installs a handler that drops ALSA's messages; harmless when libasound is missing.</summary>
    public static void Install()
    {
        if (installed)
        {
            return;
        }

        installed = true;
        try
        {
            _ = SetErrorHandler(&Ignore);
        }
        catch (DllNotFoundException)
        {
            // No ALSA: nothing will print.
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    // ALSA calls this with printf-style variable arguments; the fixed ones are all a handler that
    // prints nothing needs to accept.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format)
    {
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetErrorHandler(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void> handler);
}
