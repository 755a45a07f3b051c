using System.Numerics;

namespace Bramlot.Game.Assets.Synthesis;

/// <summary>The building blocks of the game's synthesiser: waveforms, envelopes and helpers.</summary>
internal static class Dsp
{
    public const int Rate = Engine.Audio.AudioMixer.SampleRate;
    public const float Dt = 1f / Rate;

    public static float Sine(double phase) => MathF.Sin((float)(phase * Math.Tau));

    /// <summary>Band-limited sawtooth (polyBLEP) for a phase in [0, 1) advancing by <paramref name="increment"/> a sample.</summary>
    public static float Saw(double phase, double increment) => (float)((2.0 * phase) - 1.0 - PolyBlep(phase, increment));

    /// <summary>
    /// Band-limited pulse with duty cycle <paramref name="width"/>, centred on zero: a narrow pulse
    /// spends most of its time low, and without the shift by its average (2 · width − 1) every
    /// sound built on it would sit off centre (a quarter-width pulse by half of full scale).
    /// </summary>
    public static float Pulse(double phase, double increment, double width = 0.5)
    {
        var v = phase < width ? 1.0 : -1.0;
        v += PolyBlep(phase, increment);
        v -= PolyBlep((phase - width + 1.0) % 1.0, increment);
        return (float)(v + 1.0 - (2.0 * width));
    }

    public static float Triangle(double phase) => (float)(phase < 0.5 ? (4.0 * phase) - 1.0 : 3.0 - (4.0 * phase));

    /// <summary>Exponential decay reaching 1/e after <paramref name="tau"/> seconds.</summary>
    public static float Decay(float t, float tau) => MathF.Exp(-t / tau);

    /// <summary>Attack-decay-sustain-release envelope; the gate closes at <paramref name="gate"/> seconds.</summary>
    public static float Adsr(float t, float attack, float decay, float sustain, float release, float gate)
    {
        float level;
        if (t < attack)
        {
            level = t / attack;
        }
        else if (t < attack + decay)
        {
            level = 1f - ((1f - sustain) * ((t - attack) / decay));
        }
        else
        {
            level = sustain;
        }

        if (t >= gate)
        {
            var atGate = gate < attack ? gate / attack : (gate < attack + decay ? 1f - ((1f - sustain) * ((gate - attack) / decay)) : sustain);
            level = atGate * MathF.Max(0f, 1f - ((t - gate) / release));
        }

        return level;
    }

    public static double MidiToHz(float note) => 440.0 * Math.Pow(2.0, (note - 69) / 12.0);

    /// <summary>Gentle saturation.</summary>
    public static float Drive(float x, float amount) => MathF.Tanh(x * amount) / MathF.Tanh(amount);

    /// <summary>Scales the samples so the loudest one is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] samples, float peak)
    {
        // The loudest sample is the same in whatever order it is looked for, and each sample is
        // scaled in one single-precision step, in vectors or not: a minute of music takes a few
        // milliseconds.
        var i = 0;
        var widest = Vector<float>.Zero;
        if (Vector.IsHardwareAccelerated)
        {
            for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                widest = Vector.Max(widest, Vector.Abs(new Vector<float>(samples, i)));
            }
        }

        var max = 0f;
        for (var lane = 0; lane < Vector<float>.Count; lane++)
        {
            max = MathF.Max(max, widest[lane]);
        }

        for (; i < samples.Length; i++)
        {
            max = MathF.Max(max, MathF.Abs(samples[i]));
        }

        if (max > 0f)
        {
            var k = peak / max;
            i = 0;
            if (Vector.IsHardwareAccelerated)
            {
                var vk = new Vector<float>(k);
                for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
                {
                    (new Vector<float>(samples, i) * vk).CopyTo(samples, i);
                }
            }

            for (; i < samples.Length; i++)
            {
                samples[i] *= k;
            }
        }

