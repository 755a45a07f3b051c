/*
 * Opens the settings panel in a headless host, draws its General and Controls pages with the real
 * renderer, and checks a few pixels of each. The drawing runs inside DisplayHarness.Invoke and
 * hands back an image, which is examined outside it and then unloaded. The positions to sample
 * come from the panel's own screen rectangles, so they follow the layout.
 */
using Bramlot.Desktop.UI;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Input;
using Bramlot.Game.Settings;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Tests.UI;

public class SettingsScreenshotTests
{
    [DisplayFact]
    public void The_settings_and_controls_pages_draw_their_board_tabs_and_labels()
    {
        var harness = DisplayHarness.Shared();

        using var host = new HeadlessHost();
        var panel = SettingsPanel.Open(host.Engine);
        foreach (var page in new[] { SettingsPanel.Page.General, SettingsPanel.Page.Controls })
        {
            panel.ShowPage(page);
            // Each page's picture stays in the build folder, as settings-general.png and
            // settings-controls.png, to be looked at after a failure.
            var path = Path.Combine(AppContext.BaseDirectory, $"settings-{page.ToString().ToLowerInvariant()}.png");
            var shot = harness.Invoke(() =>
            {
                using var renderer = new RaylibUIRenderer(host.Engine);
                for (var frame = 0; frame < 3; frame++)
                {
                    host.Step();
                    BeginDrawing();
                    ClearBackground(new Color(200, 200, 200, 255));
                    renderer.Draw(host.Engine);
                    EndDrawing();
                }

                var image = LoadImageFromScreen();
                Assert.True(ExportImage(image, path));
                // The image's memory is unmanaged and passes to the caller, which must unload it
                // after sampling.
                return image;
            });

            try
            {
                // The screen behind is dimmed to 40 %, the board is its own dark blue-grey.
                var corner = GetImageColor(shot, 4, 4);
                // The background is cleared to 200, and 40 % of that is 80, give or take 10.
                Assert.InRange((int)corner.R, 70, 90);
                var active = page == SettingsPanel.Page.General ? "GeneralTab" : "ControlsTab";
                var tab = host.Engine.Find(SettingsPanel.ObjectName)!.Transform.FindDeep(active)!.SceneObject.GetComponent<Engine.UI.RectTransform>()!.GetScreenRect();
                // Four pixels in from the corner lands on the tab's fill and stays clear of its
                // very edge.
                var tabColor = GetImageColor(shot, (int)tab.X + 4, (int)tab.Y + 4);
                Assert.True(tabColor.B > 150 && tabColor.R < 90, $"the open page's tab is blue, not {tabColor.R},{tabColor.G},{tabColor.B}");

                // Each page has one button with a known text: the VSync switch, or the first slot
                // of JumpDash.
                var labelled = page == SettingsPanel.Page.General ? panel.VSyncButton! : panel.SlotButton(ControlAction.JumpDash, 0);
                var rect = labelled.RectTransform.GetScreenRect();
                Assert.True(CountLight(shot, rect) > 12, "the button's text (\"On\" or \"Space\") shows as light pixels");
            }
            finally
            {
                UnloadImage(shot);
            }
        }
    }

    /// <summary>
    /// Counts the pixels whose three channels are all above 170, so a saturated blue does not pass
    /// for text. The right and bottom edges are excluded, and an empty rectangle gives 0.
    /// </summary>
    private static int CountLight(Raylib_cs.Image image, Engine.UI.Rect rect)
    {
        var count = 0;
        for (var y = (int)rect.Y; y < (int)rect.YMax; y++)
        {
            for (var x = (int)rect.X; x < (int)rect.XMax; x++)
            {
                var c = GetImageColor(image, x, y);
                if (c.R > 170 && c.G > 170 && c.B > 170)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
