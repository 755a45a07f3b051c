using System.ComponentModel;
using System.Diagnostics;
using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Opens web addresses with the Windows shell's default handler for their scheme (the player's
/// browser): ShellExecute on the address alone, with no arguments and no command line made
/// from text, so the shell sees one http or https address and nothing it could run.
/// </summary>
public sealed class ShellUrlOpener : IUrlOpener
{
    /// <summary>
    /// Hands the address to the shell and does not wait. Returns false, without throwing, for an
    /// address that is not an absolute http or https one, or when the shell refuses it.
    /// </summary>
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (!WebAddress.IsWeb(address))
        {
            return false;
        }

        var start = Start(address);
        try
        {
            using var process = Process.Start(start);

            // The shell gives no process when the handler was already running (a browser's new
            // tab): the address was handed over all the same.
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            return false;
        }
    }

    /// <summary>What is handed to the shell for <paramref name="address"/>: the escaped address as the file to open, and nothing else.</summary>
    internal static ProcessStartInfo Start(Uri address) => new(address.AbsoluteUri)
    {
        UseShellExecute = true,
    };
}
