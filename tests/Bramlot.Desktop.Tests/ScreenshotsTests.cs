/*
 * Checks where screenshots are saved and how they are named, with the environment given as a
 * lookup function instead of the machine's own.
 */
namespace Bramlot.Desktop.Tests;

public sealed class ScreenshotsTests
{
    [Theory]
    [InlineData("/data/pics", "/home/ana", "/data/pics")]
    [InlineData("pics", "/home/ana", "/home/ana/Pictures/Bramlot")]
    [InlineData("", "/home/ana", "/home/ana/Pictures/Bramlot")]
    [InlineData(null, "/home/ana", "/home/ana/Pictures/Bramlot")]
    public void F12_saves_into_the_pictures_folder_only_when_it_is_absolute(string? pictures, string home, string expected)
    {
        var folder = Screenshots.DefaultFolder(name => name switch
        {
            "XDG_PICTURES_DIR" => pictures,
            "HOME" => home,
            _ => null,
        });

        Assert.Equal(expected, folder);
    }

    [Fact]
    public void Screenshot_names_sort_by_time_and_carry_milliseconds()
    {
        // Each field is zero-padded, from the year down to the milliseconds (45 becomes 045), so
        // text order is time order.
        Assert.Equal("bramlot-2025-06-01_14-03-07.045.png", Screenshots.TimestampedName(new DateTime(2025, 6, 1, 14, 3, 7, 45)));
    }
}
