using Bramlot.Engine.Core;

namespace Bramlot.Engine.Hosting;

/// <summary>
/// A window that exists only in memory: a size, a focus flag, a close request, and a fill, a
/// windowed size and a windowed position (what a player's full-screen key, resize or move would
/// change) that a test can set.
/// </summary>
public sealed class HeadlessWindow : IWindow
{
    /// <inheritdoc />
    public int Width { get; set; } = 1280;

    /// <inheritdoc />
    public int Height { get; set; } = 720;

    /// <inheritdoc />
    public bool IsFocused { get; set; } = true;

    /// <inheritdoc />
    public bool CloseRequested { get; set; }

    /// <inheritdoc />
    public WindowFill Fill { get; set; }

    /// <inheritdoc />
    public int WindowedWidth { get; set; } = 1280;

    /// <inheritdoc />
    public int WindowedHeight { get; set; } = 720;

    /// <inheritdoc />
    public (int X, int Y)? WindowedPosition { get; set; } = (320, 180);
}
