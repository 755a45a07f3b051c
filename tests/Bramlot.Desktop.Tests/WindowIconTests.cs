namespace Bramlot.Desktop.Tests;

// The real game in a window on the test script's virtual screen.
public sealed class WindowIconTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-window-icon-" + Guid.NewGuid().ToString("N"));

    public WindowIconTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [DisplayFact(needsXdotool: true)]
    public void The_window_carries_the_title_emblem_as_its_icon_pixel_for_pixel()
    {
        // Not the title: the icon is the window's from the start, whatever the first scene.
        using var game = new GameProcess(folder, null, "--scene", "MenuScene", "--fps-cap", "30");
        var window = game.FindWindow();

        // The window is shown while raylib is still setting it up; the icon follows once it has.
        var icon = GameProcess.WindowProperty32(window, "_NET_WM_ICON");
        for (var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20); icon is null && DateTime.UtcNow < deadline && game.WaitForExit(TimeSpan.Zero) is null;)
        {
            Thread.Sleep(20);
            icon = GameProcess.WindowProperty32(window, "_NET_WM_ICON");
        }

        Assert.True(icon is not null, "the window has no icon; the game said: " + game.Errors);
        Assert.Equal([256u, 256u], icon[..2]);
        Assert.Equal(2 + (256 * 256), icon.Length);

        // _NET_WM_ICON holds ARGB words, the top row first: the same pixels export-icon writes.
        var expected = ExportIconCommandTests.EmblemTopRowFirst();
        for (var i = 0; i < 256 * 256; i++)
        {
            var (r, g, b, a) = (expected[4 * i], expected[(4 * i) + 1], expected[(4 * i) + 2], expected[(4 * i) + 3]);
            var word = ((uint)a << 24) | ((uint)r << 16) | ((uint)g << 8) | b;
            Assert.True(word == icon[2 + i], $"pixel {i % 256}, {i / 256} of the window's icon is {icon[2 + i]:x8}, the emblem's {word:x8}");
        }
    }
}
