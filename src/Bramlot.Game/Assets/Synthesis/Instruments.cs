namespace Bramlot.Game.Assets.Synthesis;

/// <summary>An instrument renders one note: a frequency held for a length (its release rings on after).</summary>
internal sealed class Instrument(string name, float release, Func<double, float, float[]> render)
{
    public string Name { get; } = name;

    /// <summary>Seconds the note rings after its length.</summary>
    public float Release { get; } = release;

    public float[] Render(double hz, float seconds) => render(hz, seconds);
}

/// <summary>The instruments the music is played on, each a small patch of oscillators, filters and envelopes.</summary>
internal static class Instruments
{
    private static float[] Buffer(float seconds) => new float[Math.Max(1, (int)(seconds * Dsp.Rate))];

    /// <summary>Sawtooth bass through a low-pass whose cutoff snaps open and decays: the driving rock bass.</summary>
    public static Instrument SawBass(float cutoff, float drive) => new("saw bass", 0.05f, (hz, len) =>
    {
        var s = Buffer(len + 0.05f);
        var a = new Phase();
        var b = new Phase();
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var osc = Dsp.Saw(a.Next(hz), a.Increment) + (0.5f * Dsp.Pulse(b.Next(hz * 0.5), b.Increment));
            var v = f.Process(osc, cutoff * (0.4f + (1.6f * Dsp.Decay(t, 0.08f))), 0.5f);
            s[i] = Dsp.Drive(v, drive) * Dsp.Adsr(t, 0.003f, 0.1f, 0.8f, 0.05f, len);
        }

        return s;
    });

    /// <summary>A round sine sub with a touch of saturation and a short pluck on top.</summary>
    public static Instrument SubBass() => new("sub bass", 0.06f, (hz, len) =>
    {
        var s = Buffer(len + 0.06f);
        var a = new Phase();
        var b = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var v = Dsp.Sine(a.Next(hz)) + (0.3f * Dsp.Triangle(b.Next(hz * 2)) * Dsp.Decay(t, 0.05f));
            s[i] = Dsp.Drive(v, 1.5f) * Dsp.Adsr(t, 0.004f, 0.2f, 0.85f, 0.06f, len);
        }

        return s;
    });

    /// <summary>Two detuned saws, driven: the growling bass of the fastest track.</summary>
    public static Instrument ReeseBass() => new("reese bass", 0.08f, (hz, len) =>
    {
        var s = Buffer(len + 0.08f);
        var a = new Phase();
        var b = new Phase();
        var c = new Phase();
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var osc = Dsp.Saw(a.Next(hz * 0.993), a.Increment) + Dsp.Saw(b.Next(hz * 1.007), b.Increment);
            var v = f.Process(osc, 500f + (300f * MathF.Sin(MathF.Tau * 1.5f * t)), 0.4f) + (0.6f * Dsp.Sine(c.Next(hz * 0.5)));
            s[i] = Dsp.Drive(v, 2.5f) * Dsp.Adsr(t, 0.005f, 0.1f, 0.9f, 0.08f, len);
        }

        return s;
    });

    /// <summary>A pulse-wave lead with delayed vibrato; <paramref name="width"/> sets how hollow it sounds.</summary>
    public static Instrument PulseLead(double width, float cutoff) => new("pulse lead", 0.12f, (hz, len) =>
    {
        var s = Buffer(len + 0.12f);
        var a = new Phase();
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var vibrato = 1.0 + (0.006 * Math.Min(1f, t / 0.3f) * Math.Sin(Math.Tau * 5.5 * t));
            var v = f.Process(Dsp.Pulse(a.Next(hz * vibrato), a.Increment, width), cutoff, 0.6f);
            s[i] = v * Dsp.Adsr(t, 0.01f, 0.15f, 0.7f, 0.12f, len);
        }

        return s;
    });

    /// <summary>Two detuned saws through a warm filter: a brassy lead.</summary>
    public static Instrument SawLead(float cutoff) => new("saw lead", 0.15f, (hz, len) =>
    {
        var s = Buffer(len + 0.15f);
        var a = new Phase();
        var b = new Phase();
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var osc = Dsp.Saw(a.Next(hz), a.Increment) + Dsp.Saw(b.Next(hz * 1.006), b.Increment);
            var v = f.Process(osc * 0.5f, cutoff * (0.6f + (0.6f * MathF.Min(1f, t / 0.08f))), 0.5f);
            s[i] = v * Dsp.Adsr(t, 0.02f, 0.2f, 0.75f, 0.15f, len);
        }

        return s;
    });

    /// <summary>A soft, flute-like sine lead with vibrato and a breath of noise.</summary>
    public static Instrument SineLead() => new("sine lead", 0.2f, (hz, len) =>
    {
        var s = Buffer(len + 0.2f);
        var a = new Phase();
        var noise = new Noise((uint)(hz * 100));
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var vibrato = 1.0 + (0.008 * Math.Min(1f, t / 0.4f) * Math.Sin(Math.Tau * 5 * t));
            f.Process(noise.Next(), (float)hz * 2f, 0.3f);
            s[i] = (Dsp.Sine(a.Next(hz * vibrato)) + (0.08f * f.Band)) * Dsp.Adsr(t, 0.04f, 0.1f, 0.85f, 0.2f, len);
        }

        return s;
    });

    /// <summary>Frequency-modulated bell: a struck metallic tone that rings.</summary>
    public static Instrument Bell(double ratio, float ring) => new("bell", ring, (hz, len) =>
    {
        var s = Buffer(len + ring);
        var carrier = new Phase();
        var modulator = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var index = 3f * Dsp.Decay(t, 0.3f);
            var m = Dsp.Sine(modulator.Next(hz * ratio)) * index;
            carrier.Next(hz);
            s[i] = MathF.Sin((float)((carrier.Value * Math.Tau) + m)) * Dsp.Decay(t, ring * 0.4f);
        }

        return s;
    });

    /// <summary>An electric-piano tone (gentle FM with a bright attack).</summary>
    public static Instrument EPiano() => new("electric piano", 0.3f, (hz, len) =>
    {
        var s = Buffer(len + 0.3f);
        var carrier = new Phase();
        var modulator = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var m = Dsp.Sine(modulator.Next(hz)) * 1.5f * Dsp.Decay(t, 0.15f);
            carrier.Next(hz);
            var tone = MathF.Sin((float)((carrier.Value * Math.Tau) + m));
            s[i] = tone * Dsp.Adsr(t, 0.002f, 0.6f, 0.4f, 0.3f, len) * Dsp.Decay(t, 1.5f);
        }

        return s;
    });

    /// <summary>Three detuned saws with a slow attack through a dark filter: a wide pad.</summary>
    public static Instrument SuperPad(float cutoff, float attack) => new("pad", 0.6f, (hz, len) =>
    {
        var s = Buffer(len + 0.6f);
        var a = new Phase();
        var b = new Phase();
        var c = new Phase();
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var osc = Dsp.Saw(a.Next(hz), a.Increment) + Dsp.Saw(b.Next(hz * 1.008), b.Increment) + Dsp.Saw(c.Next(hz * 0.992), c.Increment);
            var v = f.Process(osc * 0.33f, cutoff * (1f + (0.2f * MathF.Sin(MathF.Tau * 0.3f * t))), 0.7f);
            s[i] = v * Dsp.Adsr(t, attack, 0.3f, 0.8f, 0.6f, len);
        }

        return s;
    });

    /// <summary>A plucked saw whose brightness falls fast: the arpeggio voice.</summary>
    public static Instrument Pluck(float cutoff) => new("pluck", 0.15f, (hz, len) =>
    {
        var s = Buffer(len + 0.15f);
        var a = new Phase();
        var b = new Phase();
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var osc = Dsp.Saw(a.Next(hz), a.Increment) + (0.5f * Dsp.Pulse(b.Next(hz * 2.0), b.Increment, 0.3));
            var v = f.Process(osc, 200f + (cutoff * Dsp.Decay(t, 0.06f)), 0.5f);
            s[i] = v * Dsp.Adsr(t, 0.002f, 0.12f, 0.3f, 0.15f, len);
        }

        return s;
    });

    /// <summary>Kick drum: a sine whose pitch drops from <paramref name="fromHz"/> to <paramref name="toHz"/>, with a click.</summary>
    public static Instrument Kick(float fromHz, float toHz, float decay) => new("kick", 0f, (_, _) =>
    {
        var s = Buffer(decay * 5f);
        var a = new Phase();
        var noise = new Noise(101);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var hz = toHz + ((fromHz - toHz) * Dsp.Decay(t, 0.03f));
            s[i] = Dsp.Drive((Dsp.Sine(a.Next(hz)) * Dsp.Decay(t, decay)) + (noise.Next() * Dsp.Decay(t, 0.003f) * 0.4f), 1.8f);
        }

        return s;
    });

    /// <summary>Snare: a short tone and a band of noise with its own decay.</summary>
    public static Instrument Snare(float toneHz, float noiseDecay, uint seed) => new("snare", 0f, (_, _) =>
    {
        var s = Buffer(noiseDecay * 6f);
        var a = new Phase();
        var noise = new Noise(seed);
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            f.Process(noise.Next(), 5000f, 0.9f);
            var tone = Dsp.Sine(a.Next(toneHz * (1f + (0.5f * Dsp.Decay(t, 0.01f))))) * Dsp.Decay(t, 0.05f);
            s[i] = (tone * 0.6f) + (((f.Band * 0.7f) + (f.High * 0.5f)) * Dsp.Decay(t, noiseDecay));
        }

        return s;
    });

    /// <summary>Hi-hat: high-passed noise, closed or open by its decay.</summary>
    public static Instrument HiHat(float decay, uint seed) => new("hat", 0f, (_, _) =>
    {
        var s = Buffer(decay * 6f);
        var noise = new Noise(seed);
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            f.Process(noise.Next(), 9000f, 0.6f);
            s[i] = f.High * Dsp.Decay(t, decay);
        }

        return s;
    });

    /// <summary>Hand clap: three quick noise bursts and a tail.</summary>
    public static Instrument Clap(uint seed) => new("clap", 0f, (_, _) =>
    {
        var s = Buffer(0.35f);
        var noise = new Noise(seed);
        var f = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var burst = t < 0.03f ? Dsp.Decay(t % 0.01f, 0.003f) : Dsp.Decay(t - 0.03f, 0.07f);
            f.Process(noise.Next(), 1500f, 0.5f);
            s[i] = f.Band * burst * 2f;
        }

        return s;
    });

    /// <summary>Crash cymbal: a long wash of bright noise with metallic ringing.</summary>
    public static Instrument Crash(uint seed) => new("crash", 0f, (_, _) =>
    {
        var s = Buffer(1.6f);
        var noise = new Noise(seed);
        var f = new Svf();
        var ring = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            f.Process(noise.Next(), 7000f, 0.4f);
            s[i] = ((f.High * 0.8f) + (0.1f * Dsp.Pulse(ring.Next(4321f), ring.Increment, 0.5))) * Dsp.Decay(t, 0.45f);
        }

        return s;
    });
}
