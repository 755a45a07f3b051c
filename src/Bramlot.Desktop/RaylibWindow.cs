using Bramlot.Desktop.Rendering;
using Bramlot.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop;

/// <summary>
/// The game's native window, owned: <see cref="TryOpen"/> creates it (on a display the caller has
/// checked with <see cref="DisplayProbe.Connect"/>, since raylib would crash the process without
/// one) and <see cref="Dispose"/> closes it. Knows the three window modes and the full-screen toggle.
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
        ShowFps = startOptions.ShowFps;
        VSync = startOptions.VSync;
        FpsCap = startOptions.FpsCap;

        // F11 goes back to the full-screen kind the player started in, borderless otherwise.
        fullScreenKind = startOptions.Mode == WindowMode.ExclusiveFullScreen ? WindowMode.ExclusiveFullScreen : WindowMode.BorderlessFullScreen;
    }

    /// <summary>The window's size in windowed mode: applied at once when windowed, else on the way back to a window.</summary>
    public void SetWindowedSize(int width, int height)
    {
        windowedWidth = Math.Max(MinWidth, width);
        windowedHeight = Math.Max(MinHeight, height);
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
    public bool TryOpen(DisplayConnection display, Log log, Action<string> cannotOpen)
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
        var flags = ConfigFlags.ResizableWindow;
        if (VSync)
        {
            flags |= ConfigFlags.VSyncHint;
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
