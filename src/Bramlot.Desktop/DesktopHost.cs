using System.Diagnostics;
using Bramlot.Desktop.Platform;
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;

namespace Bramlot.Desktop;

/// <summary>
/// Runs an engine in the desktop window: the real clock lives here and feeds each frame's
/// delta to <see cref="GameEngine.Tick"/>. Between frames it answers F11 (full screen) and
/// F12 (screenshot), and it stops when the window is closed, the game quits, or the frames
/// asked for have run.
/// </summary>
public sealed class DesktopHost
{
    private static readonly Key[] keys = Enum.GetValues<Key>();
    private static readonly MouseButton[] mouseButtons = Enum.GetValues<MouseButton>();

    private readonly GameEngine engine;
    private readonly RaylibWindow window;
    private readonly DesktopOptions options;
    private readonly TextWriter errors;

    /// <summary>Creates a host for <paramref name="engine"/> drawing into the open <paramref name="window"/>.</summary>
    public DesktopHost(GameEngine engine, RaylibWindow window, DesktopOptions options, TextWriter errors)
    {
        this.engine = engine;
        this.window = window;
        this.options = options;
        this.errors = errors;
    }

    private volatile bool quitRequested;

    /// <summary>Frames run so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Runs frames until the game ends; returns the process exit code (0, or 1 when the asked-for screenshot failed).</summary>
    public int Run()
    {
        var clock = Stopwatch.StartNew();
        var last = clock.ElapsedTicks;
        while (!window.CloseRequested && !engine.Application.IsQuitRequested && !quitRequested)
        {
            var now = clock.ElapsedTicks;
            var delta = (float)((now - last) / (double)Stopwatch.Frequency);
            last = now;

            // The pacing goes by the clock either way; only the game's own time may be fixed.
            engine.Tick(options.FixedDelta ?? delta);
            window.PaceFrame(delta, engine.RenderSettings.FrameRateLimit);
            Frames++;
            if (Frames == 1)
            {
                engine.Log.Info(nameof(DesktopHost), "First frame presented " + ProcessFigures.SinceStart());
            }

            // The frame has been presented: its pixels can be read back now.
            if (options.Frames is { } frames && Frames >= frames)
            {
                return options.ScreenshotPath is { } path ? SaveAsked(path) : 0;
            }

            var input = engine.Input;
            if (options.LogPresses)
            {
                LogPresses(input);
            }

            // Keys and a gamepad hide the pointer; the mouse used brings it back at once.
            window.SetPointerHidden(input.ShouldHidePointer);

            if (input.IsKeyPressed(Key.F12))
            {
                SaveTimestamped();
            }

            if (input.IsKeyPressed(Key.F11))
            {
                window.ToggleFullScreen();
            }
        }

        return 0;
    }

    /// <summary>
    /// Ends <see cref="Run"/> after the frame in progress, as closing the window does. Safe to
    /// call from any thread (a signal handler's, for one).
    /// </summary>
    public void RequestQuit() => quitRequested = true;

    /// <summary>Seconds since the operating system started this process (the runtime's own start-up included).</summary>
    public static double SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return (DateTime.Now - process.StartTime).TotalSeconds;
    }

    private void LogPresses(InputState input)
    {
        foreach (var key in keys)
        {
            if (key != Key.None && input.IsKeyPressed(key))
            {
                engine.Log.Info(nameof(DesktopHost), $"Pressed key {key} in frame {Frames}");
            }
        }

        foreach (var button in mouseButtons)
        {
            if (input.IsMouseButtonPressed(button))
            {
                engine.Log.Info(nameof(DesktopHost), $"Pressed mouse {button} in frame {Frames}");
            }
        }
    }

    private int SaveAsked(string path)
    {
        if (Screenshots.Save(path, out var error))
        {
            engine.Log.Info(nameof(DesktopHost), "Screenshot saved to " + LogText.Escape(Path.GetFullPath(path)));
            return 0;
        }

        errors.WriteLine("bramlot: " + LogText.Escape(error));
        return 1;
    }

    // The folder comes from the environment (XDG_PICTURES_DIR, the profile's folders) or the
    // command line: its text is escaped in every line that names it.
    private void SaveTimestamped()
    {
        if (DesktopPlatform.Current.Folders.ScreenshotsFolder is not { } folder)
        {
            engine.Log.Warning(nameof(DesktopHost), "Cannot save a screenshot: there is no home folder to keep it in (set HOME or XDG_PICTURES_DIR; on Windows, USERPROFILE).");
            return;
        }

        var path = Path.Combine(folder, Screenshots.TimestampedName(DateTime.Now));
        if (Screenshots.Save(path, out var error))
        {
            engine.Log.Info(nameof(DesktopHost), "Screenshot saved to " + LogText.Escape(path));
        }
        else
        {
            engine.Log.Warning(nameof(DesktopHost), LogText.Escape(error));
        }
    }
}
