using Bramlot.Desktop.Platform;
using Bramlot.Desktop.Rendering;
using Bramlot.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop;

/// <summary>
/// The game's native window, owned: <see cref="TryOpen"/> creates it (on a display the caller has
/// checked with the platform's <see cref="IDesktopPlatform.ConnectDisplay"/>, since on X11 raylib
/// would crash the process without one) and <see cref="Dispose"/> closes it. Knows the three window modes and the full-screen toggle,
/// opens where the player left it when that place lies on a monitor, and never grows larger than
/// the monitor or the GL can show.
/// </summary>
public sealed partial class RaylibWindow : IWindow, IOverlayRenderer, IDisposable
{
    /// <summary>The window's title.</summary>
    public const string Title = "Bramlot";

    /// <summary>The exit code of a game that cannot start, a window that cannot be opened included.</summary>
    public const int CannotStartExitCode = 2;

    private const int MinWidth = 320;
    private const int MinHeight = 180;

    private DesktopOptions options;
    private WindowMode fullScreenKind;
    private int windowedWidth;
    private int windowedHeight;
    private (int X, int Y)? windowedPosition;
    private (int Width, int Height)? viewportLimit;
    private Log? log;
    private bool pointerHidden;
    private bool disposed;

    /// <summary>Prepares a window with <paramref name="options"/>; nothing is shown before <see cref="TryOpen"/>.</summary>
    public RaylibWindow(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        this.options = options;
        Configure(options);
    }

    /// <summary>True between <see cref="TryOpen"/> and <see cref="Dispose"/>.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>The mode the window is in now.</summary>
    public WindowMode Mode { get; private set; } = WindowMode.Windowed;

    /// <summary>Draw the frame rate in <see cref="DrawOverlay"/>; can change at any time.</summary>
    public bool ShowFps { get; set; }

    /// <summary>Wait for the monitor's refresh before showing a frame.</summary>
    public bool VSync { get; private set; }

    /// <summary>Most frames per second, <see cref="DisplayRate"/> for the display's refresh rate, or null for no cap beyond vsync.</summary>
    public int? FpsCap { get; private set; }

    /// <summary>
    /// Takes new start-up options (mode, size, vsync, cap, counter) before the window opens, for
    /// example once the stored settings have been read.
    /// </summary>
    public void Configure(DesktopOptions startOptions)
    {
        ArgumentNullException.ThrowIfNull(startOptions);
        if (IsOpen)
        {
            throw new InvalidOperationException("The window is open already; change it through SetMode, SetWindowedSize, SetVSync and SetFpsCap.");
        }

        options = startOptions;
        windowedWidth = startOptions.Width;
        windowedHeight = startOptions.Height;
        windowedPosition = startOptions.Position;
        ShowFps = startOptions.ShowFps;
        VSync = startOptions.VSync;
        FpsCap = startOptions.FpsCap;

        // F11 goes back to the full-screen kind the player started in, borderless otherwise.
        fullScreenKind = startOptions.Mode == WindowMode.ExclusiveFullScreen ? WindowMode.ExclusiveFullScreen : WindowMode.BorderlessFullScreen;
    }

    /// <summary>
    /// The window's size in windowed mode: applied at once when windowed, else on the way back to
    /// a window. A size larger than the monitor or the GL's largest viewport becomes the largest
    /// of its shape that fits.
    /// </summary>
    public void SetWindowedSize(int width, int height)
    {
        (windowedWidth, windowedHeight) = (Math.Max(MinWidth, width), Math.Max(MinHeight, height));
        if (IsOpen)
        {
            var monitor = GetCurrentMonitor();
            (windowedWidth, windowedHeight) = FitShown(windowedWidth, windowedHeight, (GetMonitorWidth(monitor), GetMonitorHeight(monitor)));
        }

        if (IsOpen && Mode == WindowMode.Windowed && (GetScreenWidth() != windowedWidth || GetScreenHeight() != windowedHeight))
        {
            SetWindowSize(windowedWidth, windowedHeight);
        }
    }

