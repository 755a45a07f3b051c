/*
 * Runs ExportAudioCommand in the test process and compares the WAV files it writes, byte by byte
 * where it matters, with the clips in GameAudio.Shared. Output and errors go to string writers, so
 * messages can be checked beside the exit code. The tests share no files: each works in a
 * temporary folder of its own, which the command is mostly left to create and Dispose deletes.
 */
using System.Buffers.Binary;
using Bramlot.Game.Assets;

namespace Bramlot.Desktop.Tests;

public sealed class ExportAudioCommandTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "bramlot-export-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The cases with a bad folder never create this one, and deleting a missing directory
        // throws.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Every_clip_is_written_as_16_bit_PCM_WAV_of_its_exact_length()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // Neither "new" nor its parent exists yet, so the command has to make the whole path.
        var code = ExportAudioCommand.Run(Path.Combine(folder, "new", "audio"), output, error);

        Assert.Equal(0, code);
        Assert.Equal("", error.ToString());
        var clips = GameAudio.Shared.Clips;
        // Two clips given the same file name would overwrite each other and leave too few files.
        Assert.Equal(clips.Count, Directory.GetFiles(Path.Combine(folder, "new", "audio"), "*.wav").Length);
        foreach (var clip in clips)
        {
            var bytes = File.ReadAllBytes(Path.Combine(folder, "new", "audio", ExportAudioCommand.FileName(clip)));
            var span = bytes.AsSpan();
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVEfmt ", System.Text.Encoding.ASCII.GetString(bytes, 8, 8));
            // The RIFF size leaves out the first 8 bytes: the tag and the size field itself.
            Assert.Equal(bytes.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(span[4..]));
            // Format 1 is uncompressed PCM.
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(span[20..]));
            Assert.Equal(clip.Channels, BinaryPrimitives.ReadInt16LittleEndian(span[22..]));
            Assert.Equal(44100, BinaryPrimitives.ReadInt32LittleEndian(span[24..]));
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(span[34..]));
            // Two bytes per sample: a stereo clip of 100 frames has 400 bytes of data, and with
            // the 44-byte header its file is 444 bytes long.
            Assert.Equal(clip.Frames * clip.Channels * 2, BinaryPrimitives.ReadInt32LittleEndian(span[40..]));
            Assert.Equal(44 + (clip.Frames * clip.Channels * 2), bytes.Length);
        }

        Assert.Contains("In_Pursuit_of_Utopia.wav", output.ToString());
        Assert.Contains($"wrote {clips.Count} clips", output.ToString());
    }

    [Fact]
    public void The_music_is_written_in_stereo_left_then_right_as_the_clip_holds_it()
    {
        var clip = GameAudio.Shared["Title Theme"];
        var output = new StringWriter();
        ExportAudioCommand.Run(folder, output, TextWriter.Null);

        var bytes = File.ReadAllBytes(Path.Combine(folder, "Title_Theme.wav"));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(22)));
        Assert.Matches(@"Title_Theme\.wav\s+\S+ s\s+stereo", output.ToString());

        // The sides differ in many frames: each is written where the clip has it.
        var samples = clip.Samples;
        var differing = 0;
        // The index counts samples and moves one frame of two at a time: i = 2 is the second
        // frame, with its left sample at byte 48 and its right at byte 50.
        for (var i = 0; i < samples.Length; i += 2)
        {
            var left = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)));
            var right = BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(46 + (2 * i)));
            Assert.Equal((short)MathF.Round(samples[i] * short.MaxValue), left);
            Assert.Equal((short)MathF.Round(samples[i + 1] * short.MaxValue), right);
            differing += left != right ? 1 : 0;
        }

        // Where both sides are equal, swapped channels would pass the checks above, so over half
        // of the frames must differ for the test to prove the order.
        Assert.True(differing > clip.Frames / 2, $"only {differing} of {clip.Frames} frames differ between the sides");
    }

    [Fact]
    public void A_sample_is_scaled_to_16_bits_with_full_scale_at_the_limits()
    {
        var clip = GameAudio.Shared["BeamFire"];
        ExportAudioCommand.Run(folder, TextWriter.Null, TextWriter.Null);

        var bytes = File.ReadAllBytes(Path.Combine(folder, "BeamFire.wav"));
        var loudest = clip.Samples.ToArray().Select(MathF.Abs).Max();
        // Reads one sample per frame, which fits a mono clip only. The cast to int comes before
        // Abs, because Math.Abs throws on the short value -32768.
        var loudestWritten = Enumerable.Range(0, clip.Frames).Max(i => Math.Abs((int)BinaryPrimitives.ReadInt16LittleEndian(bytes.AsSpan(44 + (2 * i)))));
        // Full scale is 32767: a peak of 1.0 is written as 32767, and one of 0.5 as 16384 after
        // rounding.
        Assert.Equal((int)MathF.Round(loudest * short.MaxValue), loudestWritten);
    }

    public static TheoryData<string, string> BadFolders => new()
    {
        { "", "name the folder" },
        { "   ", "name the folder" },
        { "/proc/bramlot-cannot-be-here", "the folder '/proc/bramlot-cannot-be-here' cannot be made" },
    };

    [Theory]
    [MemberData(nameof(BadFolders))]
    public void A_folder_that_cannot_be_used_gets_one_clear_message_and_exit_code_2(string directory, string message)
    {
        var error = new StringWriter();

        Assert.Equal(2, ExportAudioCommand.Run(directory, TextWriter.Null, error));
        Assert.Contains(message, error.ToString());
        Assert.StartsWith("bramlot export-audio: ", error.ToString());
        Assert.DoesNotContain("Could not find", error.ToString());
    }

    [Fact]
    public void A_file_in_place_of_the_folder_or_on_its_path_is_refused()
    {
        Directory.CreateDirectory(folder);
        var file = Path.Combine(folder, "taken");
        File.WriteAllText(file, "not a folder");
        var error = new StringWriter();

        // Both refusals go to the same writer, so each check below finds the message of one call:
        // the path is itself a file, or a file stands where its parent folder should be.
        Assert.Equal(2, ExportAudioCommand.Run(file, TextWriter.Null, error));
        Assert.Equal(2, ExportAudioCommand.Run(Path.Combine(file, "below"), TextWriter.Null, error));
        Assert.Contains("is a file, not a folder", error.ToString());
        Assert.Contains("cannot be made", error.ToString());
    }
}
