using Bramlot.Engine.Core;
using Bramlot.Game.Scenes;

namespace Bramlot.Game.Settings;

/// <summary>
/// The player's desktop settings: the three volumes, the window, vsync, the frame-rate cap
/// and counter, the graphics quality, whether the touch controls hide while a keyboard or
/// gamepad plays, the HUD's layout and the battle's camera. They live in the stored settings
/// under their own keys (<see cref="SettingKeys"/>); a value that is missing, of the wrong type
/// or out of range reads as its default, so a damaged or hand-edited file never stops the game.
/// </summary>
public sealed record DesktopSettings
{
    /// <summary>The cap that follows the display's refresh rate: the default.</summary>
    public const int DisplayRateCap = -1;

    /// <summary>The frame-rate caps the settings screen offers; <see cref="DisplayRateCap"/> follows the display, 0 is no cap.</summary>
    public static readonly IReadOnlyList<int> FrameRateCaps = [DisplayRateCap, 30, 60, 120, 144, 0];

    /// <summary>The window sizes offered in windowed mode.</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> Resolutions =
        [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    /// <summary>The smallest window the game opens.</summary>
    public const int MinWidth = 320;

    /// <summary>The smallest window the game opens.</summary>
    public const int MinHeight = 180;

    /// <summary>The largest window side the game accepts.</summary>
    public const int MaxSide = 16384;

    /// <summary>The farthest a stored window position may lie from the desktop's origin (X11's coordinates are 16-bit).</summary>
    public const int MaxCoordinate = 32767;

    /// <summary>Master volume, 0 to 100 percent.</summary>
    public int MasterVolume { get; init; } = SettingKeys.DefaultMasterVolume;

    /// <summary>Music volume, 0 to 100 percent.</summary>
    public int MusicVolume { get; init; } = SettingKeys.DefaultMusicVolume;

    /// <summary>Effects volume, 0 to 100 percent.</summary>
    public int EffectsVolume { get; init; } = SettingKeys.DefaultEffectsVolume;

    /// <summary>Windowed, borderless or full screen.</summary>
    public DisplayMode WindowMode { get; init; } = (DisplayMode)SettingKeys.DefaultWindowMode;

    /// <summary>The window's width in windowed mode.</summary>
    public int WindowWidth { get; init; } = SettingKeys.DefaultWindowWidth;

    /// <summary>The window's height in windowed mode.</summary>
    public int WindowHeight { get; init; } = SettingKeys.DefaultWindowHeight;

    /// <summary>
    /// Where the player left the window on the desktop in windowed mode (its drawable area's
    /// top-left corner, in screen pixels), or null: never moved, and the window opens centred.
    /// </summary>
    public (int X, int Y)? WindowPosition { get; init; }

    /// <summary>Wait for the monitor's refresh.</summary>
    public bool VSync { get; init; } = SettingKeys.DefaultVSync != 0;

    /// <summary>Most frames per second, one of <see cref="FrameRateCaps"/>: <see cref="DisplayRateCap"/> for the display's rate, 0 for none.</summary>
    public int FrameRateCap { get; init; } = SettingKeys.DefaultFrameRateCap;

    /// <summary>Show the frame-rate counter.</summary>
    public bool ShowFrameRate { get; init; } = SettingKeys.DefaultShowFrameRate != 0;

    /// <summary>Hide the on-screen touch controls while a keyboard or gamepad plays.</summary>
    public bool HideTouchControls { get; init; } = SettingKeys.DefaultHideTouchControls != 0;

    /// <summary>Where the battle's HUD puts its pieces.</summary>
    public HudLayout Hud { get; init; } = (HudLayout)SettingKeys.DefaultHudLayout;

    /// <summary>What the battle is seen through: the framing camera, or the main camera following the player.</summary>
    public CameraView CameraView { get; init; } = (CameraView)SettingKeys.DefaultCameraView;

    /// <summary>Sun shadows and multisampling (High), or neither (Low).</summary>
    public GraphicsQuality Graphics { get; init; } = (GraphicsQuality)SettingKeys.DefaultGraphics;

    /// <summary>Reads the settings from <paramref name="store"/>, each bad value as its default.</summary>
    public static DesktopSettings Load(StoredSettings store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var defaults = new DesktopSettings();
        var width = store.GetInt(SettingKeys.WindowWidth, defaults.WindowWidth);
        var height = store.GetInt(SettingKeys.WindowHeight, defaults.WindowHeight);
        var sizeOk = width is >= MinWidth and <= MaxSide && height is >= MinHeight and <= MaxSide;
        var cap = store.GetInt(SettingKeys.FrameRateCap, defaults.FrameRateCap);

        // Earlier builds stored no cap (0) as their default: only a 0 the player chose stays unlimited.
        if (cap == 0 && store.GetInt(SettingKeys.FrameRateCapChosen, 0) != 1)
        {
            cap = defaults.FrameRateCap;
        }

        // Earlier builds stored 0 (shown) as their default: only a 0 the player chose keeps them shown.
        var hideTouch = Flag(store, SettingKeys.HideTouchControls, defaults.HideTouchControls);
        if (!hideTouch && store.GetInt(SettingKeys.HideTouchControlsChosen, 0) != 1)
        {
            hideTouch = defaults.HideTouchControls;
        }

        return new DesktopSettings
        {
            MasterVolume = Percent(store, SettingKeys.MasterVolume, defaults.MasterVolume),
            MusicVolume = Percent(store, SettingKeys.MusicVolume, defaults.MusicVolume),
            EffectsVolume = Percent(store, SettingKeys.EffectsVolume, defaults.EffectsVolume),
            WindowMode = store.GetInt(SettingKeys.WindowMode, (int)defaults.WindowMode) is var mode && Enum.IsDefined((DisplayMode)mode)
                ? (DisplayMode)mode
                : defaults.WindowMode,
            WindowWidth = sizeOk ? width : defaults.WindowWidth,
            WindowHeight = sizeOk ? height : defaults.WindowHeight,
            WindowPosition = Position(store),
            VSync = Flag(store, SettingKeys.VSync, defaults.VSync),
            FrameRateCap = FrameRateCaps.Contains(cap) ? cap : defaults.FrameRateCap,
            ShowFrameRate = Flag(store, SettingKeys.ShowFrameRate, defaults.ShowFrameRate),
            HideTouchControls = hideTouch,
            Hud = store.GetInt(SettingKeys.HudLayout, (int)defaults.Hud) is var hud && Enum.IsDefined((HudLayout)hud)
                ? (HudLayout)hud
                : defaults.Hud,
            CameraView = store.GetInt(SettingKeys.CameraView, (int)defaults.CameraView) is var view && Enum.IsDefined((CameraView)view)
                ? (CameraView)view
                : defaults.CameraView,
            Graphics = store.GetInt(SettingKeys.Graphics, (int)defaults.Graphics) is var graphics && Enum.IsDefined((GraphicsQuality)graphics)
                ? (GraphicsQuality)graphics
                : defaults.Graphics,
        };
    }

    /// <summary>Writes every setting into <paramref name="store"/> (the caller saves the store).</summary>
    public void WriteTo(StoredSettings store)
    {
        ArgumentNullException.ThrowIfNull(store);
        store.SetInt(SettingKeys.MasterVolume, Math.Clamp(MasterVolume, 0, 100));
        store.SetInt(SettingKeys.MusicVolume, Math.Clamp(MusicVolume, 0, 100));
        store.SetInt(SettingKeys.EffectsVolume, Math.Clamp(EffectsVolume, 0, 100));
        store.SetInt(SettingKeys.WindowMode, (int)WindowMode);
        store.SetInt(SettingKeys.WindowWidth, WindowWidth);
        store.SetInt(SettingKeys.WindowHeight, WindowHeight);

        // A window never moved has no place to keep: the keys stay as they are (missing, or a
        // value the game could not use, which is left until the player moves the window).
        if (WindowPosition is { } position)
        {
            store.SetInt(SettingKeys.WindowX, position.X);
            store.SetInt(SettingKeys.WindowY, position.Y);
        }

        store.SetInt(SettingKeys.VSync, VSync ? 1 : 0);
        store.SetInt(SettingKeys.FrameRateCap, FrameRateCap);

        // Anything but the display's rate was the player's choice: "Unlimited" is told apart from
        // the unlimited default of earlier builds by this mark.
        store.SetInt(SettingKeys.FrameRateCapChosen, FrameRateCap == DisplayRateCap ? 0 : 1);
        store.SetInt(SettingKeys.ShowFrameRate, ShowFrameRate ? 1 : 0);
        store.SetInt(SettingKeys.HideTouchControls, HideTouchControls ? 1 : 0);

        // Shown is told apart from the shown default of earlier builds by this mark, as the cap is.
        store.SetInt(SettingKeys.HideTouchControlsChosen, HideTouchControls ? 0 : 1);
        store.SetInt(SettingKeys.HudLayout, (int)Hud);
        store.SetInt(SettingKeys.CameraView, (int)CameraView);
        store.SetInt(SettingKeys.Graphics, (int)Graphics);
    }

    // Both coordinates or none: half a position is no place to open the window at.
    private static (int X, int Y)? Position(StoredSettings store)
    {
        var x = store.GetInt(SettingKeys.WindowX, int.MinValue);
        var y = store.GetInt(SettingKeys.WindowY, int.MinValue);
        return Math.Abs((long)x) <= MaxCoordinate && Math.Abs((long)y) <= MaxCoordinate ? (x, y) : null;
    }

    private static int Percent(StoredSettings store, string key, int fallback) =>
        store.GetInt(key, fallback) is var value && value is >= 0 and <= 100 ? value : fallback;

    private static bool Flag(StoredSettings store, string key, bool fallback) => store.GetInt(key, fallback ? 1 : 0) switch
    {
        0 => false,
        1 => true,
        _ => fallback,
    };
}
