using System.Numerics;
using Bramlot.Engine.UI;
using Bramlot.Game.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Tests.UI;

/// <summary>Where the desktop layout puts the target ring and its tag, on a 1000 × 600 screen with a bar along the top and a button in the lower right corner.</summary>
public sealed class MarkerPlacementTests
{
    private static readonly Rect area = Rect.FromMinMax(new Vector2(10f, 10f), new Vector2(990f, 560f));
    private static readonly Rect topBar = Rect.FromMinMax(new Vector2(100f, 0f), new Vector2(600f, 80f));
    private static readonly Rect button = Rect.FromMinMax(new Vector2(800f, 400f), new Vector2(1000f, 600f));

    // A ring of half size 30, its tag from 40 to 140 to its side and 20 high, 5 kept from the pieces.
    private static readonly MarkerPlacement.Cluster cluster = new(30f, 40f, 140f, 20f, 5f);

    public static TheoryData<string, Vector2, bool, Vector2, Vector2, bool, bool> Cases() => new()
    {
        // case, the target's point, behind the camera, the way it lies behind; the ring's centre, the tag on the left, an arrow
        { "free: on the target", new(400f, 300f), false, Vector2.Zero, new(400f, 300f), false, false },
        { "under the bar: just below it, no arrow", new(300f, 60f), false, Vector2.Zero, new(300f, 115f), false, false },
        { "beside the bar: untouched", new(300f, 120f), false, Vector2.Zero, new(300f, 120f), false, false },
        { "near the right edge: the tag on the left", new(900f, 200f), false, Vector2.Zero, new(900f, 200f), true, false },
        { "off the left edge: on it at the same height", new(-500f, 285f), false, Vector2.Zero, new(40f, 285f), false, true },
        { "far above the middle: on the top edge, under the bar", new(500f, -4000f), false, Vector2.Zero, new(500f, 115f), false, true },
        { "off the right, low: on the right edge, over the button", new(2000f, 285f), false, Vector2.Zero, new(960f, 285f), true, true },
        { "on the button: lifted over it", new(880f, 450f), false, Vector2.Zero, new(880f, 365f), true, true },
        { "behind, to the left: on the left edge", new(500f, 300f), true, new(-1f, 0f), new(40f, 285f), false, true },
        { "straight behind: on the bottom edge", new(500f, 300f), true, Vector2.Zero, new(500f, 530f), false, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_ring_sits_on_its_target_while_it_can_else_as_near_as_the_screen_and_the_hud_allow(string name, Vector2 point, bool behind, Vector2 way, Vector2 centre, bool tagOnLeft, bool pointing)
    {
        var placed = MarkerPlacement.Place(point, behind, way, area, [topBar], [button], cluster);

        Assert.True(Vector2.Distance(centre, placed.Centre) < 0.01f, $"{name}: at {placed.Centre}, expected {centre}");
        Assert.Equal((tagOnLeft, pointing), (placed.TagOnLeft, placed.Pointing));
        var box = cluster.Box(placed.Centre, placed.TagOnLeft);
        Assert.False(MarkerPlacement.Overlaps(box, topBar), $"{name}: {box} covers the bar");
        Assert.False(MarkerPlacement.Overlaps(box, button), $"{name}: {box} covers the button");
        Assert.True(box.XMin >= area.XMin && box.XMax <= area.XMax && box.YMin >= area.YMin && box.YMax <= area.YMax, $"{name}: {box} leaves {area}");
        if (pointing)
        {
            var toward = behind ? (way == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(way)) : Vector2.Normalize(point - placed.Centre);
            Assert.True(Vector2.Dot(toward, placed.Direction) > 0.999f, $"{name}: the arrow {placed.Direction}, the target toward {toward}");
        }
    }

    public static TheoryData<float, int, int> Arrows() => new()
    {
        // the arrow's angle (degrees, counter-clockwise from the right, rows counted from the bottom); a pixel at its tip
        { 0f, 56, 32 },
        { 90f, 32, 56 },
        { 180f, 7, 32 },
        { 270f, 32, 7 },
        { 45f, 48, 48 },
    };

    [Theory]
    [MemberData(nameof(Arrows))]
    public void The_arrow_points_its_tip_toward_its_angle_and_its_base_lies_opposite(float degrees, int tipX, int tipY)
    {
        var texture = TargetMarker.CreateArrowTexture(degrees * MathF.PI / 180f);
        Assert.Equal((TargetMarker.ArrowTextureSize, TargetMarker.ArrowTextureSize), (texture.Width, texture.Height));
        Assert.Equal(1f, texture.GetPixel(tipX, tipY).A);

        // The opaque pixels' middle lies from the square's middle toward the tip's side: the triangle's wide base is behind it.
        var sum = Vector2.Zero;
        var count = 0;
        for (var y = 0; y < texture.Height; y++)
        {
            for (var x = 0; x < texture.Width; x++)
            {
                if (texture.GetPixel(x, y).A > 0f)
                {
                    sum += new Vector2(x, y);
                    count++;
                }
            }
        }

        var middle = new Vector2((texture.Width - 1) / 2f);
        var towardTip = Vector2.Normalize(new Vector2(tipX, tipY) - middle);
        var weight = (sum / count) - middle;
        Assert.True(Vector2.Dot(weight, towardTip) < 0f, $"the base's weight {weight} lies behind the tip {towardTip}");
        Assert.InRange(count, 600, 1600);

        // The point opposite the tip, as far out, is empty.
        var opposite = middle - (towardTip * 28f);
        Assert.Equal(0f, texture.GetPixel((int)MathF.Round(opposite.X), (int)MathF.Round(opposite.Y)).A);
    }
}
