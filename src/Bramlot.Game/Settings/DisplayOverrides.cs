namespace Bramlot.Game.Settings;

/// <summary>
/// The window settings the command line set for one run: each one that is set holds for that
/// run in place of the stored one and is never stored. Null leaves the stored setting in force.
/// </summary>
public sealed record DisplayOverrides
{
    /// <summary>The window's mode for this run.</summary>
    public DisplayMode? WindowMode { get; init; }

    /// <summary>The window's size in windowed mode for this run.</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The frame-rate cap for this run (0 for none).</summary>
    public int? FrameRateCap { get; init; }

    /// <summary>The frame-rate counter for this run.</summary>
    public bool? ShowFrameRate { get; init; }

    /// <summary>True when the command line set none of them.</summary>
    public bool IsEmpty => WindowMode is null && WindowSize is null && FrameRateCap is null && ShowFrameRate is null;

    /// <summary>The settings in force: <paramref name="stored"/> with these in place of the stored ones.</summary>
    public DesktopSettings Over(DesktopSettings stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        return stored with
        {
            WindowMode = WindowMode ?? stored.WindowMode,
            WindowWidth = WindowSize?.Width ?? stored.WindowWidth,
            WindowHeight = WindowSize?.Height ?? stored.WindowHeight,
            FrameRateCap = FrameRateCap ?? stored.FrameRateCap,
            ShowFrameRate = ShowFrameRate ?? stored.ShowFrameRate,
        };
    }

    /// <summary>The names of the settings set, as the settings screen words them ("window", "size", …).</summary>
    public IReadOnlyList<string> Names()
    {
        var names = new List<string>(4);
        if (WindowMode is not null)
        {
            names.Add("window");
        }

        if (WindowSize is not null)
        {
            names.Add("size");
        }

        if (FrameRateCap is not null)
        {
            names.Add("frame-rate cap");
        }

        if (ShowFrameRate is not null)
        {
            names.Add("frame-rate counter");
        }

        return names;
    }
}
