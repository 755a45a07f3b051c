/*
 * Checks where elements end up on screen: anchors and canvas scaling, window resizes, conversion
 * between screen and local points, layout groups, fitters, and the draw order of canvases. Apart
 * from the offset round trip, which reads its values back directly, each test builds a
 * UITestScreen, adds elements, runs Host.Step so that layout takes place, and then reads the
 * results. Canvas units have their origin at the centre with y up, while screen rects are in
 * pixels from the top left with y down, so expected values flip y. AssertRect does the comparison
 * where fractional scales leave rounding noise.
 */
using System.Numerics;
using Bramlot.Engine.UI;

namespace Bramlot.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The reference size is 1920 x 1080. A match of 0 takes the width ratio and 1 the height
    /// ratio, so 1024 x 768 gives 0.533 or 0.711. In between, the ratios are blended as powers
    /// rather than averaged: 3840 x 1080 has ratios 2 and 1, and a match of 0.5 gives 2^0.5 x 1^0.5
    /// = 1.414, where a plain average would give 1.5.
    /// </summary>
    public static TheoryData<int, int, float, float> Screens => new()
    {
        // window width, height, match, expected scale factor
        { 1280, 720, 0f, 2f / 3f },
        { 1920, 1080, 0f, 1f },
        { 1920, 1080, 0.5f, 1f },
        { 1024, 768, 0f, 1024f / 1920f },
        { 1024, 768, 1f, 768f / 1080f },
        { 3840, 1080, 0.5f, MathF.Sqrt(2f) },
    };

    /// <summary>
    /// Places four kinds of anchoring on one canvas and predicts each pixel rect from the window
    /// size and the scale. Parts tied to the window use width and height as they are; only unit
    /// lengths are multiplied by the scale.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void Anchored_elements_keep_their_place_at_every_screen_size(int width, int height, float match, float scale)
    {
        using var screen = new UITestScreen(width, height, match);
        // Top-right timer: anchored and pivoted at the corner, 50 units in.
        var corner = screen.Add("Timer", new Vector2(-50, -50), new Vector2(200, 50));
        // With anchor and pivot both at the top-right corner, the position measures corner to
        // corner. The right edge is 50 units in and the left edge 50 + 200 = 250 units in, which
        // is where width - 250 x scale comes from.
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = Vector2.One;
        // Full-screen panel with insets.
        var panel = screen.Add("Panel", Vector2.Zero, Vector2.Zero);
        // Anchors at opposite corners make the panel stretch with the canvas, so the offsets act
        // as insets: left 10 and bottom 20 from OffsetMin, right 30 and top 40 from OffsetMax. The
        // screen rect then starts 40 down and loses 10 + 30 in width and 20 + 40 in height.
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.OffsetMin = new Vector2(10, 20);
        panel.OffsetMax = new Vector2(-30, -40);
        // Band across the middle, 180 high.
        var band = screen.Add("Band", Vector2.Zero, new Vector2(0, 180));
        // The anchors are apart in x and together in y, so a SizeDelta of (0, 180) means the full
        // canvas width with nothing added, but a fixed height of 180.
        band.AnchorMin = new Vector2(0, 0.5f);
        band.AnchorMax = new Vector2(1, 0.5f);
        // Off-centre child of an off-centre parent with a bottom-left pivot.
        var parent = screen.Add("Parent", new Vector2(100, 50), new Vector2(300, 100));
        var child = screen.Add("Child", new Vector2(10, 10), new Vector2(40, 20), parent);
        // Anchor and pivot at the bottom left tie the child to the parent's corner instead of its
        // centre, so the parent's own size enters into the expected position.
        child.AnchorMin = child.AnchorMax = Vector2.Zero;
        child.Pivot = Vector2.Zero;

        screen.Host.Step();

        Assert.Equal(scale, screen.Canvas.ScaleFactor, 4);
        AssertRect(new Rect(width - (250 * scale), 50 * scale, 200 * scale, 50 * scale), corner.GetScreenRect());
        AssertRect(new Rect(10 * scale, 40 * scale, width - (40 * scale), height - (60 * scale)), panel.GetScreenRect());
        AssertRect(new Rect(0, (height * 0.5f) - (90 * scale), width, 180 * scale), band.GetScreenRect());
        // The parent's bottom-left corner is at (100 - 150, 50 - 50) from the centre; the child sits 10 units in from it.
        var x = (width * 0.5f) + ((100 - 150 + 10) * scale);
        // Screen y grows downwards, so a point above the centre is subtracted. At 1920 x 1080 the
        // child's left edge is 960 - 40 = 920, its bottom 540 - 10 = 530 and its top 530 - 20 =
        // 510.
        var bottom = (height * 0.5f) - ((50 - 50 + 10) * scale);
        AssertRect(new Rect(x, bottom - (20 * scale), 40 * scale, 20 * scale), child.GetScreenRect());
    }

    /// <summary>
    /// A window of no size, of one pixel and of an extreme shape. The scale factor has to stay
    /// finite and above zero even where both window ratios are zero, because converting pixels back
    /// to units divides by it.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    [InlineData(5000, 1)]
    public void Degenerate_windows_lay_out_without_dividing_by_zero(int width, int height)
    {
        using var screen = new UITestScreen(width, height, 0.5f);
        var image = screen.AddImage("Button", new Vector2(100, 100), new Vector2(200, 80));
        var label = image.RectTransform.CreateChild("Label").SceneObject.AddComponent<RichTextLabel>();
        label.Text = "Some words that wrap";
        // Wrapping and the search for a font size both depend on the label's rectangle, so this
        // takes text layout through the extreme scales as well.
        label.AutoSize = true;

        screen.Host.Step(2);

        Assert.True(float.IsFinite(screen.Canvas.ScaleFactor) && screen.Canvas.ScaleFactor > 0f);
        var r = image.RectTransform.GetScreenRect();
        Assert.True(float.IsFinite(r.X) && float.IsFinite(r.Y) && float.IsFinite(r.Width) && float.IsFinite(r.Height));
        // Assert.All accepts an empty list, so a label that yields no glyphs at such a size
        // passes; only a glyph with an infinite or NaN position fails.
        Assert.All(label.Glyphs, g => Assert.True(float.IsFinite(g.Position.X) && float.IsFinite(g.Position.Y)));
        // With no window area there is nothing to hit, so even the origin must return null rather
        // than the button.
        if (width == 0)
        {
            Assert.Null(screen.Engine.UI.Raycast(Vector2.Zero));
        }
    }

    [Fact]
    public void Resizing_the_window_rescales_the_canvas_on_the_next_frame()
    {
        // The default match of 0 scales by width: 1280 / 1920 = 2/3, so the box of 192 units is
        // 128 pixels wide.
        using var screen = new UITestScreen(1280, 720);
        var image = screen.AddImage("Box", Vector2.Zero, new Vector2(192, 108));
        screen.Host.Step();
        Assert.Equal(128f, image.RectTransform.GetScreenRect().Width, 3);

        // Only the window changes here. The canvas has to notice the new size itself during the
        // next step, without being told.
        screen.Host.Window.Width = 1920;
        screen.Host.Window.Height = 1080;
        screen.Host.Step();

        // The scale is now 1, so the box keeps its 192 x 108 and is centred at (1920 - 192) / 2 =
        // 864 and (1080 - 108) / 2 = 486.
        AssertRect(new Rect(864, 486, 192, 108), image.RectTransform.GetScreenRect());
    }

    /// <summary>
    /// LocalPosition, AnchoredPosition and the offsets are views of the same placement, so writing
    /// one must show up in the others. No frame is stepped: the getters have to answer from the
    /// values just set.
    /// </summary>
    [Fact]
    public void Local_position_and_offsets_round_trip_through_the_anchors()
    {
        using var screen = new UITestScreen();
        var rt = screen.Add("Box", new Vector2(5, 6), new Vector2(100, 40));
        rt.AnchorMin = new Vector2(0.25f, 0.5f);
        rt.AnchorMax = new Vector2(0.75f, 0.5f);
        rt.Pivot = new Vector2(0, 1);

        // The canvas runs from -960 to 960, so anchors at 0.25 and 0.75 lie at -480 and 480. A
        // pivot x of 0 takes the left anchor as its reference point, giving -480 + 5 = -475, and y
        // is 0 + 6.
        Assert.Equal(new Vector2(-480, 0) + new Vector2(5, 6), rt.LocalPosition);
        // The anchors span half of 1920, and SizeDelta adds 100: 960 + 100 = 1060. The rect is
        // relative to the pivot at its top-left corner, so it reaches from y = -40 up to 0.
        Assert.Equal(new Rect(0, -40, 1060, 40), rt.Rect);
        rt.LocalPosition = new Vector2(10, 10);
        // Going the other way subtracts the reference point: 10 - (-480) = 490, while y has its
        // reference at 0 and stays 10.
        Assert.Equal(new Vector2(490, 10), rt.AnchoredPosition);

        var offsetMin = rt.OffsetMin;
        // Moving the right edge by 20 must widen the rect from 1060 to 1080 and leave the opposite
        // corner alone, although both size and position change to achieve that.
        rt.OffsetMax = rt.OffsetMax + new Vector2(20, 0);
        Assert.Equal(offsetMin, rt.OffsetMin);
        Assert.Equal(1080f, rt.Rect.Width, 3);
    }

    [Fact]
    public void Screen_points_convert_to_local_points_of_a_rect_and_back()
    {
        using var screen = new UITestScreen(1280, 720);
        var pad = screen.Add("Pad", new Vector2(-600, -250), new Vector2(240, 240));
        pad.Transform.LocalScale = new Vector3(2, 2, 1);
        screen.Host.Step();

        var centre = screen.Screen(new Vector2(-600, -250));
        // One local unit covers 2/3 x 2 = 4/3 pixels, so 40 pixels are 30 units and 20 pixels are
        // 15. The screen offset is -20 in y for a point above the centre, and the local y comes
        // out positive.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(pad, centre + new Vector2(40, -20), out var local));

        // 40 pixels right and 20 up at a canvas scale of 2/3 and an element scale of 2.
        Assert.Equal(30f, local.X, 3);
        Assert.Equal(15f, local.Y, 3);
        // Half the pad is 120 units, or 160 pixels at 4/3 pixels per unit, so 150 pixels from the
        // centre is inside and 170 is outside.
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(pad, centre + new Vector2(150, 0)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(pad, centre + new Vector2(170, 0)));
    }

    [Fact]
    public void Vertical_group_stacks_children_with_padding_spacing_and_flexible_room()
    {
        using var screen = new UITestScreen();
        var column = screen.Add("Column", Vector2.Zero, new Vector2(400, 500));
        var group = column.SceneObject.AddComponent<VerticalLayoutGroup>();
        // In the order left, right, top, bottom: the children start 10 in and 30 down, and are 400
        // - 10 - 20 = 370 wide.
        group.Padding = new RectOffset(10, 20, 30, 40);
        group.Spacing = 5;
        group.ChildControlWidth = true;
        group.ChildControlHeight = true;
        // With forced expansion off, spare height goes only to children with a flexible height,
        // here B alone.
        group.ChildForceExpandHeight = false;
        var a = screen.Add("A", Vector2.Zero, Vector2.Zero, column);
        var ae = a.SceneObject.AddComponent<LayoutElement>();
        ae.PreferredHeight = 100;
        var b = screen.Add("B", Vector2.Zero, Vector2.Zero, column);
        var be = b.SceneObject.AddComponent<LayoutElement>();
        be.PreferredHeight = 50;
        be.FlexibleHeight = 1;
        var hidden = screen.Add("Hidden", Vector2.Zero, Vector2.Zero, column);
        // An inactive child must take neither room nor spacing. If it counted, there would be
        // three gaps of 5 instead of two, and C would move down.
        hidden.SceneObject.SetActive(false);
        // The group controls the width, so the 77 set here must be replaced by 370.
        var c = screen.Add("C", Vector2.Zero, new Vector2(77, 60), column);
        c.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 60;

        screen.Host.Step();

        // Inside 400 x 500: 430 of height after padding, 10 of spacing, 210 preferred, 210 spare for B.
        var top = column.GetScreenRect().Y;
        AssertRect(new Rect(column.GetScreenRect().X + 10, top + 30, 370, 100), a.GetScreenRect());
        // A ends at 30 + 100 = 130 and the gap puts B at 135. B gets its preferred 50 plus the
        // spare 210, so it ends at 395 and C starts at 400. C ends at 460, which leaves exactly
        // the bottom padding of 40.
        AssertRect(new Rect(column.GetScreenRect().X + 10, top + 135, 370, 260), b.GetScreenRect());
        AssertRect(new Rect(column.GetScreenRect().X + 10, top + 400, 370, 60), c.GetScreenRect());
        // The preferred height counts B at its preferred 50, not at the 260 it was given;
        // otherwise the group would report its current size as its wish.
        Assert.Equal(30 + 40 + 100 + 50 + 60 + 10, group.PreferredHeight, 3);
    }

    [Fact]
    public void Horizontal_group_aligns_uncontrolled_children_and_a_fitter_sizes_to_it()
    {
        using var screen = new UITestScreen();
        var row = screen.Add("Row", Vector2.Zero, new Vector2(1000, 100));
        var group = row.SceneObject.AddComponent<HorizontalLayoutGroup>();
        group.Spacing = 10;
        // Without forced expansion the children keep their own sizes and stay together as one
        // block, which the alignment then places.
        group.ChildForceExpandWidth = false;
        group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        var a = screen.Add("A", Vector2.Zero, new Vector2(100, 40), row);
        var b = screen.Add("B", Vector2.Zero, new Vector2(200, 60), row);
        // The label hangs from the canvas, not the row, so only its own fitter resizes it,
        // replacing the 10 x 10 given here.
        var label = screen.Add("Label", Vector2.Zero, new Vector2(10, 10));
        var text = label.SceneObject.AddComponent<RichTextLabel>();
        text.Text = "ABCD";
        text.FontSize = 20;
        var fitter = label.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        screen.Host.Step();

        var r = row.GetScreenRect();
        // 310 wide in 1000: centred, starting 345 in; each child centred vertically.
        AssertRect(new Rect(r.X + 345, r.Y + 30, 100, 40), a.GetScreenRect());
        // The block is 100 + 10 + 200 = 310 wide, so it starts at (1000 - 310) / 2 = 345 and B at
        // 345 + 110 = 455. In height, B leaves (100 - 60) / 2 = 20 above it.
        AssertRect(new Rect(r.X + 455, r.Y + 20, 200, 60), b.GetScreenRect());
        // Four characters of 10 units, one line of 24.
        Assert.Equal(new Vector2(40, 24), label.Rect.Size);
    }

    /// <summary>
    /// The box starts at 300 x 100 in a parent of 800 x 400. A ratio of 2 turns width 300 into
    /// height 150, or height 100 into width 200. For a ratio of 1, the largest square inside the
    /// parent has side 400 and the smallest one covering it has side 800.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.Mode.WidthControlsHeight, 2f, 300f, 150f)]
    [InlineData(AspectRatioFitter.Mode.HeightControlsWidth, 2f, 200f, 100f)]
    [InlineData(AspectRatioFitter.Mode.FitInParent, 1f, 400f, 400f)]
    [InlineData(AspectRatioFitter.Mode.EnvelopeParent, 1f, 800f, 800f)]
    public void Aspect_fitter_drives_one_side_or_fits_the_parent(AspectRatioFitter.Mode mode, float ratio, float width, float height)
    {
        using var screen = new UITestScreen();
        var parent = screen.Add("Parent", Vector2.Zero, new Vector2(800, 400));
        var rt = screen.Add("Box", Vector2.Zero, new Vector2(300, 100), parent);
        var fitter = rt.SceneObject.AddComponent<AspectRatioFitter>();
        fitter.AspectMode = mode;
        fitter.AspectRatio = ratio;

        screen.Host.Step();

        Assert.Equal(new Vector2(width, height), rt.Rect.Size);
    }

    [Fact]
    public void Sibling_order_is_draw_order_and_sorting_order_puts_canvases_on_top()
    {
        using var screen = new UITestScreen();
        var back = screen.AddImage("Back", Vector2.Zero, new Vector2(100, 100));
        var front = screen.AddImage("Front", Vector2.Zero, new Vector2(100, 100));
        var overlay = screen.Engine.CreateObject("Overlay");
        var top = overlay.AddComponent<Canvas>();
        var topImage = RectTransform.Create(screen.Engine, "Top", overlay.Transform).SceneObject.AddComponent<Image>();
        // Sorting order outranks creation order: this canvas was made last, yet -1 puts it under
        // the fixture's canvas, so its image is drawn first.
        top.SortingOrder = -1;

        // The last sibling is drawn last and so on top, which turns the order Back, Front into
        // Front, Back.
        back.Transform.SetAsLastSibling();
        screen.Host.Step();
        var items = screen.Engine.UI.DrawItems;
        Assert.Equal([topImage, front, back], items.Select(i => (Graphic)i.Graphic).ToArray());

        // Only the position of the whole canvas changes now; Front and Back must keep their order
        // within theirs.
        top.SortingOrder = 10;
        screen.Host.Step();
        Assert.Equal([front, back, topImage], screen.Engine.UI.DrawItems.Select(i => (Graphic)i.Graphic).ToArray());
    }

    /// <summary>
    /// Compares to two decimals, since scales such as 2/3 are not exact in floating point. Each
    /// side has its own assertion, so a failure shows which value is off.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }
}
