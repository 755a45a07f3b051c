namespace Bramlot.Desktop;

/// <summary>
/// Where a window may open and how large it may be: a stored place is used only when it lies on
/// one of the monitors there are now, and a size larger than what can be shown is brought down
/// to the largest that fits, of the same shape.
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// Pixels of the window, right of and below its top-left corner, that must lie on the same
    /// monitor as that corner: enough for the player to see the window and take hold of it.
    /// </summary>
    public const int Grip = 48;

    /// <summary>
    /// True when a window whose drawable area's top-left corner is at <paramref name="position"/>
    /// lies on one of <paramref name="monitors"/> (each its place and size on the desktop), with
    /// at least <see cref="Grip"/> pixels of it on that monitor each way.
    /// </summary>
    public static bool LiesOnAMonitor((int X, int Y) position, ReadOnlySpan<(int X, int Y, int Width, int Height)> monitors)
    {
        foreach (var m in monitors)
        {
            if (position.X >= m.X && position.Y >= m.Y
                && (long)position.X + Grip <= (long)m.X + m.Width
                && (long)position.Y + Grip <= (long)m.Y + m.Height)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The size itself when it fits within <paramref name="maxWidth"/> × <paramref name="maxHeight"/>,
    /// else the largest size of the same shape that does (never less than a pixel a side).
    /// </summary>
    public static (int Width, int Height) Fit(int width, int height, int maxWidth, int maxHeight)
    {
        if (width <= maxWidth && height <= maxHeight)
        {
            return (width, height);
        }

        // Whole pixels, rounded down, so that the result never passes either bound.
        var scale = Math.Min((double)maxWidth / width, (double)maxHeight / height);
        var fitWidth = Math.Clamp((int)Math.Floor(width * scale), 1, maxWidth);
        var fitHeight = Math.Clamp((int)Math.Floor(height * scale), 1, maxHeight);
        return (fitWidth, fitHeight);
    }
}
