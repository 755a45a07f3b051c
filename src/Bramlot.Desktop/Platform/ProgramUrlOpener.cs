using System.ComponentModel;
using System.Diagnostics;
using Bramlot.Engine.Core;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// Opens web addresses by starting a program with the address as its only argument, never
/// through a shell: <c>xdg-open</c> on Linux, <c>open</c> on macOS.
/// </summary>
public sealed class ProgramUrlOpener : IUrlOpener
{
    private readonly string program;

    /// <summary>Creates an opener that starts <paramref name="program"/> (looked up on PATH, or a path).</summary>
    public ProgramUrlOpener(string program)
    {
        ArgumentException.ThrowIfNullOrEmpty(program);
        this.program = program;
    }

    /// <summary>
    /// Starts the program and does not wait for it. Returns false, without throwing, when
    /// the program is missing or cannot start, or when the address is not an absolute http
    /// or https address.
    /// </summary>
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

        // The escaped absolute form has no spaces and starts with the scheme, so the program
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
