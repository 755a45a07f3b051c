/*
 * Draws a small canvas of widgets through the raylib renderer and checks the outcome in two ways,
 * by the rectangles the layout reports and by the pixels on the screen. The scene is built on a
 * headless engine, then stepped and drawn on the shared window's thread, and the screen comes back
 * as an image in main memory. The checks read that image at points taken from the widgets' own
 * screen rectangles, so layout and drawing have to agree. The expected numbers need a 1280 × 720
 * window, where one canvas unit is 2/3 of a pixel.
 */
using System.Numerics;
using Bramlot.Desktop.UI;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Bramlot.Engine.Mathematics.Color;
using UIImage = Bramlot.Engine.UI.Image;

namespace Bramlot.Desktop.Tests.UI;

public class UIScreenshotTests
{
    [DisplayFact]
    public void A_sample_screen_draws_its_widgets_where_the_layout_puts_them()
    {
        // raylib allows one window per process: draw in the shared test window, on its thread.
        var harness = DisplayHarness.Shared();

        using var host = new HeadlessHost();
        var engine = host.Engine;
        var root = engine.CreateObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();

        var button = Element(canvas, "Start Button", new Vector2(-400, 200), new Vector2(360, 120));
        button.SceneObject.AddComponent<UIImage>().Color = new EngineColor(0.2f, 0.6f, 0.9f);
        button.SceneObject.AddComponent<Button>();
        var buttonLabel = button.CreateChild("Label");
        buttonLabel.Stretch();
        var buttonText = Label(buttonLabel, "START", 56);
        buttonText.FontStyle = FontStyle.Bold;

        var title = Element(canvas, "Title", new Vector2(0, 400), new Vector2(1400, 120));
        var titleText = Label(title, "Bramlot <b>UI</b> <color=#FFCC00>sample</color>", 80);
        titleText.OutlineWidth = 2;

        var sliderRoot = Element(canvas, "Slider", new Vector2(0, -100), new Vector2(600, 40));
        sliderRoot.SceneObject.AddComponent<UIImage>().Color = new EngineColor(0.4f, 0.4f, 0.4f);
        var fill = sliderRoot.CreateChild("Fill");
        fill.Stretch();
        fill.SceneObject.AddComponent<UIImage>().Color = new EngineColor(0.9f, 0.1f, 0.1f);
        var slider = sliderRoot.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        // At 0.75 the fill covers the left three quarters of the track; the colour checks at 0.5
        // and 0.9 of its width lie on either side of where it ends.
        slider.Value = 0.75f;

        var dropRoot = Element(canvas, "Difficulty", new Vector2(400, 200), new Vector2(400, 100));
        dropRoot.SceneObject.AddComponent<UIImage>().Color = new EngineColor(0.25f, 0.25f, 0.3f);
        var caption = dropRoot.CreateChild("Caption");
        caption.Stretch();
        caption.OffsetMin = new Vector2(20, 0);
        var captionText = Label(caption, string.Empty, 44);
        captionText.Alignment = TextAnchor.MiddleLeft;
        var dropdown = dropRoot.SceneObject.AddComponent<Dropdown>();
        dropdown.CaptionText = captionText;
        dropdown.AddOptions(["Easy", "Normal", "Hard"]);
        // Options count from zero, so 1 selects "Normal"; they are added first so that the index
        // has an option to name. The test never writes that word into the caption itself: the
        // dropdown has to.
        dropdown.Value = 1;

        var path = Path.Combine(AppContext.BaseDirectory, "ui-sample.png");
        // The renderer is created, used and disposed within this one call, because GL calls work
        // only on the thread that holds the window's context.
        var shot = harness.Invoke(() =>
        {
            using var renderer = new RaylibUIRenderer(engine);
            // Without a font this stops here, with a plain cause, and not later at the text's
            // pixel counts.
            Assert.True(renderer.HasSystemFont);
            for (var frame = 0; frame < 3; frame++)
            {
                host.Step();
                BeginDrawing();
                // Nearly black, so that no background pixel passes for a widget's colour or for
                // light text.
                ClearBackground(new Color(10, 12, 16, 255));
                renderer.Draw(engine);
                EndDrawing();
            }

            var image = LoadImageFromScreen();
            Assert.True(ExportImage(image, path));
            return image;
        });

        try
        {
            // Scale 2/3: the button's 360 x 120 is 240 x 80 pixels, its centre 267 left and 133 above the screen's.
            var b = button.GetScreenRect();
            Assert.Equal(new Vector2(373.33f, 226.67f), b.Center, new Vec2Tolerance(1f));
            // Eight pixels in from the corner is clear of the centred label. The colour's 0.2, 0.6
            // and 0.9 of 255 are 51, 153 and 229.5, hence 230.
            AssertColor(shot, b.X + 8, b.Y + 8, 51, 153, 230);

            var s = sliderRoot.GetScreenRect();
            // The track is 400 pixels wide and starts at x = 440: its middle, 640, lies in the
            // fill, which ends at 740, and nine tenths of it, 800, lies on the bare track.
            AssertColor(shot, s.X + (s.Width * 0.5f), s.Center.Y, 230, 26, 26);
            AssertColor(shot, s.X + (s.Width * 0.9f), s.Center.Y, 102, 102, 102);

            var d = dropRoot.GetScreenRect();
            AssertColor(shot, d.XMax - 6, d.Y + 6, 64, 64, 77);
            Assert.Equal("Normal", captionText.Text);

            // Text shows as light pixels inside its rectangle: the caption, the button label, the
            // title with its yellow tagged word.
            Assert.True(CountPixels(shot, caption.GetScreenRect(), c => c.R > 200 && c.G > 200 && c.B > 200) > 150, "caption text");
            Assert.True(CountPixels(shot, buttonLabel.GetScreenRect(), c => c.R > 200 && c.G > 200 && c.B > 200) > 150, "button text");
            // #FFCC00 is 255, 204, 0 and passes all three limits; the title's white letters fail
            // the one on blue and are not counted.
            Assert.True(CountPixels(shot, title.GetScreenRect(), c => c.R > 200 && c.G > 160 && c.B < 80) > 150, "yellow title word");
        }
        finally
        {
            UnloadImage(shot);
        }
    }

