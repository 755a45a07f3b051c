using System.Numerics;

namespace Bramlot.Engine.Audio;

/// <summary>
/// Mixes every playing <see cref="AudioSource"/> into one interleaved stereo buffer at
/// <see cref="SampleRate"/>. Sources register themselves when they start and drop out when
/// nothing of theirs plays any more. The sum goes through a peak limiter whose gain falls at once
/// when the sum would pass <see cref="LimiterCeiling"/> and recovers smoothly: loud moments get
/// quieter instead of clipping, and nothing ever wraps around. Sound runs on real time: the time
/// scale does not touch it; the game pauses and slows its music itself.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>Frames per second of every clip and of the mix.</summary>
    public const int SampleRate = 44100;

    /// <summary>Largest absolute sample the mix ever puts out.</summary>
    public const float LimiterCeiling = 0.9f;

    /// <summary>Time constant, in seconds, of the limiter's recovery after a loud moment.</summary>
    public const float LimiterReleaseSeconds = 0.15f;

    private readonly List<AudioSource> sources = new(64);
    private readonly List<AudioListener> listeners = new(2);
    private readonly float releaseCoefficient = 1f - MathF.Exp(-1f / (LimiterReleaseSeconds * SampleRate));
    private float limiterGain = 1f;

    /// <summary>Sources that are playing, paused or have one-shots left.</summary>
    public int ActiveSourceCount => sources.Count;

    /// <summary>
    /// What a voice does with a clip whose samples are still being made: wait for them (true, the
    /// default: every run mixes the same, as tests and the headless host need), or play silence
    /// and start once they exist (false: a live game never stalls a frame on its music).
    /// </summary>
    public bool WaitsForClips { get; set; } = true;

    /// <summary>The listener spatial sources are heard from, or null (every source then plays 2D).</summary>
    public AudioListener? Listener
    {
        get
        {
            for (var i = 0; i < listeners.Count; i++)
            {
                if (listeners[i].IsAlive)
                {
                    return listeners[i];
                }
            }

            return null;
        }
    }

    /// <summary>
    /// The camera sources with a <see cref="AudioSource.ScreenPan"/> are placed by: the camera whose
    /// picture is on screen (the render world's view camera, else its main camera) unless one is
    /// set here. With neither, those sources stand where <see cref="AudioSource.StereoPan"/> puts them.
    /// </summary>
    public Rendering.Camera? ScreenCamera { get; set; }

    /// <summary>The limiter's current gain: 1 when the mix is below the ceiling.</summary>
    public float LimiterGain => limiterGain;

    /// <summary>Stereo frames mixed since the engine started.</summary>
    public long FramesMixed { get; private set; }

    /// <summary>
    /// Fills <paramref name="interleavedStereo"/> (left, right, left, …) with the next frames of the
    /// mix and advances every playing source by as many frames. Does not allocate.
    /// </summary>
    public void Mix(Span<float> interleavedStereo)
    {
        if (interleavedStereo.Length % 2 != 0)
        {
            throw new ArgumentException("A stereo buffer holds an even number of samples.", nameof(interleavedStereo));
        }

        interleavedStereo.Clear();
        if (interleavedStereo.Length == 0)
        {
            return;
        }

        var listener = new ListenerState(Listener, WaitsForClips, View);

        // Sources are summed in the order they started, so a mix is the same from run to run;
        // finished ones are dropped in the same pass without disturbing that order.
        var kept = 0;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.MixInto(interleavedStereo, listener))
            {
                sources[kept++] = source;
            }
            else
            {
                source.IsRegistered = false;
            }
        }

        if (kept < sources.Count)
        {
            sources.RemoveRange(kept, sources.Count - kept);
        }

        Limit(interleavedStereo);
        FramesMixed += interleavedStereo.Length / 2;
    }

    /// <summary>
    /// Advances every playing source by <paramref name="frames"/> without computing a sample: what a
    /// silent output does, so that sounds start, end and loop on time at a fraction of a mix's cost.
    /// </summary>
    public void Skip(int frames)
    {
        if (frames <= 0)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            if (source.SkipFrames(frames, WaitsForClips))
            {
                sources[kept++] = source;
            }
            else
            {
                source.IsRegistered = false;
            }
        }

        if (kept < sources.Count)
        {
            sources.RemoveRange(kept, sources.Count - kept);
        }

        FramesMixed += frames;
    }

    internal void Add(AudioSource source)
    {
        if (!source.IsRegistered)
        {
            source.IsRegistered = true;
            sources.Add(source);
        }
    }

    internal void AddListener(AudioListener listener)
    {
        if (!listeners.Contains(listener))
        {
            listeners.Add(listener);
        }
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal Func<Rendering.Camera?>? DrawnCamera { get; set; }

    private Rendering.Camera? View
    {
        get
        {
            if (ScreenCamera is { IsAlive: true, IsActiveAndEnabled: true } chosen)
            {
                return chosen;
            }

            return DrawnCamera?.Invoke();
        }
    }

    private void Limit(Span<float> buffer)
    {
        var gain = limiterGain;
        for (var i = 0; i < buffer.Length; i += 2)
        {
            var l = buffer[i];
            var r = buffer[i + 1];
            var peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            var wanted = peak > LimiterCeiling ? LimiterCeiling / peak : 1f;

            // Instant attack keeps every sample under the ceiling; the release glides back to the
            // wanted gain so the level does not pump from sample to sample.
            gain = wanted < gain ? wanted : MathF.Min(wanted, gain + ((1f - gain) * releaseCoefficient));
            buffer[i] = l * gain;
            buffer[i + 1] = r * gain;
        }

        limiterGain = gain;
    }

    /// <summary>Where the listener and the screen's camera are, read once per buffer.</summary>
    internal readonly struct ListenerState
    {
        public ListenerState(AudioListener? listener, bool waitForClips, Rendering.Camera? view)
        {
            WaitForClips = waitForClips;
            Exists = listener is not null;
            if (listener is not null)
            {
                Position = listener.Transform.Position;
                Right = listener.Transform.Right;
            }

            HasView = view is not null;
            if (view is not null)
            {
                viewPosition = view.Transform.Position;
                viewInverse = Quaternion.Inverse(view.Transform.Rotation);
                halfWidth = MathF.Tan(view.FieldOfView * 0.5f * (MathF.PI / 180f)) * view.Aspect;
            }
        }

        private readonly Vector3 viewPosition;
        private readonly Quaternion viewInverse;
        private readonly float halfWidth;

        /// <summary>True when the screen's camera was found.</summary>
        public bool HasView { get; }

        /// <summary>
        /// Where <paramref name="world"/> shows across the screen: −1 at its left edge, 1 at its
        /// right, beyond them off screen (clamped to ±2). A point behind the camera is placed by
        /// its side as if it were just in front.
        /// </summary>
        public float ScreenX(Vector3 world)
        {
            var p = Vector3.Transform(world - viewPosition, viewInverse);
            var depth = MathF.Max(MathF.Abs(p.Z), 1e-3f);
            return Math.Clamp(p.X / (depth * halfWidth), -2f, 2f);
        }

        public bool Exists { get; }

        public bool WaitForClips { get; }

        public Vector3 Position { get; }

        public Vector3 Right { get; }
    }
}
