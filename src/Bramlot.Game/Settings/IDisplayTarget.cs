namespace Bramlot.Game.Settings;

/// <summary>
/// The desktop window as the settings see it: the executable hands one to
/// <see cref="GameSettings.Display"/>, and every change of the window's settings reaches it at
/// once. Headless there is none, and the window's settings are only stored.
/// </summary>
public interface IDisplayTarget
{
    /// <summary>Puts the window into the mode, size, vsync, frame-rate cap and counter of <paramref name="settings"/>.</summary>
    void ApplyDisplay(DesktopSettings settings);
}