    /// <summary>
    /// Positions are canvas units from the canvas's centre with y upward, while screen rectangles
    /// count y downward: a y of 200 ends up 133 pixels above the middle, at 227.
    /// </summary>
    private static RectTransform Element(Canvas canvas, string name, Vector2 position, Vector2 size)
    {
        var rt = canvas.RectTransform.CreateChild(name);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    private static RichTextLabel Label(RectTransform rt, string text, float size)
    {
        var label = rt.SceneObject.AddComponent<RichTextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
        label.RaycastTarget = false;
        return label;
    }

    /// <summary>
    /// Coordinates are cut to whole pixels. The slack of 3 per channel absorbs rounding, such as
    /// 229.5 drawn as 229 or 230.
    /// </summary>
    private static void AssertColor(Raylib_cs.Image image, float x, float y, int r, int g, int b)
    {
        var c = GetImageColor(image, (int)x, (int)y);
        Assert.True(Math.Abs(c.R - r) <= 3 && Math.Abs(c.G - g) <= 3 && Math.Abs(c.B - b) <= 3, $"pixel ({x}, {y}) is {c.R},{c.G},{c.B}, expected {r},{g},{b}");
    }

    /// <summary>
    /// Right and bottom ends are left out: a rectangle from 10 to 12 covers columns 10 and 11.
    /// </summary>
    private static int CountPixels(Raylib_cs.Image image, Engine.UI.Rect rect, Func<Color, bool> match)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                if (match(GetImageColor(image, x, y)))
                {
                    count++;
                }
            }
        }

        return count;
    }

    private sealed class Vec2Tolerance(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash; a
        /// constant guarantees that for whatever pair is compared.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
