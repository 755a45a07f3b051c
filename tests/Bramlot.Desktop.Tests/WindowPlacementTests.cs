/*
 * Checks the two pure calculations behind placing the window: whether a stored position can still
 * be reached on the monitors present, and how a size too large is shrunk. Neither needs a display,
 * since monitors are passed in as plain rectangles.
 */
namespace Bramlot.Desktop.Tests;

public sealed class WindowPlacementTests
{
    private static readonly (int X, int Y, int Width, int Height)[] oneMonitor = [(0, 0, 1920, 1080)];

    // A laptop's 1920 × 1080 with a taller 2560 × 1440 to its left, their tops level.
    private static readonly (int X, int Y, int Width, int Height)[] twoMonitors = [(0, 0, 1920, 1080), (-2560, 0, 2560, 1440)];

    /// <summary>
    /// The third row sits exactly on the limit: a corner Grip pixels from the right and bottom
    /// edges still counts. The rows at y = 1200 and 1300 show that each monitor is tested by
    /// itself, not by a box around both.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool> Places => new()
    {
        // what, the stored place, on the one monitor, on the two
        { "the top-left corner of the monitor", 0, 0, true, true },
        { "the middle", 320, 180, true, true },
        { "just room enough to take hold of it at the bottom right", 1920 - WindowPlacement.Grip, 1080 - WindowPlacement.Grip, true, true },
        { "too little of it on the monitor to take hold of", 1900, 1070, false, false },
        { "right of every monitor", 1920, 100, false, false },
        { "below every monitor", 100, 1440, false, false },
        { "on the monitor to the left", -2000, 100, false, true },
        { "below the shorter monitor, beside the taller one", 100, 1200, false, false },
        { "low on the taller monitor", -2000, 1300, false, true },
        { "above every monitor", 100, -50, false, false },
        { "far off, from a coordinate gone wrong", int.MaxValue, int.MaxValue, false, false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_stored_place_is_used_only_when_it_lies_on_a_monitor_there_is_now(string what, int x, int y, bool onOne, bool onTwo)
    {
        _ = what;
        Assert.Equal(onOne, WindowPlacement.LiesOnAMonitor((x, y), oneMonitor));
        Assert.Equal(onTwo, WindowPlacement.LiesOnAMonitor((x, y), twoMonitors));
        // With no monitor at all, no place is accepted.
        Assert.False(WindowPlacement.LiesOnAMonitor((x, y), []));
    }

    /// <summary>
    /// One factor scales both sides, and a size that fits is left alone. 1920 × 1080 into 1366 ×
    /// 768 takes the smaller of 0.7115 and 0.7111, which gives 1365.3 × 768, cut to 1365.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)]
    [InlineData(2560, 1440, 1280, 720, 1280, 720)]
    [InlineData(2560, 1440, 1280, 1024, 1280, 720)]
    [InlineData(1920, 1080, 1366, 768, 1365, 768)]
    [InlineData(3840, 1080, 1920, 1080, 1920, 540)]
    [InlineData(800, 2000, 1280, 720, 288, 720)]
    [InlineData(16384, 16384, 8192, 4096, 4096, 4096)]
    public void A_size_too_large_becomes_the_largest_of_its_shape_that_fits(int width, int height, int maxWidth, int maxHeight, int fitWidth, int fitHeight)
    {
        var fit = WindowPlacement.Fit(width, height, maxWidth, maxHeight);

        Assert.Equal((fitWidth, fitHeight), fit);
        Assert.True(fit.Width <= maxWidth && fit.Height <= maxHeight);
    }
}
