namespace Bramlot.Engine.Core;

/// <summary>How a window fills the screen.</summary>
public enum WindowFill
{
    /// <summary>A window with a frame, of its own size.</summary>
    Windowed = 0,

    /// <summary>A frameless window over the whole monitor.</summary>
    Borderless = 1,

    /// <summary>The monitor is given to the window at its own resolution.</summary>
    FullScreen = 2,
}
