/*
 * Checks two pure functions of RaylibWindow with plain numbers: ChooseFrameTarget, which picks the
 * frame rate to hold, and VSyncPaces, which judges from a median frame time whether vsync works,
 * the kind of answer the first takes as its paces argument.
 */
namespace Bramlot.Desktop.Tests;

/// <summary>How often the window draws: the rule, without a window.</summary>
public sealed class FramePacingTests
{
    private const int Display = RaylibWindow.DisplayRate;
    private const int Unseen = RaylibWindow.UnseenFrameRate;

    /// <summary>
    /// The lowest limit that applies wins: a 144 cap under a scene limit of 30 gives 30, a cap of
    /// 20 stays 20. Vsync replaces the display-rate cap (0) until it is seen not to pace; null
    /// means not yet known.
    /// </summary>
    public static TheoryData<int?, bool, bool?, int?, bool, int> Cases => new()
    {
        // cap, vsync, vsync seen to pace the frames, the scene's limit, unseen → frames a second (0: no cap)
        { Display, false, null, null, false, 60 },
        { Display, true, null, null, false, 0 },
        { Display, true, true, null, false, 0 },
        { Display, true, false, null, false, 60 },
        { Display, false, null, 30, false, 30 },
        { Display, true, true, 30, false, 30 },
        { null, false, null, null, false, 0 },
        { null, false, null, 30, false, 30 },
        { 144, true, false, null, false, 144 },
        { 144, false, null, 30, false, 30 },
        { 20, false, null, 30, false, 20 },
        { Display, false, null, null, true, Unseen },
        { null, false, null, null, true, Unseen },
        { 10, false, null, null, true, 10 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_frame_rate_follows_the_cap_the_display_the_scene_and_whether_anyone_sees_the_window(int? cap, bool vsync, bool? paces, int? limit, bool unseen, int target)
    {
        Assert.Equal(target, RaylibWindow.ChooseFrameTarget(cap, vsync, paces, 60, limit, unseen));
    }

    /// <summary>
    /// Medians are in seconds. At 60 Hz a refresh lasts about 0.0167: 0.0172 is 3% over and passes,
    /// while 0.006 is about a third of one and 1/30 is two.
    /// </summary>
    [Theory]
    [InlineData(1 / 60.0, 60, true)]
    [InlineData(0.0172, 60, true)]
    [InlineData(1 / 144.0, 144, true)]
    [InlineData(0.006, 60, false)]
    [InlineData(0.028, 60, false)]
    [InlineData(1 / 30.0, 60, false)]
    public void Vsync_counts_as_working_only_when_the_frames_come_one_refresh_apart(double median, int refresh, bool paces)
    {
        Assert.Equal(paces, RaylibWindow.VSyncPaces(median, refresh));
    }
}
