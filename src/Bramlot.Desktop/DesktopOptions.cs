namespace Bramlot.Desktop;

/// <summary>How the desktop host opens its window and runs its loop.</summary>
public sealed record DesktopOptions
{
    /// <summary>The default window size.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>The default window size.</summary>
    public const int DefaultHeight = 720;

    /// <summary>Width of the window in windowed mode.</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Height of the window in windowed mode.</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>
    /// Where the window opens on the desktop (its drawable area's top-left corner), or null for
    /// the middle of the monitor, as it does too when this place lies on no monitor now.
    /// </summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Windowed or one of the full-screen modes at start.</summary>
    public WindowMode Mode { get; init; } = WindowMode.Windowed;

    /// <summary>Wait for the monitor's refresh before showing a frame.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>Most frames per second, or null for no cap beyond vsync.</summary>
    public int? FpsCap { get; init; }

    /// <summary>Draw the frame rate in a corner.</summary>
    public bool ShowFps { get; init; }

    /// <summary>Run this many frames and stop, or null to run until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>
    /// Seconds of game time each frame steps, whatever the clock says (the frames are still paced
    /// as usual), or null to step by the time the frame took: a fixed step makes frame N of a run
    /// the same moment of the game on every run.
    /// </summary>
    public float? FixedDelta { get; init; }

    /// <summary>Save the last of <see cref="Frames"/> frames to this PNG file, then stop.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Log "[DesktopHost] Pressed …" for every key and mouse button press of each frame.</summary>
    public bool LogPresses { get; init; }

    /// <summary>
    /// Debugging: take this as the largest viewport the GL can draw instead of asking it (every
    /// GL here draws far larger windows than a monitor shows), to see a window shrink to fit it.
    /// </summary>
    public (int Width, int Height)? DebugViewportLimit { get; init; }
}
