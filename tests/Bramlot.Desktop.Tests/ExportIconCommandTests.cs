/*
 * Runs ExportIconCommand on temporary paths and checks the PNG or .ico file it writes against the
 * emblem in StartScene. The expected pixels come from EmblemTopRowFirst, which flips the texture's
 * rows; the actual ones come from raylib's decoder through the ReadPng overloads, which both end
 * in Pixels. Refused paths must give exit code 2, one line of error and no PNG file.
 */
using System.Buffers.Binary;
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
            // The texture holds its bottom row first, so row 0 of the result is copied from row
            // 255 of a 256-row emblem.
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

        // Compared as a pair, so that a failure shows the error text along with the exit code.
        Assert.Equal((0, ""), (code, error.ToString()));
        Assert.Equal($"bramlot export-icon: wrote the 256 × 256 icon to {path}", output.ToString().Trim());
        Assert.Equal((256, 256), GameProcess.PngSize(path));
        var (width, height, pixels) = ReadPng(path);
        Assert.Equal((256, 256), (width, height));

        // The visor stands in the upper half: an icon read bottom row first would be upside down.
        Assert.Equal(EmblemTopRowFirst(), pixels);
        Assert.NotEqual(EmblemTopRowFirst().AsSpan(0, 256 * 4 * 128).ToArray(), EmblemTopRowFirst().AsSpan(256 * 4 * 128).ToArray());
    }

    [Fact]
    public void The_windows_icon_file_holds_the_emblem_as_pngs_of_each_size_the_largest_its_own_pixels()
    {
        var path = Path.Combine(folder, "made", "bramlot.ico");
        var output = new StringWriter();
        var error = new StringWriter();

        var code = ExportIconCommand.Run(path, output, error);

        Assert.Equal((0, ""), (code, error.ToString()));
        Assert.Equal($"bramlot export-icon: wrote the 256, 48, 32, 16 pixels icon to {path}", output.ToString().Trim());
        var file = File.ReadAllBytes(path);
        // The header of an .ico file: a reserved 0, type 1 for an icon, then the number of
        // pictures.
        Assert.Equal((0, 1, 4), (BinaryPrimitives.ReadUInt16LittleEndian(file), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4))));
        var sizes = new List<int>();
        // The first picture starts right after the 6-byte header and four 16-byte entries, at byte
        // 70. From there on, this is where the next one must begin.
        var end = 6 + (16 * 4);
        for (var i = 0; i < 4; i++)
        {
            var entry = file.AsSpan(6 + (16 * i), 16);
            // An entry holds the length of its picture at byte 8 and its offset from the start of
            // the file at byte 12.
            var (length, offset) = ((int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]), (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]));

            // The pictures follow one another with nothing between them, and each is the size its entry names (0 stands for 256).
            Assert.Equal(end, offset);
            end += length;
            var (width, height, pixels) = ReadPng(file.AsSpan(offset, length));
            Assert.Equal((entry[0] == 0 ? 256 : entry[0], entry[1] == 0 ? 256 : entry[1]), (width, height));
            // One colour plane and 32 bits per pixel.
            Assert.Equal((1, 32), (BinaryPrimitives.ReadUInt16LittleEndian(entry[4..]), BinaryPrimitives.ReadUInt16LittleEndian(entry[6..])));
            // The emblem is 256 pixels wide, so only this picture can match it exactly; the
            // smaller ones are checked by size and format alone.
            if (width == 256)
            {
                Assert.Equal(EmblemTopRowFirst(), pixels);
            }

            sizes.Add(width);
        }

        // Nothing follows the last picture.
        Assert.Equal(file.Length, end);
        Assert.Equal([256, 48, 32, 16], sizes);
    }

    public static TheoryData<string, string> RefusedPaths => new()
    {
        { "", "name the PNG or .ico file to write the icon to" },
        { "icon.jpg", "name the PNG or .ico file to write the icon to" },
        { "taken.png", "taken.png' is a folder, not a file" },
        { "plain/icon.png", "plain/icon.png' cannot be made" },
    };

    [Theory]
    [MemberData(nameof(RefusedPaths))]
    public void A_path_the_icon_cannot_be_written_to_is_one_line_and_exit_code_2(string name, string message)
    {
        // Both obstacles are made for every row, though each serves one: a folder with a PNG's
        // name, and a file where a parent folder is needed.
        Directory.CreateDirectory(Path.Combine(folder, "taken.png"));
        File.WriteAllText(Path.Combine(folder, "plain"), "a file, not a folder");
        var error = new StringWriter();

        // The empty name is passed as it is, since Path.Combine would turn it into the folder's
        // own path.
        var code = ExportIconCommand.Run(name.Length == 0 ? name : Path.Combine(folder, name), TextWriter.Null, error);

        Assert.Equal(2, code);
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, line, StringComparison.Ordinal);
        // GetFiles lists files only, so the folder named taken.png does not count.
        Assert.Empty(Directory.GetFiles(folder, "*.png", SearchOption.AllDirectories));
    }

    private static unsafe (int Width, int Height, byte[] Pixels) ReadPng(ReadOnlySpan<byte> png)
    {
        Image image;
        // Both buffers stay pinned while raylib reads them, and the file type ends in a zero byte
        // because raylib expects a C string.
        fixed (byte* data = png)
        fixed (byte* kind = ".png\0"u8)
        {
            image = LoadImageFromMemory((sbyte*)kind, data, png.Length);
        }

        return Pixels(image);
    }

    private static (int Width, int Height, byte[] Pixels) ReadPng(string path) => Pixels(LoadImage(path));

    /// <summary>
    /// Takes over the image and unloads it, even when the format check fails. The pixels are copied
    /// to a managed array first, as raylib's memory is gone after the unload.
    /// </summary>
    private static unsafe (int Width, int Height, byte[] Pixels) Pixels(Image image)
    {
        try
        {
            // The copy below counts 4 bytes per pixel, which holds only for this format.
            Assert.Equal(PixelFormat.UncompressedR8G8B8A8, image.Format);
            return (image.Width, image.Height, new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 4).ToArray());
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
