using System.Globalization;
using System.Buffers.Binary;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bramlot.Desktop.Tests;

/// <summary>The real game started as its own process, and the X tools that reach into its window.</summary>
internal sealed partial class GameProcess : IDisposable
{
    private readonly Process process;
    private readonly System.Text.StringBuilder stderr = new();

    public GameProcess(string workingFolder, IReadOnlyDictionary<string, string>? environment, params string[] args)
        : this(Path.Combine(AppContext.BaseDirectory, "bramlot.dll"), workingFolder, environment, args)
    {
    }

    /// <summary>Starts the game built as <paramref name="game"/> (a bramlot.dll), for a copy of the build made to lack something.</summary>
    public GameProcess(string game, string workingFolder, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = workingFolder,
        };
        start.ArgumentList.Add(game);
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        // Settings and log of a test run stay in its own folder.
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(workingFolder, "config");
        start.Environment["XDG_STATE_HOME"] = Path.Combine(workingFolder, "state");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }

        process = new Process { StartInfo = start };
        process.ErrorDataReceived += (_, e) =>
        {
            lock (stderr)
            {
                stderr.AppendLine(e.Data);
            }
        };
        process.OutputDataReceived += (_, _) => { };
        process.Start();
        process.BeginErrorReadLine();
        process.BeginOutputReadLine();
    }

    public static bool HasXdotool { get; } = Run("xdotool", "version").Code == 0;

    /// <summary>
    /// Copies the built game into <paramref name="folder"/> without the fonts it ships (as a build
    /// on a machine without them would be) and returns the copy's bramlot.dll.
    /// </summary>
    public static string CopyWithoutShippedFonts(string folder)
    {
        var source = AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(source, file);
            if (relative.StartsWith("fonts" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            {
                continue;
            }

            var copy = Path.Combine(folder, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }

        return Path.Combine(folder, "bramlot.dll");
    }

    /// <summary>Sends the game a signal by name ("TERM", "INT", "HUP"), as kill does.</summary>
    public void Signal(string name) => Assert.Equal(0, Run("kill", "-" + name, process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Code);

    /// <summary>What the game wrote to its error stream so far.</summary>
    public string Errors
    {
        get
        {
            lock (stderr)
            {
                return stderr.ToString();
            }
        }
    }

    /// <summary>Waits until the game has written <paramref name="text"/> to its error stream; false when it has not within <paramref name="timeout"/>.</summary>
    public bool WaitForErrors(string text, TimeSpan timeout)
    {
        var deadline = DateTime.UtcNow + timeout;
        while (!Errors.Contains(text, StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > deadline || process.HasExited)
            {
                return Errors.Contains(text, StringComparison.Ordinal);
            }

            Thread.Sleep(20);
        }

        return true;
    }

    /// <summary>Waits for the game to end; returns its exit code, or null when it is still running after <paramref name="timeout"/>.</summary>
    public int? WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            return null;
        }

        process.WaitForExit(); // drains the redirected streams
        return process.ExitCode;
    }

    /// <summary>The game's window, found by its title once it is shown.</summary>
    public string FindWindow()
    {
        // xdotool walks every window of the screen, and gives up with BadWindow when one of
        // another test's games closes under it: such a search is asked again, within the same 20 s.
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        while (true)
        {
            var left = Math.Max(1, (int)Math.Ceiling((deadline - DateTime.UtcNow).TotalSeconds));
            var (code, output) = Run("timeout", left.ToString(CultureInfo.InvariantCulture), "xdotool", "search", "--all", "--sync", "--onlyvisible", "--pid", process.Id.ToString(CultureInfo.InvariantCulture), "--name", "^Bramlot$");
            if (code == 0)
            {
                return output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            }

            Assert.True(output.Contains("BadWindow", StringComparison.Ordinal) && DateTime.UtcNow < deadline && !process.HasExited, $"the game's window did not appear: {output}");
        }
    }

    public void Dispose()
    {
        // Only this game process, started by this test.
        if (!process.HasExited)
        {
            process.Kill();
            process.WaitForExit();
        }

        process.Dispose();
    }

    public static (int Code, string Output) Run(string file, params string[] args)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        try
        {
            using var p = Process.Start(start)!;
            var output = p.StandardOutput.ReadToEndAsync();
            var errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            return (p.ExitCode, output.Result + errors);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            return (-1, e.Message);
        }
    }

    /// <summary>Width and height from a PNG's header.</summary>
    public static (int Width, int Height) PngSize(string path)
    {
        var header = new byte[24];
        using (var file = File.OpenRead(path))
        {
            file.ReadExactly(header);
        }

        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], header[..4]);
        return (BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(header.AsSpan(20)));
    }

    /// <summary>Asks the window to close as a window manager's close button does (WM_DELETE_WINDOW).</summary>
    public static void RequestClose(string window)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        Assert.NotEqual(IntPtr.Zero, display);
        try
        {
            var message = new XClientMessageEvent
            {
                Type = 33, // ClientMessage
                Display = display,
                Window = ulong.Parse(window),
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0),
            };
            Assert.NotEqual(0, XSendEvent(display, message.Window, 0, 0, ref message));
            XFlush(display);
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XSendEvent(IntPtr display, ulong window, int propagate, long eventMask, ref XClientMessageEvent e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    // XClientMessageEvent inside the 192-byte XEvent union, as laid out on 64-bit Linux.
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(8)] public ulong Serial;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(24)] public IntPtr Display;
        [FieldOffset(32)] public ulong Window;
        [FieldOffset(40)] public ulong MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public long Data0;
    }
}
