using Bramlot.Desktop.Testing;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>
/// The picture figures count what they say on small pictures whose answer is known: bright is
/// strictly above 200 in luminance (not in any one channel), the middle span runs from the 10th
/// to the 90th percentile, and an edge is a step of more than 6 levels to the right or below.
/// </summary>
public sealed class PictureFiguresTests
{
    public static TheoryData<string, int, int, Func<int, int, byte>, double, int, double> Pictures => new()
    {
        // Name, width, height, grey level at (x, y), then bright share, middle span, edge share.
        { "even light grey", 8, 4, (_, _) => 230, 1.0, 0, 0.0 },
        { "even level 200, which is not above 200", 8, 4, (_, _) => 200, 0.0, 0, 0.0 },
        { "black left half, white right half", 10, 4, (x, _) => x < 5 ? (byte)0 : (byte)255, 0.5, 255, 0.1 },
        { "steps of exactly 6 levels make no edge", 10, 3, (x, _) => (byte)(100 + (6 * x)), 0.0, 48, 0.0 },
        { "steps of 7 levels make an edge at every pixel but the last column", 10, 3, (x, _) => (byte)(100 + (7 * x)), 0.0, 56, 0.9 },
        { "rows stepping downwards count too", 3, 10, (_, y) => (byte)(25 * y), 0.1, 200, 0.9 },
        { "a checkerboard is edges everywhere but the last corner", 4, 4, (x, y) => (x + y) % 2 == 0 ? (byte)40 : (byte)220, 0.5, 180, 15.0 / 16.0 },
        { "ten levels: the middle 80 % runs from the second to the ninth", 10, 1, (x, _) => (byte)(10 * x), 0.0, 80, 0.9 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Grey_pictures_give_the_figures_worked_out_by_hand(string name, int width, int height, Func<int, int, byte> level, double bright, int span, double edges)
    {
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = ((y * width) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = level(x, y);
                rgba[i + 3] = 255;
            }
        }

        var f = PictureFigures.Of(width, height, rgba);
        Assert.True(Math.Abs(f.BrightShare - bright) < 1e-9, $"{name}: bright share {f.BrightShare}, expected {bright}");
        Assert.True(f.MiddleSpan == span, $"{name}: middle span {f.MiddleSpan}, expected {span}");
        Assert.True(Math.Abs(f.EdgeShare - edges) < 1e-9, $"{name}: edge share {f.EdgeShare}, expected {edges}");
    }

    [Theory]
    [InlineData(255, 255, 255, 255)]
    [InlineData(0, 255, 0, 182)]
    [InlineData(255, 0, 0, 54)]
    [InlineData(0, 0, 255, 18)]
    [InlineData(240, 240, 0, 223)]
    public void Luminance_weights_the_channels_as_the_eye_does(byte r, byte g, byte b, byte expected)
    {
        Assert.Equal(expected, PictureFigures.Luminance(r, g, b));
    }

    [Fact]
    public void A_saturated_green_is_bright_in_one_channel_but_not_in_luminance()
    {
        // Pure green is 255 in its channel, yet reads darker than a light grey.
        byte[] rgba = [0, 255, 0, 255, 0, 255, 0, 255];
        Assert.Equal(0.0, PictureFigures.Of(2, 1, rgba).BrightShare);
    }
}
