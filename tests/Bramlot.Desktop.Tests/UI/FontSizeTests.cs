/*
 * Switches one renderer between a scene with large text and one with small text, and reads its
 * LoadedFontSizes after a set number of frames. Label builds either scene when it is loaded, and
 * Draw steps the engine, renders and returns the last frame's pixels. The frame counts are tied to
 * RaylibFonts.SettleFrames, so an extra Draw between the checks would shift the moment a size is
 * let go.
 */
using System.Numerics;
using Bramlot.Desktop.UI;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.UI;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Tests.UI;

/// <summary>The font sizes a scene no longer draws in are let go, and come back the same.</summary>
public sealed class FontSizeTests
{
    private const string Title = "Title";
    private const string Menu = "Menu";

    [DisplayFact]
    public void A_size_the_new_scene_has_not_drawn_in_is_let_go_once_it_settles_and_draws_the_same_when_it_is_needed_again()
    {
        var harness = DisplayHarness.Shared();
        using var host = new HeadlessHost(registerScenes: e =>
        {
            // On the 1920 × 1080 canvas shown at 1280 × 720: 60 and 20 pixels high.
            e.Scenes.Register(Title, x => Label(x, "BRAMLOT", 90f));
            e.Scenes.Register(Menu, x => Label(x, "Battle start", 30f));
        });
        var engine = host.Engine;

        harness.Invoke(() =>
        {
            using var renderer = new RaylibUIRenderer(engine);
            engine.Scenes.LoadSceneNow(Title);
            // This picture is kept to compare with the one drawn after the size has been unloaded
            // and loaded again.
            var first = Draw(host, renderer, 3);
            var titleSizes = renderer.LoadedFontSizes.ToArray();
            Assert.Contains((0, 60), titleSizes);

            // Not before the menu has drawn for a while: a size it comes back to at once stays.
            engine.Scenes.LoadSceneNow(Menu);
            // One frame short of the settling time, the title's size must still be loaded.
            Draw(host, renderer, RaylibFonts.SettleFrames - 1);
            Assert.Contains((0, 60), renderer.LoadedFontSizes);
            // Two more frames bring the menu to SettleFrames + 1, past the limit, and only its own
            // size is left.
            Draw(host, renderer, 2);
            Assert.Equal([(0, 20)], renderer.LoadedFontSizes);

            engine.Scenes.LoadSceneNow(Title);
            var again = Draw(host, renderer, 3);
            Assert.Contains((0, 60), renderer.LoadedFontSizes);
            Assert.True(first.AsSpan().SequenceEqual(again), "the title's text came out different once its font size was loaded again");
            // Invoke is given a function with a result; nothing uses this value.
            return 0;
        });
    }

    private static void Label(GameEngine engine, string text, float size)
    {
        var root = engine.CreateObject("Canvas");
        var canvas = root.AddComponent<Canvas>();
        // The scaler fits the canvas to the window, which turns a font size of 90 into 90 × 720 /
        // 1080 = 60 pixels.
        root.AddComponent<CanvasScaler>();
        var rect = canvas.RectTransform.CreateChild("Label");
        rect.SizeDelta = new Vector2(1600f, 300f);
        var label = rect.SceneObject.AddComponent<RichTextLabel>();
        label.Text = text;
        label.FontSize = size;
        label.Alignment = TextAnchor.MiddleCenter;
    }

    // The frames are drawn, the last one read back from the screen.
    private static unsafe byte[] Draw(HeadlessHost host, RaylibUIRenderer renderer, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            host.Step();
            BeginDrawing();
            ClearBackground(new Color(10, 12, 16, 255));
            renderer.Draw(host.Engine);
            EndDrawing();
        }

        var image = LoadImageFromScreen();
        try
        {
            // Four bytes per pixel, copied into a managed array because the image's own memory is
            // released in the finally block.
            return new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray();
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
