using Bramlot.Desktop.UI;
using Bramlot.Engine.UI;

namespace Bramlot.Desktop.Tests.UI;

/// <summary>
/// The UI's text comes from the fonts shipped beside the game before any system look-up, so that
/// Windows and macOS, which have no fontconfig, draw what Linux draws.
/// </summary>
public sealed class ShippedFontTests : IDisposable
{
    private static readonly Lazy<byte[]> title = new(() => TitleWith(fontsShipped: true, fontconfig: true, out _));

    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-fonts-" + Guid.NewGuid().ToString("N"));

    public ShippedFontTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    [InlineData(FontStyle.Normal, "DejaVuSans.ttf")]
    [InlineData(FontStyle.Bold, "DejaVuSans-Bold.ttf")]
    [InlineData(FontStyle.Italic, "DejaVuSans-Oblique.ttf")]
    [InlineData(FontStyle.Bold | FontStyle.Italic, "DejaVuSans-BoldOblique.ttf")]
    public void Each_style_is_shipped_in_the_build(FontStyle style, string file)
    {
        var path = ShippedFonts.Find(style);

        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "fonts", file), path);
        Assert.True(ShippedFonts.IsShipped(path!));
        Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, "fonts", "LICENSE-DejaVu.txt")), "the fonts' licence is not beside them");
    }

    [Fact]
    public void A_folder_without_the_style_gives_none()
    {
        File.WriteAllBytes(Path.Combine(folder, "DejaVuSans.ttf"), [0]);

        Assert.NotNull(ShippedFonts.Find(FontStyle.Normal, folder));
        Assert.Null(ShippedFonts.Find(FontStyle.Bold, folder));
        Assert.False(ShippedFonts.IsShipped(Path.Combine(folder, "DejaVuSans.ttf")));
        Assert.False(ShippedFonts.IsShipped("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
    }

    // The title screen drawn by the real game, as a player without fontconfig (Windows, macOS, a
    // bare Linux) would start it, and by builds made without the fonts. The system's DejaVu is
    // the same file as the shipped one, so those pictures match to the byte; raylib's own pixel
    // font does not. Each run has an X server of its own: its window must not cover the shared
    // screen's, where other tests click.
    [XvfbTheory]
    [InlineData(true, false, "(shipped with the game)", true)]
    [InlineData(true, true, "(shipped with the game)", true)]
    [InlineData(false, true, "(the system's)", true)]
    [InlineData(false, false, "raylib's own font", false)]
    public void The_title_is_drawn_in_the_shipped_font_before_any_system_look_up(bool fontsShipped, bool fontconfig, string said, bool sameAsShipped)
    {
        var picture = TitleWith(fontsShipped, fontconfig, out var errors, folder);

        var line = Assert.Single(errors.Split('\n'), l => l.Contains("[RaylibFonts] The Normal text is drawn", StringComparison.Ordinal));
        Assert.Contains(said, line, StringComparison.Ordinal);
        if (fontsShipped)
        {
            Assert.Contains(Path.Combine("fonts", "DejaVuSans.ttf"), line, StringComparison.Ordinal);
        }

        Assert.Equal(sameAsShipped, picture.AsSpan().SequenceEqual(title.Value));
    }

    private static byte[] TitleWith(bool fontsShipped, bool fontconfig, out string errors, string? folder = null)
    {
        var own = folder is null;
        folder ??= Path.Combine(Path.GetTempPath(), "bramlot-fonts-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var game = fontsShipped ? Path.Combine(AppContext.BaseDirectory, "bramlot.dll") : GameProcess.CopyWithoutShippedFonts(Path.Combine(folder, "game"));

            // No fc-match on the PATH: the game finds the dotnet host by its own path.
            using var server = PrivateXServer.Start();
            var environment = new Dictionary<string, string> { ["DISPLAY"] = server.Display };
            if (!fontconfig)
            {
                environment["PATH"] = Path.Combine(folder, "no-tools");
            }

            var shot = Path.Combine(folder, "title.png");
            using var process = new GameProcess(game, folder, environment, "--size", "640x360", "--frames", "2", "--screenshot", shot, "--verbose");
            Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)) == 0, "the game did not draw its title; it said: " + process.Errors);
            errors = process.Errors;
            return File.ReadAllBytes(shot);
        }
        finally
        {
            if (own)
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }
}
