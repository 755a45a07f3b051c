using Bramlot.Engine.Core;

namespace Bramlot.Engine.Hosting;

/// <summary>A window that exists only in memory: a size, a focus flag and a close request a test can set.</summary>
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
}
