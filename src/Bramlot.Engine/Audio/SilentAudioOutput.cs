namespace Bramlot.Engine.Audio;

/// <summary>
/// The output of a machine with no sound device, and of headless engines: it plays nothing but
/// still advances the mixer by the real time that passes, so sounds start, end and loop exactly as
/// they would be heard. It computes samples only with <see cref="Capturing"/> on, when every mixed
/// sample is kept for tests.
/// </summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    /// <summary>Frames mixed per call to the mixer.</summary>
    public const int ChunkFrames = 1024;

    private readonly float[] chunk = new float[ChunkFrames * 2];
    private double pendingFrames;
    private float[] captured = [];
    private int capturedCount;

    /// <inheritdoc />
    public bool IsAvailable => false;

    /// <summary>When true, every mixed sample is appended to <see cref="Captured"/> (for tests; it allocates as it grows).</summary>
    public bool Capturing { get; set; }

    /// <summary>The interleaved stereo samples mixed while <see cref="Capturing"/> was on.</summary>
    public ReadOnlySpan<float> Captured => captured.AsSpan(0, capturedCount);

    /// <summary>Stereo frames mixed so far.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>Forgets the captured samples.</summary>
    public void ClearCaptured() => capturedCount = 0;

    /// <inheritdoc />
    public void Update(AudioMixer mixer, float realDelta)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (!(realDelta > 0f))
        {
            return;
        }

        // Whole frames only; the fraction is carried so that 60 frames of 1/60 s mix exactly 44,100.
        pendingFrames += realDelta * (double)AudioMixer.SampleRate;
        var frames = (long)pendingFrames;
        pendingFrames -= frames;
        while (frames > 0)
        {
            var n = (int)Math.Min(frames, ChunkFrames);
            if (Capturing)
            {
                var span = chunk.AsSpan(0, n * 2);
                mixer.Mix(span);
                Append(span);
            }
            else
            {
                // Nobody hears or reads these samples: move the sounds on without computing them.
                mixer.Skip(n);
            }

            frames -= n;
            FramesMixed += n;
        }
    }

    /// <inheritdoc />
    public void Dispose()
    {
    }

    private void Append(ReadOnlySpan<float> samples)
    {
        if (capturedCount + samples.Length > captured.Length)
        {
            Array.Resize(ref captured, Math.Max(captured.Length * 2, capturedCount + samples.Length));
        }

        samples.CopyTo(captured.AsSpan(capturedCount));
        capturedCount += samples.Length;
    }
}
