using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using System.Text;

namespace Bramlot.Desktop.Platform;

/// <summary>
/// The terminal of the Windows build, which is a windowed program (no console window opens when
/// the player double-clicks it). Started from a terminal it writes to that terminal: it attaches
/// to its parent's console at the start of Main, so --help, simulate and the one-line errors show
/// there, in UTF-8. Started with no terminal at all (from Explorer, a shortcut), what it would have
/// written to stderr is kept, and a start that fails shows it in a message box instead of
/// vanishing without a word.
/// </summary>
[SupportedOSPlatform("windows")]
public sealed partial class WindowsConsole
{
    private const int StdInput = -10;
    private const int StdOutput = -11;
    private const int StdError = -12;
    private const uint AttachParentProcess = unchecked((uint)-1);
    private const uint MessageBoxIconError = 0x10;

    private readonly StringWriter? unseen;

    private WindowsConsole(StringWriter? unseen) => this.unseen = unseen;

    /// <summary>
    /// Connects the standard streams to the terminal the game was started from, when there is
    /// one, and makes the console's output UTF-8. A stream already redirected (to a file, a pipe)
    /// stays where it goes. Call before anything writes to the console.
    /// </summary>
    public static WindowsConsole Attach()
    {
        // A windowed program gets no standard handles of its own, only ones its starter passed
        // (a redirection, a pipe): attaching to the parent's console fills in the missing ones,
        // and the redirected ones are put back in case attaching replaced them.
        var handles = new[] { GetStdHandle(StdInput), GetStdHandle(StdOutput), GetStdHandle(StdError) };
        var attached = false;
        if (Array.Exists(handles, h => !Usable(h)))
        {
            attached = AttachConsole(AttachParentProcess);
            if (attached)
            {
                int[] kinds = [StdInput, StdOutput, StdError];
                for (var i = 0; i < kinds.Length; i++)
                {
                    if (Usable(handles[i]))
                    {
                        _ = SetStdHandle(kinds[i], handles[i]);
                    }
                }
            }
        }

        var hasError = attached || Usable(handles[2]);
        if (!hasError)
        {
            // Nobody would read stderr: it is kept for a message box.
            var kept = new StringWriter();
            Console.SetError(kept);
            return new WindowsConsole(kept);
        }

        // The game's lines carry '×', '…' and names in any language: the console shows UTF-8.
        try
        {
            Console.OutputEncoding = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
        }
        catch (IOException)
        {
            // No console to set the code page of (both streams redirected): the writers are UTF-8 anyway.
        }

        return new WindowsConsole(null);
    }

    /// <summary>
    /// At the end of Main: when nobody saw stderr and the game ended on a fault (a refused option,
    /// no window, a crash), shows what it said in a message box.
    /// </summary>
    public void ShowUnseenErrors(int exitCode)
    {
        var text = unseen?.ToString().Trim();
        if (exitCode != 0 && !string.IsNullOrEmpty(text))
        {
            _ = MessageBoxW(IntPtr.Zero, text, "Bramlot", MessageBoxIconError);
        }
    }

    private static bool Usable(IntPtr handle) => handle != IntPtr.Zero && handle != new IntPtr(-1);

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int kind);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int kind, IntPtr handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("user32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial int MessageBoxW(IntPtr owner, string text, string caption, uint type);
}
