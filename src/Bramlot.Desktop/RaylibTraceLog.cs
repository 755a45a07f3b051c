using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Bramlot.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop;

/// <summary>
/// raylib's own lines (what it loaded, what failed), routed into the game's log as
/// "[raylib] ..." at their level instead of onto stdout: INFO as info, WARNING as a warning,
/// ERROR and FATAL as errors; DEBUG and TRACE are dropped. Control characters in them (a file
/// name can hold any) are replaced. raylib calls back from whichever thread writes the line, the
/// audio thread included, so everything here is safe from any thread and nothing throws back into
/// native code.
/// </summary>
/// <remarks>
/// The lines are also the only word of a failed window: raylib 5.5 goes on after GLFW fails
/// and crashes inside <c>InitWindow</c>, so while <see cref="OpeningWindow"/> is in force, the
/// lines of that failure are handed to the opener, which must end the process before returning.
/// </remarks>
internal static unsafe class RaylibTraceLog
{
    /// <summary>The source the lines carry in the game's log.</summary>
    public const string Source = "raylib";

    // raylib cuts its own lines at 256 bytes; a shader's compile log can be longer.
    private const int MaxLineBytes = 4096;
    private const string GlfwErrorPrefix = "GLFW: Error: ";
    private const string GlfwDescription = "Description: ";

    // How raylib 5.5 says that GLFW or the platform could not give it a window.
    private static readonly string[] windowFailures =
    [
        "GLFW: Failed to initialize GLFW",
        "GLFW: Failed to initialize Window",
        "PLATFORM: Failed to initialize graphic", // "graphics device" and "graphic device" both occur
    ];

    private static readonly Lock gate = new();
    private static bool installed;
    private static Log? target;
    private static WindowOpening? opening;
    private static int warningsAsInfo;

    /// <summary>
    /// From now on raylib's lines go to <paramref name="log"/> (the callback is installed the first
    /// time). False when the C library's formatter is missing: raylib then prints its warnings
    /// and errors on stdout itself, as it does by default.
    /// </summary>
    public static bool Install(Log log)
    {
        ArgumentNullException.ThrowIfNull(log);
        Volatile.Write(ref target, log);
        lock (gate)
        {
            if (!installed)
            {
                if (!CRuntime.IsAvailable)
                {
                    SetTraceLogLevel(TraceLogLevel.Warning);
                    return false;
                }

                SetTraceLogCallback(&OnTraceLog);
                installed = true;
            }
        }

        // The game's log decides what reaches the terminal and the file: raylib filters only what
        // it would never say to a player.
        SetTraceLogLevel(TraceLogLevel.Info);
        return true;
    }

    /// <summary>
    /// While the scope lasts, a line saying that GLFW could not make the window calls
    /// <paramref name="fail"/> with the reason (GLFW's own description when it gave one); the
    /// caller's <paramref name="fail"/> ends the process, since raylib would crash on return.
    /// GLFW's error lines are kept back meanwhile, as the failure's reason, and written to the
    /// log when the scope ends without one.
    /// </summary>
    public static IDisposable OpeningWindow(Action<string> fail)
    {
        ArgumentNullException.ThrowIfNull(fail);
        var scope = new WindowOpening(fail);
        Volatile.Write(ref opening, scope);
        return scope;
    }

    /// <summary>
    /// While the scope lasts, raylib's warnings go in as info: for calls whose failure the game
    /// reports in a line of its own (no audio device), so that the player sees one warning.
    /// </summary>
    public static IDisposable WarningsAsInfo()
    {
        Interlocked.Increment(ref warningsAsInfo);
        if (!Volatile.Read(ref installed))
        {
            // raylib prints on its own: keep its explanations of the failure off the terminal.
            SetTraceLogLevel(TraceLogLevel.Error);
        }

        return new DemotedWarnings();
    }

