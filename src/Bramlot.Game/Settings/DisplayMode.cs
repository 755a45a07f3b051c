namespace Bramlot.Game.Settings;

/// <summary>How the game's window fills the screen, as the settings screen offers it.</summary>
public enum DisplayMode
{
    /// <summary>A resizable window with a frame, of the chosen resolution.</summary>
    Windowed = 0,

    /// <summary>A frameless window over the whole monitor.</summary>
    Borderless = 1,

    /// <summary>The monitor given to the game at its own resolution.</summary>
    FullScreen = 2,
}
