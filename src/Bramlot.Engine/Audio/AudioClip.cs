namespace Bramlot.Engine.Audio;

/// <summary>
/// A piece of sound: mono or interleaved stereo float samples at <see cref="AudioMixer.SampleRate"/>.
/// Clips are immutable once made; a clip whose samples are not all finite numbers is refused.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <summary>
    /// Makes a clip that takes ownership of <paramref name="samples"/> (the caller must not change
    /// them afterwards). Throws <see cref="ArgumentException"/> for a NaN or infinite sample, a
    /// channel count other than 1 or 2, or a stereo array of odd length.
    /// </summary>
    public AudioClip(string name, float[] samples, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': only mono (1) and stereo (2) clips exist.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip '{name}': {samples.Length} samples do not make whole stereo frames.", nameof(samples));
        }

        for (var i = 0; i < samples.Length; i++)
        {
            if (!float.IsFinite(samples[i]))
            {
                throw new ArgumentException($"Audio clip '{name}': sample {i} is {samples[i]}; every sample must be a finite number.", nameof(samples));
            }
        }

        Name = name;
        Channels = channels;
        this.samples = samples;
    }

    /// <summary>The clip's name, as the game refers to it.</summary>
    public string Name { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Frames per second: always <see cref="AudioMixer.SampleRate"/>.</summary>
    public int SampleRate => AudioMixer.SampleRate;

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => samples;

    internal float[] Data => samples;

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({(Channels == 1 ? "mono" : "stereo")}, {Length:0.###} s)";
}