    /// <summary>Routes one of raylib's lines, already formatted; the callback's managed half.</summary>
    internal static void Write(TraceLogLevel level, string text)
    {
        if (level < TraceLogLevel.Info || level > TraceLogLevel.Fatal)
        {
            return;
        }

        var line = Clean(text);
        if (Volatile.Read(ref opening) is { } scope && scope.Take(line))
        {
            return;
        }

        var logLevel = level switch
        {
            TraceLogLevel.Info => LogLevel.Info,
            TraceLogLevel.Warning => Volatile.Read(ref warningsAsInfo) > 0 ? LogLevel.Info : LogLevel.Warning,
            _ => LogLevel.Error,
        };
        Volatile.Read(ref target)?.Write(logLevel, Source, line);
    }

    /// <summary>Trailing space cut; a tab or line break becomes a space, any other control character a '?'.</summary>
    internal static string Clean(string text)
    {
        var line = text.AsSpan().TrimEnd();
        var clean = true;
        foreach (var c in line)
        {
            if (char.IsControl(c))
            {
                clean = false;
                break;
            }
        }

        if (clean)
        {
            return line.Length == text.Length ? text : line.ToString();
        }

        return string.Create(line.Length, text, static (chars, source) =>
        {
            source.AsSpan(0, chars.Length).CopyTo(chars);
            for (var i = 0; i < chars.Length; i++)
            {
                if (char.IsControl(chars[i]))
                {
                    chars[i] = chars[i] is '\t' or '\n' or '\r' ? ' ' : '?';
                }
            }
        });
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (level < (int)TraceLogLevel.Info || level > (int)TraceLogLevel.Fatal)
            {
                return;
            }

            Span<byte> buffer = stackalloc byte[MaxLineBytes];
            var length = CRuntime.Format(buffer, format, args);
            Write((TraceLogLevel)level, Encoding.UTF8.GetString(buffer[..length]));
        }
        catch (Exception)
        {
            // Nothing may unwind into raylib: a line that cannot be written is lost.
        }
    }

    private sealed class WindowOpening(Action<string> fail) : IDisposable
    {
        private readonly List<string> glfwErrors = [];
        private bool ended;

        /// <summary>True when the line belongs to the opening (kept back, or the failure itself).</summary>
        public bool Take(string line)
        {
            if (line.StartsWith(GlfwErrorPrefix, StringComparison.Ordinal))
            {
                lock (glfwErrors)
                {
                    if (!ended)
                    {
                        glfwErrors.Add(line);
                        return true;
                    }
                }

                return false;
            }

            foreach (var failure in windowFailures)
            {
                if (line.StartsWith(failure, StringComparison.Ordinal))
                {
                    var reason = Reason(line);
                    lock (glfwErrors)
                    {
                        // They are in the reason: told once, not again as warnings.
                        glfwErrors.Clear();
                    }

                    fail(reason);
                    return true;
                }
            }

            return false;
        }

        public void Dispose()
        {
            _ = Interlocked.CompareExchange(ref opening, null, this);
            string[] kept;
            lock (glfwErrors)
            {
                ended = true;
                kept = [.. glfwErrors];
                glfwErrors.Clear();
            }

            // GLFW complained but the window came up all the same: its words go in as they were.
            foreach (var line in kept)
            {
                Volatile.Read(ref target)?.Write(LogLevel.Warning, Source, line);
            }
        }

        // "GLFW: Error: 65544 Description: X11: Failed to open display :1" says more than
        // "GLFW: Failed to initialize GLFW": the last such description is the reason.
        private string Reason(string failureLine)
        {
            lock (glfwErrors)
            {
                for (var i = glfwErrors.Count - 1; i >= 0; i--)
                {
                    var at = glfwErrors[i].IndexOf(GlfwDescription, StringComparison.Ordinal);
                    if (at >= 0)
                    {
                        return "raylib could not make its window: " + glfwErrors[i][(at + GlfwDescription.Length)..];
                    }
                }
            }

            return "raylib could not make its window: " + failureLine;
        }
    }

    private sealed class DemotedWarnings : IDisposable
    {
        private int disposed;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref disposed, 1) == 0 && Interlocked.Decrement(ref warningsAsInfo) == 0 && !Volatile.Read(ref installed))
            {
                SetTraceLogLevel(TraceLogLevel.Warning);
            }
        }
    }
}
