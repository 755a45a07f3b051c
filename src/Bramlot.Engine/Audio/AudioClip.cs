namespace Bramlot.Engine.Audio;

/// <summary>
/// A piece of sound: mono or interleaved stereo float samples at <see cref="AudioMixer.SampleRate"/>.
/// Clips are immutable once made; a clip whose samples are not all finite numbers is refused.
/// A clip can also be made before its samples exist (long music synthesised in the background
/// while the game starts): the first use of its samples, its length or its frames waits for them.
/// A clip made on demand (<see cref="OnDemand"/>) holds only its recipe until something plays it,
/// prepares it or reads it, and can let its samples go again (<see cref="Release"/>).
/// A clip of silence (<see cref="Silence"/>) knows its length without holding any samples.
/// </summary>
public sealed class AudioClip
{
    private readonly Func<float[]>? recipe;
    private readonly int knownFrames = -1;
    private readonly int silentFrames = -1;
    private readonly Lock gate = new();
    private Task<float[]>? pending;
    private volatile float[]? samples;

    /// <summary>
    /// Makes a clip that takes ownership of <paramref name="samples"/> (the caller must not change
    /// them afterwards). Throws <see cref="ArgumentException"/> for a NaN or infinite sample, a
    /// channel count other than 1 or 2, or a stereo array of odd length.
    /// </summary>
    public AudioClip(string name, float[] samples, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        CheckChannels(name, channels);
        Check(name, samples, channels);
        Name = name;
        Channels = channels;
        this.samples = samples;
    }

    /// <summary>
    /// Makes a clip whose samples <paramref name="samples"/> is still making; they are checked as
    /// <see cref="AudioClip(string, float[], int)"/> checks them when first needed, and a failed
    /// task or refused samples throw there.
    /// </summary>
    public AudioClip(string name, Task<float[]> samples, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        CheckChannels(name, channels);
        Name = name;
        Channels = channels;
        pending = samples;
    }

    private AudioClip(string name, int silentFrames, int channels)
    {
        Name = name;
        Channels = channels;
        this.silentFrames = silentFrames;
    }

    private AudioClip(string name, Func<float[]> recipe, int knownFrames, int channels)
    {
        Name = name;
        Channels = channels;
        this.recipe = recipe;
        this.knownFrames = knownFrames;
    }

    /// <summary>
    /// A clip whose samples <paramref name="recipe"/> makes when they are first needed: on the
    /// thread pool once something plays the clip or calls <see cref="Prepare"/>, or on the thread
    /// that reads them first (its samples, or its frames when <paramref name="frames"/> is not
    /// given). They are checked as <see cref="AudioClip(string, float[], int)"/> checks them, and
    /// must number <paramref name="frames"/> frames when that is given. <see cref="Release"/> lets
    /// them go; the recipe makes them again when they are next needed, so it must give the same
    /// samples every time.
    /// </summary>
    public static AudioClip OnDemand(string name, Func<float[]> recipe, int? frames = null, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(recipe);
        CheckChannels(name, channels);
        if (frames is { } known)
        {
            ArgumentOutOfRangeException.ThrowIfNegative(known, nameof(frames));
        }

        return new AudioClip(name, recipe, frames ?? -1, channels);
    }

    /// <summary>
    /// A clip of <paramref name="frames"/> frames of silence: it plays, loops and ends as a clip of
    /// that length would, and its zero samples are only made if something reads them. For an
    /// engine nobody listens to, which needs its sounds' lengths but never their sound.
    /// </summary>
    public static AudioClip Silence(string name, int frames, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(name);
        CheckChannels(name, channels);
        ArgumentOutOfRangeException.ThrowIfNegative(frames);
        return new AudioClip(name, frames, channels);
    }

    private static void CheckChannels(string name, int channels)
    {
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Audio clip '{name}': only mono (1) and stereo (2) clips exist.");
        }
    }

    private static void Check(string name, float[] samples, int channels)
    {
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
    }

    /// <summary>The clip's name, as the game refers to it.</summary>
    public string Name { get; }

    /// <summary>1 for mono, 2 for interleaved stereo.</summary>
    public int Channels { get; }

    /// <summary>Frames per second: always <see cref="AudioMixer.SampleRate"/>.</summary>
    public int SampleRate => AudioMixer.SampleRate;

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int Frames => silentFrames >= 0 ? silentFrames : knownFrames >= 0 ? knownFrames : Data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Frames / SampleRate;

    /// <summary>The samples, interleaved when stereo.</summary>
    public ReadOnlySpan<float> Samples => Data;

    /// <summary>False while the samples are still being made, or (for a clip made on demand) not made yet.</summary>
    public bool IsReady => samples is not null || silentFrames >= 0 || (pending?.IsCompleted ?? false);

    /// <summary>True once the samples are held in memory (for a clip made on demand: made, and not released since).</summary>
    public bool IsMade => samples is not null;

    /// <summary>
    /// Starts making the samples of a clip made on demand on the thread pool, unless they exist or
    /// are being made; nothing for any other clip. Playing the clip prepares it.
    /// </summary>
    public void Prepare()
    {
        if (recipe is null || samples is not null)
        {
            return;
        }

        lock (gate)
        {
            if (samples is null && pending is null)
            {
                pending = Task.Run(recipe);
            }
        }
    }

    /// <summary>
    /// Lets go of the samples of a clip made on demand, which are made again when next needed
    /// (a source still playing it falls silent until then); nothing while they are being made,
    /// nor for any other clip.
    /// </summary>
    public void Release()
    {
        if (recipe is null)
        {
            return;
        }

        lock (gate)
        {
            if (pending is null || pending.IsCompleted)
            {
                pending = null;
                samples = null;
            }
        }
    }

    internal float[] Data => samples ?? Resolve();

    private float[] Resolve()
    {
        if (silentFrames >= 0)
        {
            // Two threads may get here at once: each makes the same zeros.
            return samples = new float[silentFrames * Channels];
        }

        Task<float[]> task;
        lock (gate)
        {
            if (samples is { } ready)
            {
                return ready;
            }

            if (pending is null)
            {
                // Made on demand and asked for before anything prepared it: made here, once.
                return samples = Checked(recipe!());
            }

            task = pending;
        }

        // Waited for outside the lock, so that a release or another reader is not held up by it;
        // two threads may get here at once: both find the same finished array.
        var made = Checked(task.GetAwaiter().GetResult());
        lock (gate)
        {
            if (samples is null && pending == task)
            {
                samples = made;
                if (recipe is not null)
                {
                    pending = null;
                }
            }
        }

        return made;
    }

    private float[] Checked(float[]? made)
    {
        if (made is null)
        {
            throw new InvalidOperationException($"Audio clip '{Name}': its samples were never made.");
        }

        Check(Name, made, Channels);
        if (knownFrames >= 0 && made.Length != knownFrames * Channels)
        {
            throw new InvalidOperationException($"Audio clip '{Name}': its recipe made {made.Length / Channels} frames, not the {knownFrames} it was declared with.");
        }

        return made;
    }

    /// <inheritdoc />
    public override string ToString() => $"{Name} ({(Channels == 1 ? "mono" : "stereo")}, {Length:0.###} s)";
}
