using System.Numerics;
using Bramlot.Desktop.Testing;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Environment;

namespace Bramlot.Desktop.Tests.Scenes;

/// <summary>
/// The arena as the battle builds it, seen level from near its south wall under the battle's
/// sun and fog, the horizon across the middle of the picture: the floor shows its tiles, the
/// sky its clouds, and the horizon reads as a line.
/// </summary>
public sealed class ArenaScreenshotTests
{
    private static readonly string shotFolder = Path.Combine(AppContext.BaseDirectory, "screenshots");

    private static readonly Lazy<Screenshot> shot = new(Take);

    [DisplayFact]
    public void The_floor_near_the_camera_shows_dark_seams_between_light_tiles()
    {
        // Rows across the near floor: each crosses several seams running toward the horizon.
        var s = shot.Value;
        for (var y = s.Height - 120; y < s.Height; y += 30)
        {
            var (low, high) = RowRange(s, y, 0, s.Width);
            Assert.True(high > 170, $"row {y}: the tiles should stay light (brightest {high})");
            Assert.True(high - low > 35, $"row {y}: expected dark seams between the tiles, found luminance {low}..{high}");
        }
    }

    [DisplayFact]
    public void The_sky_above_the_horizon_shows_clouds()
    {
        // At one height above the horizon the gradient alone is one colour right across; clouds
        // make some stretches of the row lighter than others.
        var s = shot.Value;
        var clouded = 0;
        for (var y = 40; y < (s.Height / 2) - 60; y += 20)
        {
            var (low, high) = RowRange(s, y, 0, s.Width);
            clouded += high - low > 20 ? 1 : 0;
        }

        Assert.True(clouded >= 3, $"only {clouded} rows of the sky vary by more than 20 levels across");
    }

    [DisplayFact]
    public void The_horizon_is_a_step_from_the_grey_ground_up_to_the_lighter_sky()
    {
        var s = shot.Value;
        var horizon = s.Height / 2;
        var ground = RowMean(s, horizon + 4);
        var sky = RowMean(s, horizon - 4);
        Assert.True(sky - ground > 15, $"4 px below the horizon the mean luminance is {ground:F0}, 4 px above {sky:F0}: no line");
    }

    private static Screenshot Take()
    {
        var harness = RenderHarness.TryShared(out var reason);
        Assert.True(harness is not null, reason);
        return harness.Run(
            e =>
            {
                var sun = e.CreateObject("Directional Light");
                sun.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
                sun.AddComponent<Light>();

                // The battle's fog (the referee sets it as play begins).
                var settings = e.RenderSettings;
                settings.Fog = true;
                settings.FogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
                settings.FogStartDistance = 50f;
                settings.FogEndDistance = 300f;

                Arena.Build(e);
                var camera = e.CreateObject("Camera");
                camera.Transform.Position = new Vector3(7f, 3f, -45f);
                camera.AddComponent<Camera>();
            },
            frames: 3,
            Path.Combine(shotFolder, "arena-level.png"));
    }

    private static (int Low, int High) RowRange(Screenshot s, int y, int x0, int x1)
    {
        int low = 255, high = 0;
        for (var x = x0; x < x1; x++)
        {
            var (r, g, b, _) = s[x, y];
            var l = PictureFigures.Luminance(r, g, b);
            low = Math.Min(low, l);
            high = Math.Max(high, l);
        }

        return (low, high);
    }

    private static double RowMean(Screenshot s, int y)
    {
        double sum = 0;
        for (var x = 0; x < s.Width; x++)
        {
            var (r, g, b, _) = s[x, y];
            sum += PictureFigures.Luminance(r, g, b);
        }

        return sum / s.Width;
    }
}