        return samples;
    }

    /// <summary>
    /// Takes the drifting offset out of a sound that plays once (mono or interleaved stereo): a
    /// gentle high-pass well below hearing (<see cref="DcCutoffHz"/>). What the clip's last moments
    /// leave of the offset, <see cref="CentreMean"/> takes out.
    /// </summary>
    public static float[] BlockDc(float[] samples, int channels = 1)
    {
        for (var c = 0; c < channels; c++)
        {
            var state = default(DcBlocker);
            for (var i = c; i < samples.Length; i += channels)
            {
                samples[i] = state.Process(samples[i]);
            }
        }

        return samples;
    }

    /// <summary>
    /// Brings each channel's average to zero along a raised cosine over the whole clip, which is
    /// zero at both ends: the clip's ends stay where they were (a declicked clip still starts and
    /// stops at silence), and the correction changes slower than anything a person hears.
    /// </summary>
    public static float[] CentreMean(float[] samples, int channels = 1)
    {
        var frames = samples.Length / channels;
        if (frames < 3)
        {
            return samples;
        }

        for (var c = 0; c < channels; c++)
        {
            var sum = 0.0;
            for (var i = c; i < samples.Length; i += channels)
            {
                sum += samples[i];
            }

            // The raised cosine sums to (frames − 1) / 2 over the clip.
            var k = sum / ((frames - 1) * 0.5);
            for (var f = 0; f < frames; f++)
            {
                var window = 0.5 - (0.5 * Math.Cos(Math.Tau * f / (frames - 1)));
                samples[(f * channels) + c] -= (float)(k * window);
            }
        }

        return samples;
    }

    /// <summary>
    /// Takes the offset out of a loop (mono or interleaved stereo) without a seam: the same
    /// high-pass, run once round the loop to settle and again to make the sound, so that its end
    /// runs on into its start; the little average the filter's rounding leaves is taken out as a
    /// constant, which a loop hears nowhere.
    /// </summary>
    public static float[] RemoveDcLooped(float[] samples, int channels = 1)
    {
        for (var c = 0; c < channels; c++)
        {
            var state = default(DcBlocker);
            for (var i = c; i < samples.Length; i += channels)
            {
                state.Process(samples[i]);
            }

            var sum = 0.0;
            for (var i = c; i < samples.Length; i += channels)
            {
                samples[i] = state.Process(samples[i]);
                sum += samples[i];
            }

            var mean = (float)(sum / Math.Max(1, samples.Length / channels));
            for (var i = c; i < samples.Length; i += channels)
            {
                samples[i] -= mean;
            }
        }

        return samples;
    }

    /// <summary>Where the offset filter of <see cref="BlockDc"/> and <see cref="RemoveDcLooped"/> starts to cut, in hertz.</summary>
    public const float DcCutoffHz = 12f;

    /// <summary>A one-pole, one-zero high-pass at <see cref="DcCutoffHz"/>: y = x − x₋₁ + r · y₋₁.</summary>
    private struct DcBlocker
    {
        private const float R = 1f - (MathF.Tau * DcCutoffHz / Rate);
        private float lastIn;
        private float lastOut;

        public float Process(float x)
        {
            lastOut = x - lastIn + (R * lastOut);
            lastIn = x;
            return lastOut;
        }
    }

    /// <summary>Short fades at both ends so that a clip never starts or stops with a click.</summary>
    public static float[] Declick(float[] samples, float fadeIn = 0.002f, float fadeOut = 0.01f)
    {
        var fi = Math.Min(samples.Length, (int)(fadeIn * Rate));
        for (var i = 0; i < fi; i++)
        {
            samples[i] *= (float)i / fi;
        }

        var fo = Math.Min(samples.Length, (int)(fadeOut * Rate));
        for (var i = 0; i < fo; i++)
        {
            samples[samples.Length - 1 - i] *= (float)i / fo;
        }

        return samples;
    }

    private static double PolyBlep(double t, double dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - dt)
        {
            t = (t - 1.0) / dt;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }
}

/// <summary>Deterministic white noise (xorshift), one generator per sound so sounds never share a sequence.</summary>
internal sealed class Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>A sample in [-1, 1).</summary>
    public float Next()
    {
        var x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x / 2147483648f) - 1f;
    }

    /// <summary>A number in [0, 1).</summary>
    public float Unit() => (Next() + 1f) * 0.5f;
}

/// <summary>State-variable filter (Chamberlin, two passes per sample for stability up to high cutoffs).</summary>
internal struct Svf
{
    private float low;
    private float band;

    public float Low { get; private set; }

    public float Band { get; private set; }

    public float High { get; private set; }

    /// <summary>Filters one sample; <paramref name="resonance"/> in (0, 1], lower rings more.</summary>
    public float Process(float input, float cutoff, float resonance = 0.7f)
    {
        // 2 sin(x) by its series: x stays below 0.6, where three terms are exact to a few 1e-4.
        var x = MathF.PI * Math.Clamp(cutoff, 10f, 16000f) / (2f * Dsp.Rate);
        var x2 = x * x;
        var f = 2f * x * (1f - (x2 / 6f) + (x2 * x2 / 120f));
        var q = Math.Clamp(resonance, 0.05f, 1.5f);
        for (var pass = 0; pass < 2; pass++)
        {
            low += f * band;
            var high = input - low - (q * band);
            band += f * high;
            High = high;
        }

        Low = low;
        Band = band;
        return low;
    }
}

/// <summary>A phase accumulator for one oscillator.</summary>
internal struct Phase
{
    public double Value;
    public double Increment;

    /// <summary>Advances by <paramref name="hz"/> and returns the phase before the step.</summary>
    public double Next(double hz)
    {
        var p = Value;
        Increment = hz / Dsp.Rate;
        Value += Increment;
        Value -= Math.Floor(Value);
        return p;
    }
}
