namespace Bramlot.Engine.Core;

/// <summary>The window the game runs in, as the engine sees it.</summary>
public interface IWindow
{
    /// <summary>Width of the drawable area in pixels.</summary>
    int Width { get; }

    /// <summary>Height of the drawable area in pixels.</summary>
    int Height { get; }

    /// <summary>True while the window has the keyboard focus.</summary>
    bool IsFocused { get; }

    /// <summary>True once the player asked to close the window.</summary>
    bool CloseRequested { get; }
}
