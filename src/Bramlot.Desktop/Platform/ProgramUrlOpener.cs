using System.ComponentModel;
using System.Diagnostics;

namespace Bramlot.Engine.Core;

/// <summary>
/// Opens web addresses on a Linux desktop by starting <c>xdg-open</c> with the address as
/// its only argument, never through a shell.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly string program;

    /// <summary>Creates an opener that starts <c>xdg-open</c>.</summary>
    public DesktopUrlOpener()
        : this("xdg-open")
    {
    }

    /// <summary>Creates an opener that starts another program the same way.</summary>
    /// <param name="program">The program's name (looked up on PATH) or path.</param>
    public DesktopUrlOpener(string program)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        this.program = program;
    }

    /// <summary>
    /// Starts the program and does not wait for it. Returns false, without throwing, when
    /// the program is missing or cannot start, or when the address is not an absolute http
    /// or https address.
    /// </summary>
    /// <param name="address">The address to open.</param>
    /// <returns>True when the program started.</returns>
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);

        // Checked again here because this class can be used without Application in front of it.
        if (!WebAddress.IsWeb(address))
        {
            return false;
        }

        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
        };

        // The escaped absolute form has no spaces and starts with the scheme, so xdg-open
        // can read it neither as two arguments nor as an option.
        start.ArgumentList.Add(address.AbsoluteUri);
        try
        {
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException or IOException)
        {
            return false;
        }
    }
}
