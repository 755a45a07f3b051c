using Bramlot.Engine.Core;

namespace Bramlot.Engine.Audio;

/// <summary>
/// Plays sound from its object's position: one main <see cref="Clip"/> (played, stopped, paused,
/// resumed, looped) and any number of overlapping one-shots. <see cref="Volume"/>,
/// <see cref="Pitch"/> and <see cref="SpatialBlend"/> apply to both and are clamped to their
/// ranges. A spatial blend of 0 plays 2D; 1 plays fully 3D, attenuated by the distance to the
/// scene's <see cref="AudioListener"/> (inverse distance beyond <see cref="MinDistance"/>, held
/// from <see cref="MaxDistance"/> on) and panned by its side. The 2D part can stand to one side
/// (<see cref="StereoPan"/>) and follow where its object shows on the main camera's screen
/// (<see cref="ScreenPan"/>) at its full volume. Disabling or destroying the source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    /// <summary>Highest pitch (playback speed) a source takes.</summary>
    public const float MaxPitch = 3f;

    /// <summary>One-shots a source plays at once; a further one replaces the oldest.</summary>
    public const int MaxOneShots = 32;

    private AudioClip? clip;
    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    private float stereoPan;
    private float screenPan;
    private double position;
    private bool mainPlaying;
    private bool paused;
    private OneShot[] oneShots = new OneShot[MaxOneShots];
    private int oneShotCount;
    private Gains lastGains;
    private bool hasLastGains;

    /// <summary>The main clip. Changing it stops the main clip.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (clip != value)
            {
                clip = value;
                mainPlaying = false;
                position = 0;
            }
        }
    }

    /// <summary>Loudness in [0, 1]; values outside are clamped, NaN is ignored.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Clamp(value, 0f, 1f, volume);
    }

    /// <summary>Playback speed in [0, <see cref="MaxPitch"/>] (1 = as recorded, 0.5 an octave down); clamped, NaN ignored.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = Clamp(value, 0f, MaxPitch, pitch);
    }

    /// <summary>0 plays 2D, 1 fully 3D, in between a blend of the two; clamped to [0, 1].</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = Clamp(value, 0f, 1f, spatialBlend);
    }

    /// <summary>Distance in metres within which a 3D sound is at full volume (at least 0.01).</summary>
    public float MinDistance
    {
        get => minDistance;
        set => minDistance = Clamp(value, 0.01f, float.MaxValue, minDistance);
    }

    /// <summary>Distance in metres beyond which a 3D sound gets no quieter (never below <see cref="MinDistance"/>).</summary>
    public float MaxDistance
    {
        get => MathF.Max(maxDistance, minDistance);
        set => maxDistance = Clamp(value, 0.01f, float.MaxValue, maxDistance);
    }

    /// <summary>
    /// Where the 2D part stands between the speakers, from −1 (left) through 0 (centre, the
    /// default) to 1 (right); clamped, NaN ignored. The far side gets quieter and the near side
    /// keeps its gain, so a pan never makes a sound louder than it is centred.
    /// </summary>
    public float StereoPan
    {
        get => stereoPan;
        set => stereoPan = Clamp(value, -1f, 1f, stereoPan);
    }

    /// <summary>
    /// How far the 2D part follows where the source's object shows on the main camera's screen, in
    /// [0, 1]; clamped, NaN ignored. At 0 (the default) it does not; otherwise the object's
    /// horizontal place on the screen (−1 at the left edge, 1 at the right, beyond them off screen)
    /// times this is added to <see cref="StereoPan"/>. Worked out once per mixed buffer, from the
    /// camera and the object as they are then.
    /// </summary>
    public float ScreenPan
    {
        get => screenPan;
        set => screenPan = Clamp(value, 0f, 1f, screenPan);
    }

    /// <summary>Whether the main clip starts over when it ends.</summary>
    public bool Loop { get; set; }

    /// <summary>Whether the main clip starts when the source is enabled (off unless set).</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>True while the main clip or a one-shot plays and the source is not paused.</summary>
    public bool IsPlaying => !paused && (mainPlaying || oneShotCount > 0);

    /// <summary>True while paused with something to resume.</summary>
    public bool IsPaused => paused && (mainPlaying || oneShotCount > 0);

    /// <summary>One-shots still sounding.</summary>
    public int OneShotCount => oneShotCount;

    /// <summary>Position of the main clip in seconds; setting it seeks (clamped to the clip).</summary>
    public float PlaybackTime
    {
        get => (float)(position / AudioMixer.SampleRate);
        set
        {
            var frames = clip?.Frames ?? 0;
            position = float.IsFinite(value) ? Math.Clamp(value * (double)AudioMixer.SampleRate, 0, frames) : 0;
        }
    }

    internal bool IsRegistered { get; set; }

    /// <summary>Plays the main clip from the start (nothing without a clip). Refused, with a warning, on a disabled source.</summary>
    public void Play()
    {
        if (clip is null || !CanPlay())
        {
            return;
        }

        // A live mixer plays silence until the samples exist: they are asked for now. A mixer that
        // waits makes them where it first mixes them.
        if (!Engine.Mixer.WaitsForClips)
        {
            clip.Prepare();
        }

        // A source that had fallen silent starts at its new gains: gliding from those of its last
        // sound would sweep a reused source across from where that sound stood.
        if (!mainPlaying && oneShotCount == 0)
        {
            hasLastGains = false;
        }

        position = 0;
        mainPlaying = true;
        paused = false;
        Engine.Mixer.Add(this);
    }

    /// <summary>
    /// Plays <paramref name="oneShot"/> once over whatever else the source plays, at this source's
    /// volume times <paramref name="volumeScale"/> (clamped to [0, 1]). Without a clip it logs a
    /// warning and plays nothing.
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is null)
        {
            Log.Warning(nameof(AudioSource), "PlayOneShot was called without a clip on " + Name);
            return;
        }

        if (!CanPlay())
        {
            return;
        }

        if (oneShotCount == MaxOneShots)
        {
            RemoveOneShot(0);
        }

        if (!Engine.Mixer.WaitsForClips)
        {
            oneShot.Prepare();
        }

        oneShots[oneShotCount++] = new OneShot(oneShot, Clamp(volumeScale, 0f, 1f, 1f));
        Engine.Mixer.Add(this);
    }

    /// <summary>Stops the main clip and every one-shot.</summary>
    public void Stop()
    {
        mainPlaying = false;
        paused = false;
        position = 0;
        oneShotCount = 0;
        hasLastGains = false;
    }

    /// <summary>Holds the main clip and the one-shots where they are until <see cref="Resume"/>.</summary>
    public void Pause()
    {
        if (mainPlaying || oneShotCount > 0)
        {
            paused = true;
        }
    }

    /// <summary>Goes on from where <see cref="Pause"/> held the sound; does nothing when not paused.</summary>
    public void Resume()
    {
        if (paused)
        {
            paused = false;
            hasLastGains = false;
        }
    }

    /// <inheritdoc />
    protected internal override void OnEnable()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisable() => Stop();

    /// <inheritdoc />
    protected internal override void OnDestroy() => Stop();

    /// <inheritdoc />
    protected internal override void OnCloned(Component original)
    {
        // A clone starts silent with its own one-shot slots.
        oneShots = new OneShot[MaxOneShots];
        oneShotCount = 0;
        mainPlaying = false;
        paused = false;
        position = 0;
        hasLastGains = false;
        IsRegistered = false;
    }

    /// <summary>Adds this source's next frames to <paramref name="output"/>; false once nothing of it is left to play.</summary>
    internal bool MixInto(Span<float> output, in AudioMixer.ListenerState listener)
    {
        if (IsDestroyed || clip is null && mainPlaying)
        {
            mainPlaying = false;
        }

        if (IsDestroyed || (!mainPlaying && oneShotCount == 0))
        {
            oneShotCount = 0;
            return false;
        }

        if (paused)
        {
            return true;
        }

        // Gains glide from the last buffer's to this one's, so fades and moves do not click.
        var target = ComputeGains(listener);
        var start = hasLastGains ? lastGains : target;
        lastGains = target;
        hasLastGains = true;

        if (mainPlaying)
        {
            mainPlaying = MixVoice(clip!, ref position, pitch, Loop, output, start, target, 1f, listener.WaitForClips);
        }

        for (var i = 0; i < oneShotCount;)
        {
            ref var shot = ref oneShots[i];
            if (MixVoice(shot.Clip, ref shot.Position, pitch, false, output, start, target, shot.VolumeScale, listener.WaitForClips))
            {
                i++;
            }
            else
            {
                RemoveOneShot(i);
            }
        }

        return mainPlaying || oneShotCount > 0;
    }

    /// <summary>Advances this source by <paramref name="frames"/> without mixing; false once nothing of it is left to play.</summary>
    internal bool SkipFrames(int frames, bool waitForClips)
    {
        if (IsDestroyed || clip is null && mainPlaying)
        {
            mainPlaying = false;
        }

        if (IsDestroyed || (!mainPlaying && oneShotCount == 0))
        {
            oneShotCount = 0;
            return false;
        }

        if (paused)
        {
            return true;
        }

        // The next mixed buffer starts at the gains of that moment instead of gliding from stale ones.
        hasLastGains = false;
        if (mainPlaying)
        {
            mainPlaying = SkipVoice(clip!, ref position, pitch, Loop, frames, waitForClips);
        }

        for (var i = 0; i < oneShotCount;)
        {
            ref var shot = ref oneShots[i];
            if (SkipVoice(shot.Clip, ref shot.Position, pitch, false, frames, waitForClips))
            {
                i++;
            }
            else
            {
                RemoveOneShot(i);
            }
        }

        return mainPlaying || oneShotCount > 0;
    }

    private static bool SkipVoice(AudioClip clip, ref double position, double step, bool loop, int frames, bool waitForClips)
    {
        if (!waitForClips && !clip.IsReady)
        {
            // Held where it is until its samples exist (a clip released while playing is made again).
            clip.Prepare();
            return true;
        }

        if (clip.Frames == 0)
        {
            return false;
        }

        var p = position + (step * frames);
        if (p >= clip.Frames)
        {
            if (!loop)
            {
                position = p;
                return false;
            }

            p %= clip.Frames;
        }

        position = p;
        return true;
    }

    /// <summary>
    /// Adds one voice to the buffer with linear interpolation between samples (pitch can fall
    /// between them) and gains ramped from <paramref name="from"/> to <paramref name="to"/>.
    /// Returns false when a voice that does not loop has reached its end.
    /// </summary>
    private static bool MixVoice(AudioClip clip, ref double position, double step, bool loop, Span<float> output, Gains from, Gains to, float scale, bool waitForClips)
    {
        if (!waitForClips && !clip.IsReady)
        {
            // Silent and held where it is until its samples exist (a clip released while playing is made again).
            clip.Prepare();
            return true;
        }

        var data = clip.Data;
        var frames = clip.Frames;
        var n = output.Length / 2;
        if (frames == 0)
        {
            return false;
        }

        var p = position;
        var inverseN = 1f / n;
        if (clip.Channels == 1)
        {
            var gl = (from.DirectLeft + from.Left) * scale;
            var gr = (from.DirectRight + from.Right) * scale;
            var dgl = (((to.DirectLeft + to.Left) * scale) - gl) * inverseN;
            var dgr = (((to.DirectRight + to.Right) * scale) - gr) * inverseN;
            for (var i = 0; i < n; i++)
            {
                if (p >= frames)
                {
                    if (!loop)
                    {
                        position = p;
                        return false;
                    }

                    p %= frames;
                }

                var i0 = (int)p;
                var frac = (float)(p - i0);
                var s0 = data[i0];
                var s1 = i0 + 1 < frames ? data[i0 + 1] : (loop ? data[0] : 0f);
                var s = s0 + ((s1 - s0) * frac);
                output[2 * i] += s * gl;
                output[(2 * i) + 1] += s * gr;
                gl += dgl;
                gr += dgr;
                p += step;
            }
        }
        else
        {
            // Stereo: the 2D part keeps the channels apart; the 3D part hears their average.
            var dl = from.DirectLeft * scale;
            var dr = from.DirectRight * scale;
            var hl = from.Left * 0.5f * scale;
            var hr = from.Right * 0.5f * scale;
            var ddl = ((to.DirectLeft * scale) - dl) * inverseN;
            var ddr = ((to.DirectRight * scale) - dr) * inverseN;
            var dhl = ((to.Left * 0.5f * scale) - hl) * inverseN;
            var dhr = ((to.Right * 0.5f * scale) - hr) * inverseN;
            for (var i = 0; i < n; i++)
            {
                if (p >= frames)
                {
                    if (!loop)
                    {
                        position = p;
                        return false;
                    }

                    p %= frames;
                }

                var i0 = (int)p;
                var frac = (float)(p - i0);
                var next = i0 + 1 < frames ? i0 + 1 : (loop ? 0 : -1);
                var l0 = data[2 * i0];
                var r0 = data[(2 * i0) + 1];
                var l1 = next >= 0 ? data[2 * next] : 0f;
                var r1 = next >= 0 ? data[(2 * next) + 1] : 0f;
                var l = l0 + ((l1 - l0) * frac);
                var r = r0 + ((r1 - r0) * frac);
                var m = l + r;
                output[2 * i] += (l * dl) + (m * hl);
                output[(2 * i) + 1] += (r * dr) + (m * hr);
                dl += ddl;
                dr += ddr;
                hl += dhl;
                hr += dhr;
                p += step;
            }
        }

        position = p;
        return loop || p < frames;
    }

    private static float Clamp(float value, float min, float max, float fallback) => float.IsNaN(value) ? fallback : Math.Clamp(value, min, max);

    private bool CanPlay()
    {
        if (IsActiveAndEnabled)
        {
            return true;
        }

        Log.Warning(nameof(AudioSource), "Cannot play a disabled audio source on " + Name);
        return false;
    }

    private Gains ComputeGains(in AudioMixer.ListenerState listener)
    {
        var pan = stereoPan;
        if (screenPan > 0f && listener.HasView)
        {
            pan = Math.Clamp(pan + (screenPan * listener.ScreenX(Transform.Position)), -1f, 1f);
        }

        // The balance law the 3D part pans by: the near side keeps its gain.
        var direct = spatialBlend <= 0f || !listener.Exists ? volume : volume * (1f - spatialBlend);
        var directLeft = direct * MathF.Min(1f, 1f - pan);
        var directRight = direct * MathF.Min(1f, 1f + pan);
        if (spatialBlend <= 0f || !listener.Exists)
        {
            return new Gains(directLeft, directRight, 0f, 0f);
        }

        var offset = Transform.Position - listener.Position;
        var distance = offset.Length();
        var attenuation = distance <= minDistance ? 1f : minDistance / MathF.Min(distance, MaxDistance);
        var side = distance > 1e-5f ? Math.Clamp(System.Numerics.Vector3.Dot(offset / distance, listener.Right), -1f, 1f) : 0f;
        var spatial = volume * spatialBlend * attenuation;
        return new Gains(directLeft, directRight, spatial * MathF.Min(1f, 1f - side), spatial * MathF.Min(1f, 1f + side));
    }

    private void RemoveOneShot(int index)
    {
        Array.Copy(oneShots, index + 1, oneShots, index, oneShotCount - index - 1);
        oneShots[--oneShotCount] = default;
    }

    private struct OneShot(AudioClip clip, float volumeScale)
    {
        public readonly AudioClip Clip = clip;
        public readonly float VolumeScale = volumeScale;
        public double Position;
    }

    /// <summary>DirectLeft and DirectRight: the 2D gains after the stereo pan; Left and Right: the 3D gains after attenuation and panning.</summary>
    private readonly record struct Gains(float DirectLeft, float DirectRight, float Left, float Right);
}