    /// <summary>Turns waiting for the monitor's refresh on or off.</summary>
    public void SetVSync(bool on)
    {
        if (IsOpen && on != VSync)
        {
            if (on)
            {
                SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        VSync = on;

        // Whether vsync paces the frames is found out again.
        ResetVSyncCheck();
        ApplyFrameTarget();
    }

    /// <summary>
    /// Caps the frame rate at <paramref name="cap"/> frames per second, at the display's refresh
    /// rate (<see cref="DisplayRate"/>), or lifts the cap (null).
    /// </summary>
    public void SetFpsCap(int? cap)
    {
        FpsCap = cap is > 0 or DisplayRate ? cap : null;
        ResetVSyncCheck();
        ApplyFrameTarget();
    }

    /// <inheritdoc />
    public int Width => IsOpen ? GetScreenWidth() : windowedWidth;

    /// <inheritdoc />
    public int Height => IsOpen ? GetScreenHeight() : windowedHeight;

    /// <inheritdoc />
    public WindowFill Fill => Mode switch
    {
        WindowMode.BorderlessFullScreen => WindowFill.Borderless,
        WindowMode.ExclusiveFullScreen => WindowFill.FullScreen,
        _ => WindowFill.Windowed,
    };

    // Windowed, the window's own size is the windowed size, a hand resize included; full screen,
    // the size kept for the way back.
    /// <inheritdoc />
    public int WindowedWidth => IsOpen && Mode == WindowMode.Windowed ? GetScreenWidth() : windowedWidth;

    /// <inheritdoc />
    public int WindowedHeight => IsOpen && Mode == WindowMode.Windowed ? GetScreenHeight() : windowedHeight;

    // Windowed, where the window is now, a move by hand included; full screen, the place kept for
    // the way back (raylib puts the window back there itself).
    /// <inheritdoc />
    public (int X, int Y)? WindowedPosition => IsOpen && Mode == WindowMode.Windowed ? CurrentPosition() : windowedPosition;

    // A screenshot run is a script, not a person at the window: another window taking the focus
    // (a second run on the same display) must not pause what it photographs.
    /// <inheritdoc />
    public bool IsFocused => IsOpen && (options.ScreenshotPath is not null || IsWindowFocused());

    /// <inheritdoc />
    public bool CloseRequested => IsOpen && WindowShouldClose();

    /// <summary>
    /// Opens the window on the display <paramref name="display"/> is connected to (the caller
    /// keeps that connection open until this returns, so that the X server has a client all
    /// along: one started without -noreset resets when its last client leaves, and GLFW
    /// connecting during that reset fails). raylib's own lines go to <paramref name="log"/> from
    /// then on. When the window does not come up it calls <paramref name="cannotOpen"/> with the
    /// reason and returns false. When GLFW fails inside raylib's window creation the process
    /// cannot go on (raylib would crash it on return): <paramref name="cannotOpen"/> is called
    /// there and the process ends at once with <see cref="CannotStartExitCode"/>.
    /// </summary>
    public bool TryOpen(IDisplayHold display, Log log, Action<string> cannotOpen)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(display);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(cannotOpen);
        if (IsOpen)
        {
            return true;
        }

        RaylibTraceLog.Install(log);
        this.log = log;

        // A size stored on a machine with a larger monitor opens as large as this one shows.
        if (display.ScreenSize is { } screen)
        {
            var (width, height) = FitShown(windowedWidth, windowedHeight, screen);
            if ((width, height) != (windowedWidth, windowedHeight))
            {
                log.Info(nameof(RaylibWindow), $"The window of {windowedWidth} × {windowedHeight} is larger than the screen ({screen.Width} × {screen.Height}): it opens at {width} × {height}");
                (windowedWidth, windowedHeight) = (width, height);
            }
        }

        // The window opens hidden and shows once it is where it belongs: it never shows in the
        // middle of the monitor first and then jumps.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // On a Retina display macOS would otherwise draw the window at half its pixels and
        // stretch it: text blurs. Windows takes the same from the executable's manifest
        // (per-monitor DPI awareness), and X11 draws at the screen's pixels already.
        if (OperatingSystem.IsMacOS())
        {
            flags |= ConfigFlags.HighDpiWindow;
        }

        SetConfigFlags(flags);
        using (RaylibTraceLog.OpeningWindow(why =>
        {
            cannotOpen(why);
            CRuntime.ExitNow(CannotStartExitCode);
        }))
        {
            InitWindow(windowedWidth, windowedHeight, Title);
        }

        if (!IsWindowReady())
        {
            cannotOpen("raylib reported no window after making it");
            return false;
        }

        IsOpen = true;
        ApplyIcon();
        SetWindowMinSize(MinWidth, MinHeight);
        LimitToViewport();
        Place();
        ClearWindowState(ConfigFlags.HiddenWindow);
        if (OperatingSystem.IsWindows())
        {
            TakeClientArea();
        }

        // Escape belongs to the game (pause, back); only closing the window quits.
        SetExitKey(KeyboardKey.Null);
        ApplyFrameTarget();
        SetMode(options.Mode);
        return true;
    }

    /// <summary>Switches between windowed and full screen (F11).</summary>
    public void ToggleFullScreen() => SetMode(Mode == WindowMode.Windowed ? fullScreenKind : WindowMode.Windowed);

    /// <summary>Puts the window into <paramref name="mode"/>.</summary>
    public void SetMode(WindowMode mode)
    {
        if (mode == WindowMode.ExclusiveFullScreen || mode == WindowMode.BorderlessFullScreen)
        {
            fullScreenKind = mode;
        }

        if (!IsOpen || mode == Mode)
        {
            return;
        }

        // Leave the current full-screen mode first: the two toggles do not combine.
        if (Mode == WindowMode.BorderlessFullScreen)
        {
            ToggleBorderlessWindowed();
        }
        else if (Mode == WindowMode.ExclusiveFullScreen)
        {
            ToggleFullscreen();
            SetWindowSize(windowedWidth, windowedHeight);
        }

        if (mode != WindowMode.Windowed && Mode == WindowMode.Windowed)
        {
            windowedWidth = GetScreenWidth();
            windowedHeight = GetScreenHeight();
            windowedPosition = CurrentPosition();
        }

        if (mode == WindowMode.BorderlessFullScreen)
        {
            ToggleBorderlessWindowed();
        }
        else if (mode == WindowMode.ExclusiveFullScreen)
        {
            // Raylib takes the window's size as the video mode: ask for the monitor's own.
            var monitor = GetCurrentMonitor();
            SetWindowSize(GetMonitorWidth(monitor), GetMonitorHeight(monitor));
            ToggleFullscreen();
        }

        Mode = mode;
    }

    /// <summary>
    /// Hides the mouse pointer over the window (true) or shows it again; the host calls it once a
    /// frame with what the input says (see <see cref="Engine.Input.InputState.ShouldHidePointer"/>).
    /// </summary>
    public void SetPointerHidden(bool hidden)
    {
        if (!IsOpen || hidden == pointerHidden)
        {
            return;
        }

        pointerHidden = hidden;
        if (hidden)
        {
            HideCursor();
        }
        else
        {
            ShowCursor();
        }

        log?.Debug(nameof(RaylibWindow), hidden ? "The pointer is hidden: keys or a gamepad play" : "The pointer shows: the mouse was used");
    }

    /// <summary>What the host draws over every frame (the frame rate when asked); renderers call it just before EndDrawing.</summary>
    public void DrawOverlay()
    {
        if (ShowFps)
        {
            DrawFPS(8, 8);
        }
    }

    /// <inheritdoc />
    void IOverlayRenderer.DrawOverlay(GameEngine engine) => DrawOverlay();

    // The frame-rate counter changes all the time; without it the window draws nothing over the frame.
    /// <inheritdoc />
    bool IOverlayRenderer.TryGetLook(GameEngine engine, out int look)
    {
        look = 0;
        return !ShowFps;
    }

    private static (int X, int Y) CurrentPosition()
    {
        var p = GetWindowPosition();
        return ((int)p.X, (int)p.Y);
    }

    // No larger than the monitor (or screen) the window is on, nor than the GL draws.
    private (int Width, int Height) FitShown(int width, int height, (int Width, int Height) monitor)
    {
        if (monitor is { Width: > 0, Height: > 0 })
        {
            (width, height) = WindowPlacement.Fit(width, height, monitor.Width, monitor.Height);
        }

        return viewportLimit is { } limit ? WindowPlacement.Fit(width, height, limit.Width, limit.Height) : (width, height);
    }

    // A window larger than the GL's largest viewport would show only part of the picture: it is
    // shrunk to fit once the GL can be asked, and a hand resize cannot take it past that.
    private void LimitToViewport()
    {
        viewportLimit = options.DebugViewportLimit ?? GlLimits.MaxViewport();
        if (viewportLimit is not { } limit)
        {
            log?.Info(nameof(RaylibWindow), "The GL did not say how large a viewport it draws");
            return;
        }

        log?.Debug(nameof(RaylibWindow), $"The GL draws viewports up to {limit.Width} × {limit.Height}");
        SetWindowMaxSize(limit.Width, limit.Height);
        var (width, height) = WindowPlacement.Fit(windowedWidth, windowedHeight, limit.Width, limit.Height);
        if ((width, height) != (windowedWidth, windowedHeight))
        {
            log?.Warning(nameof(RaylibWindow), $"The window of {windowedWidth} × {windowedHeight} is larger than the GL draws ({limit.Width} × {limit.Height}): it is made {width} × {height}");
            (windowedWidth, windowedHeight) = (width, height);
            SetWindowSize(width, height);
        }
    }

    // Where the player left the window, when that place is on a monitor still; raylib has put it
    // in the middle of the monitor otherwise.
    private void Place()
    {
        if (windowedPosition is not { } place)
        {
            return;
        }

        var count = GetMonitorCount();
        Span<(int X, int Y, int Width, int Height)> monitors = stackalloc (int, int, int, int)[Math.Clamp(count, 0, 16)];
        for (var i = 0; i < monitors.Length; i++)
        {
            var at = GetMonitorPosition(i);
            monitors[i] = ((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
        }

        if (WindowPlacement.LiesOnAMonitor(place, monitors))
        {
            SetWindowPosition(place.X, place.Y);
            return;
        }

        log?.Info(nameof(RaylibWindow), $"The window's stored place, {place.X}, {place.Y}, lies on no monitor now: it opens in the middle of the monitor");
        windowedPosition = CurrentPosition();
    }

    // Under Wine (and wherever the system fits a new window to the screen before raylib listens
    // for sizes) the window's drawable area can come out smaller than raylib asked for, with
    // raylib none the wiser: it would lay the frame out for the size it asked for and lose the
    // rows that do not fit. Asking for the size the window has makes raylib take it as its own.
    [System.Runtime.Versioning.SupportedOSPlatform("windows")]
    private unsafe void TakeClientArea()
    {
        if (WindowsClientArea.Of((IntPtr)GetWindowHandle()) is not { } client || (client.Width, client.Height) == (GetScreenWidth(), GetScreenHeight()))
        {
            return;
        }

        log?.Info(nameof(RaylibWindow), $"The window was given {client.Width} × {client.Height} to draw on, not the {GetScreenWidth()} × {GetScreenHeight()} asked for: the game draws at {client.Width} × {client.Height}");
        // The same size again changes nothing, and raylib would hear of nothing: its drawing
        // area follows the window's size only when that changes. One row less, then the size.
        SetWindowSize(client.Width, client.Height - 1);
        SetWindowSize(client.Width, client.Height);
        if (Mode == WindowMode.Windowed)
        {
            (windowedWidth, windowedHeight) = (client.Width, client.Height);
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (IsOpen)
        {
            CloseWindow();
            IsOpen = false;
        }
    }
}
