using Bramlot.Desktop.UI;

namespace Bramlot.Desktop.Tests.UI;

/// <summary>A text's outline drawn in one pass covers what its eight moved copies blended one over another covered.</summary>
public sealed class GlyphCoverageTests
{
    private const int Size = 11;

    [Fact]
    public void One_texel_grown_by_a_whole_texel_covers_its_eight_neighbours_and_not_itself()
    {
        var grown = Grow(radius: 1f, (5, 5, 255));
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var neighbour = Math.Max(Math.Abs(x - 5), Math.Abs(y - 5)) == 1;
                Assert.Equal(neighbour ? 255 : 0, Alpha(grown, x, y));
            }
        }

        // The white of the grey-alpha texel: the outline takes its colour from the text.
        Assert.All(Enumerable.Range(0, Size * Size), i => Assert.Equal(255, grown.GrayAlpha[i * 2]));
    }

    [Theory]
    // The copy moved 1.5 to the left falls half on each of the two texels it straddles; the
    // corner copy over four texels, a quarter each; nothing beyond, nothing under the glyph.
    [InlineData(4, 5, 128)]
    [InlineData(3, 5, 128)]
    [InlineData(4, 4, 64)]
    [InlineData(3, 3, 64)]
    [InlineData(2, 5, 0)]
    [InlineData(5, 5, 0)]
    public void A_fractional_radius_reads_between_texels_as_the_filter_does(int x, int y, int expected)
    {
        var grown = Grow(radius: 1.5f, (5, 5, 255));
        Assert.InRange(Alpha(grown, x, y), expected - 1, expected + 1);
    }

    [Fact]
    public void Partly_covered_texels_combine_as_blended_copies_would()
    {
        // Two texels at 50 % two apart: the one between is covered half by the copy of each.
        var grown = Grow(radius: 1f, (4, 5, 128), (6, 5, 128));
        var half = 128 / 255.0;
        var expected = (int)Math.Round((1 - ((1 - half) * (1 - half))) * 255);
        Assert.InRange(Alpha(grown, 5, 5), expected - 1, expected + 1);
        Assert.Equal(0, Alpha(grown, 8, 5));
    }

    private static GlyphCoverage Grow(float radius, params (int X, int Y, byte A)[] texels)
    {
        var coverage = new byte[Size * Size];
        foreach (var (x, y, a) in texels)
        {
            coverage[(y * Size) + x] = a;
        }

        var grown = GlyphCoverage.Grow(coverage, Size, Size, radius);
        Assert.Equal(Size, grown.Width);
        return grown;
    }

    private static int Alpha(GlyphCoverage grown, int x, int y) => grown.GrayAlpha[(((y * Size) + x) * 2) + 1];
}
