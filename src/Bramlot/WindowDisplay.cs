using Bramlot.Desktop;
using Bramlot.Game.Settings;

namespace Bramlot;

/// <summary>The settings screen's window changes, carried out on the desktop window.</summary>
internal sealed class WindowDisplay(RaylibWindow window) : IDisplayTarget
{
    /// <summary>The desktop mode of a settings mode.</summary>
    public static WindowMode ModeOf(DisplayMode mode) => mode switch
    {
        DisplayMode.Borderless => WindowMode.BorderlessFullScreen,
        DisplayMode.FullScreen => WindowMode.ExclusiveFullScreen,
        _ => WindowMode.Windowed,
    };

    /// <summary>The settings mode of a desktop mode.</summary>
    public static DisplayMode DisplayModeOf(WindowMode mode) => mode switch
    {
        WindowMode.BorderlessFullScreen => DisplayMode.Borderless,
        WindowMode.ExclusiveFullScreen => DisplayMode.FullScreen,
        _ => DisplayMode.Windowed,
    };

    /// <summary>What the command line set of the window for this run, in place of the stored settings.</summary>
    public static DisplayOverrides OverridesOf(PlayRequest request) => new()
    {
        WindowMode = request.Mode is { } mode ? DisplayModeOf(mode) : null,
        WindowSize = request is { Width: { } width, Height: { } height } ? (width, height) : null,
        FrameRateCap = request.FpsCap,
        ShowFrameRate = request.ShowFps ? true : null,
    };

    /// <summary>
    /// The window the game opens with: what the command line asked for, and the stored
    /// settings for everything it left out (the place where the player left the window among
    /// them: the command line never sets it). The command line holds for this run only.
    /// </summary>
    public static DesktopOptions StartOptions(PlayRequest request, DesktopSettings stored) => new()
    {
        Width = request.Width ?? stored.WindowWidth,
        Height = request.Height ?? stored.WindowHeight,
        Position = stored.WindowPosition,
        Mode = request.Mode ?? ModeOf(stored.WindowMode),
        VSync = stored.VSync,
        FpsCap = request.FpsCap ?? CapOf(stored.FrameRateCap),
        ShowFps = request.ShowFps || stored.ShowFrameRate,
        Frames = request.ScreenshotPath is null ? request.Frames : request.Frames ?? 1,
        FixedDelta = request.CountsFrames() ? PlayRequest.FixedStep : null,
        ScreenshotPath = request.ScreenshotPath,
        LogPresses = request.LogPresses,
        DebugViewportLimit = request.DebugViewportLimit,
    };

    /// <summary>The window's cap of a settings cap: the display's rate, none (0), or a number.</summary>
    public static int? CapOf(int frameRateCap) => frameRateCap switch
    {
        DesktopSettings.DisplayRateCap => RaylibWindow.DisplayRate,
        > 0 => frameRateCap,
        _ => null,
    };

    /// <inheritdoc />
    public void ApplyDisplay(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        window.SetMode(ModeOf(settings.WindowMode));
        window.SetWindowedSize(settings.WindowWidth, settings.WindowHeight);
        window.SetVSync(settings.VSync);
        window.SetFpsCap(CapOf(settings.FrameRateCap));
        window.ShowFps = settings.ShowFrameRate;
    }
}
