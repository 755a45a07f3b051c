using Bramlot.Engine.Core;

namespace Bramlot.Engine.Hosting;

/// <summary>
/// A window that exists only in memory: a size, a focus flag, a close request, and a fill and a
/// windowed size (what a player's full-screen key or resize would change) that a test can set.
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
}
