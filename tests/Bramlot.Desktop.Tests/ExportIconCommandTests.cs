using Bramlot.Game.Scenes;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Bramlot.Desktop.Tests;

// export-icon sends raylib's lines into a log of its own: it takes turns with the tests that read them.
[Collection(RaylibTraceLogCollection.Name)]
public sealed class ExportIconCommandTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-icon-" + Guid.NewGuid().ToString("N"));

    public ExportIconCommandTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>The emblem's pixels as an image or a PNG holds them: RGBA, the top row first.</summary>
    internal static byte[] EmblemTopRowFirst()
    {
        var emblem = StartScene.EmblemTexture;
        var row = emblem.Width * 4;
        var pixels = new byte[row * emblem.Height];
        for (var y = 0; y < emblem.Height; y++)
        {
            emblem.Pixels.Slice((emblem.Height - 1 - y) * row, row).CopyTo(pixels.AsSpan(y * row));
        }

        return pixels;
    }

    [Fact]
    public void The_icon_is_the_title_emblem_the_right_way_up_as_a_256_pixel_RGBA_png_in_a_folder_made_for_it()
    {
        var path = Path.Combine(folder, "new", "share", "bramlot.png");
        var output = new StringWriter();
        var error = new StringWriter();

        var code = ExportIconCommand.Run(path, output, error);

        Assert.Equal((0, ""), (code, error.ToString()));
        Assert.Equal($"bramlot export-icon: wrote the 256 × 256 icon to {path}", output.ToString().Trim());
        Assert.Equal((256, 256), GameProcess.PngSize(path));
        var (width, height, pixels) = ReadPng(path);
        Assert.Equal((256, 256), (width, height));

        // The visor stands in the upper half: an icon read bottom row first would be upside down.
        Assert.Equal(EmblemTopRowFirst(), pixels);
        Assert.NotEqual(EmblemTopRowFirst().AsSpan(0, 256 * 4 * 128).ToArray(), EmblemTopRowFirst().AsSpan(256 * 4 * 128).ToArray());
    }

    public static TheoryData<string, string> RefusedPaths => new()
    {
        { "", "name the PNG file to write the icon to" },
        { "icon.jpg", "name the PNG file to write the icon to" },
        { "taken.png", "taken.png' is a folder, not a file" },
        { "plain/icon.png", "plain/icon.png' cannot be made" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_path_the_icon_cannot_be_written_to_is_one_line_and_exit_code_2(string name, string message)
    {
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));
        File.WriteAllText(Path.Combine(folder, "plain"), "a file, not a folder");
        var error = new StringWriter();

        var code = ExportIconCommand.Run(name.Length == 0 ? name : Path.Combine(folder, name), TextWriter.Null, error);

        Assert.Equal(2, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories));
    }

    private static unsafe (int Width, int Height, byte[] Pixels) ReadPng(string path)
    {
        var image = LoadImage(path);
        try
        {
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            return (image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray());
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
