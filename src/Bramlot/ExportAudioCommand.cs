/*
 * Turns the game's clips into WAV files and reports progress as text. Run settles the folder
 * first, then takes the clips of GameAudio.Shared one at a time: FileName gives each its file
 * name, and Write builds the whole file in memory and stores it. Write catches nothing itself, so
 * a disk error reaches the loop in Run, which prints it and ends the export. Problems go to the
 * error writer, and the list of finished clips and the total go to the output writer.
 */
using System.Buffers.Binary;
using System.Globalization;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Game.Assets;

namespace Bramlot;

/// <summary>
/// `bramlot export-audio DIR`: writes every clip of the game (effects and music) into DIR as a
/// 16-bit PCM WAV file at 44,100 Hz, so that a person can listen to them. The folder is made
/// when missing.
/// </summary>
public static class ExportAudioCommand
{
    /// <summary>Writes the clips and returns the exit code: 0 on success, 2 for a folder that cannot be used.</summary>
    public static int Run(string directory, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(error);
        if (string.IsNullOrWhiteSpace(directory))
        {
            error.WriteLine("bramlot export-audio: name the folder to write the clips into, e.g. bramlot export-audio ./audio");
            return 2;
        }

        string folder;
        try
        {
            folder = Path.GetFullPath(directory);
            // Checked before the folder is made, since CreateDirectory throws on a path that a
            // file already holds, and this message is plainer.
            if (File.Exists(folder))
            {
                error.WriteLine($"bramlot export-audio: '{LogText.Escape(directory)}' is a file, not a folder");
                return 2;
            }

            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The runtime's own words ("Could not find file") name the wrong problem.
            error.WriteLine(e switch
            {
                UnauthorizedAccessException => $"bramlot export-audio: the folder '{LogText.Escape(directory)}' cannot be made: no permission to write there",
                FileNotFoundException or DirectoryNotFoundException => $"bramlot export-audio: the folder '{LogText.Escape(directory)}' cannot be made",
                _ => $"bramlot export-audio: the folder '{LogText.Escape(directory)}' cannot be made: {e.Message}",
            });
            return 2;
        }

        var audio = GameAudio.Shared;
        var seconds = 0.0;
        foreach (var clip in audio.Clips)
        {
            var path = Path.Combine(folder, FileName(clip));
            try
            {
                Write(clip, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                error.WriteLine($"bramlot export-audio: cannot write '{path}': {e.Message}");
                // The first clip that fails ends the run; files written before it stay in the
                // folder.
                return 2;
            }

            seconds += clip.Length;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{Path.GetFileName(path),-28} {clip.Length,7:0.000} s  {(clip.Channels == 1 ? "mono" : "stereo")}"));
        }

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"bramlot export-audio: wrote {audio.Clips.Count} clips ({seconds:0.0} s of audio) to {folder}"));
        return 0;
    }

    /// <summary>The file a clip is written to: its name with spaces as underscores, then ".wav".</summary>
    public static string FileName(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var name = clip.Name.Replace(' ', '_');
        // The set of invalid characters depends on the operating system, so the same clip name can
        // give different file names on Windows and Linux.
        foreach (var c in Path.GetInvalidFileNameChars())
        {
            name = name.Replace(c, '_');
        }

        return name + ".wav";
    }

    private static void Write(AudioClip clip, string path)
    {
        var samples = clip.Samples;
        // Two bytes for each 16-bit sample, counted over all channels: 1,000 samples give 2,000
        // data bytes and a file of 2,044.
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        // The RIFF size leaves out the first eight bytes (the tag and this field), hence 36 and
        // not 44.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVEfmt "u8.CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.Channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.SampleRate);
        // Bytes per second: stereo at 44,100 Hz gives 44,100 * 2 * 2 = 176,400.
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.SampleRate * clip.Channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.Channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        // Samples are stored in the order they come, so a stereo clip has to hold left and right
        // alternating, as WAV expects.
        for (var i = 0; i < samples.Length; i++)
        {
            // Clamping keeps loud samples within a short: 1.2 becomes 32767 instead of
            // overflowing. Scaling by 32767 both ways makes -1 come out as -32767.
            var value = (short)MathF.Round(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (2 * i))..], value);
        }

        File.WriteAllBytes(path, bytes);
    }
}
