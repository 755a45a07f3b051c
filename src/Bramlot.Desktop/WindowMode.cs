namespace Bramlot.Desktop;

/// <summary>How the game's window fills the screen.</summary>
public enum WindowMode
{
    /// <summary>A resizable window with a frame.</summary>
    Windowed,

    /// <summary>A frameless window covering the whole monitor; switching away is instant.</summary>
    BorderlessFullScreen,

    /// <summary>The monitor is given to the game at its own resolution.</summary>
    ExclusiveFullScreen,
}
