using Bramlot.Desktop.Testing;
using Bramlot.Desktop.Tests.Scenes;
using Bramlot.Engine.Core;
using Bramlot.Engine.UI;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Desktop.Tests.Rendering;

/// <summary>
/// A paused battle is shown from kept pictures instead of being drawn each frame: what a player
/// sees must be the very picture a fresh drawing gives, and a change on the screen must show in
/// the next frame.
/// </summary>
public sealed class StillFrameTests
{
    private static readonly string shotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    [DisplayFact]
    public void A_paused_battle_from_its_kept_pictures_is_the_picture_drawn_afresh_and_a_change_shows_at_once()
    {
        var harness = DisplayHarness.Shared();
        Screenshot? fresh = null, sceneKept = null, wholeKept = null, changed = null;
        harness.Invoke(() => BattleScreenshotTests.RunWithUI(harness, (4 * 60) + 30, Path.Combine(shotFolder, "paused-kept.png"), engine =>
        {
            var pause = engine.FindObjectOfType<PauseManager>()!;
            pause.OnPauseButtonClicked();
            var renderer = harness.Renderer;
            try
            {
                renderer.KeepStillPictures = false;
                Frames(engine, 2);
                fresh = RenderHarness.Capture();

                // The first still frame keeps the scene; from the second on, the whole frame.
                renderer.KeepStillPictures = true;
                Frames(engine, 1);
                sceneKept = RenderHarness.Capture();
                Frames(engine, 3);
                wholeKept = RenderHarness.Capture();

                Assert.Equal(0f, engine.Time.TimeScale);
                var label = pause.resumeButton!.GetComponentInChildren<TextGraphic>()!;
                label.Text = "GO ON";
                Frames(engine, 1);
                changed = RenderHarness.Capture();
            }
            finally
            {
                renderer.KeepStillPictures = true;
            }
        }));

        Assert.Equal(0, Differing(fresh!, sceneKept!));
        Assert.Equal(0, Differing(fresh!, wholeKept!));
        Assert.True(Differing(wholeKept!, changed!) > 100, "the new label did not show in the next frame");
    }

    [DisplayFact]
    public void A_camera_chosen_on_the_settings_while_paused_shows_in_the_next_frame()
    {
        var harness = DisplayHarness.Shared();
        Screenshot? framing = null, follow = null, fresh = null;
        harness.Invoke(() => BattleScreenshotTests.RunWithUI(
            harness,
            (4 * 60) + 30,
            Path.Combine(shotFolder, "paused-view.png"),
            engine =>
            {
                engine.FindObjectOfType<PauseManager>()!.OnPauseButtonClicked();
                var renderer = harness.Renderer;
                var settings = GameSettings.Of(engine);
                try
                {
                    renderer.KeepStillPictures = true;
                    Frames(engine, 4);
                    framing = RenderHarness.Capture();

                    // Nothing moves while paused, neither camera: only which one is drawn changes.
                    settings.Apply(settings.Current with { CameraView = CameraView.Follow });
                    Frames(engine, 1);
                    follow = RenderHarness.Capture();
                    renderer.KeepStillPictures = false;
                    Frames(engine, 1);
                    fresh = RenderHarness.Capture();
                }
                finally
                {
                    renderer.KeepStillPictures = true;
                }
            },
            CameraView.Framing));

        Assert.True(Differing(framing!, follow!) > 10_000, "the follow view did not show in the next frame");
        Assert.Equal(0, Differing(fresh!, follow!));
    }

    private static void Frames(GameEngine engine, int count)
    {
        for (var i = 0; i < count; i++)
        {
            engine.Tick(1f / 60f);
        }
    }

    // Pixels that differ by more than a level or two: drawn into a texture, a few sky pixels
    // round the other way (the picture is upside down there, so the rows are rasterised apart).
    private static int Differing(Screenshot a, Screenshot b)
    {
        var count = 0;
        for (var i = 0; i < a.Rgba.Length; i += 4)
        {
            if (Math.Abs(a.Rgba[i] - b.Rgba[i]) > 2 || Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) > 2 || Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > 2)
            {
                count++;
            }
        }

        return count;
    }
}
