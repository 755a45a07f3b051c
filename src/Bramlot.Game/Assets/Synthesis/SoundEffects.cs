/*
 * Builds each sound sample by sample from math, with nothing loaded from disk. Most recipes share
 * one shape: Buffer allocates silence, a loop turns the index into seconds and mixes oscillators,
 * filtered noise and envelopes, and Finish cleans and levels the result. DashLoop skips Finish
 * because its ends must join. Oscillators, filters and noise carry state from one sample to the
 * next, so they are created outside the sample loop, and the order of calls within a sample
 * matters: a filter's outputs are read after Process, and an oscillator's Increment after Next.
 */
namespace Bramlot.Game.Assets.Synthesis;

/// <summary>
/// The game's sound effects, each made from oscillators, noise, filters and envelopes. Every
/// recipe is deterministic: its noise has a seed of its own.
/// </summary>
internal static class SoundEffects
{
    /// <summary>Every effect: the sound names the game plays and the menu, countdown and result sounds.</summary>
    public static readonly (string Name, Func<float[]> Make)[] Recipes =
    [
        ("Jump", Jump),
        ("Dash", Dash),
        ("DashLoop", DashLoop),
        ("Step", Step),
        ("SaberSwing1", () => SaberSwing(0.28f, 1f, 11)),
        ("SaberSwing2", () => SaberSwing(0.42f, 0.7f, 12)),
        ("SaberHit", () => SaberHit(false)),
        ("SaberHit2", () => SaberHit(true)),
        ("BeamCharge", BeamCharge),
        ("BeamFire", BeamFire),
        ("BeamHit", BeamHit),
        ("Damage", Damage),
        ("Explosion", Explosion),
        ("Landing", Landing),
        ("Knockdown", Knockdown),
        ("Defeat", Defeat),
        ("CountdownBeep", () => Beep(880f, 0.18f)),
        ("CountdownStart", CountdownStart),
        ("StartButton", StartButton),
        ("ButtonClick", ButtonClick),
        ("MenuSelect", () => Blip(660f, 990f)),
        ("Pause", () => Blip(880f, 587f)),
        ("Teleport", Teleport),
        ("VictoryStinger", () => Stinger([60, 64, 67, 72, 76, 79, 84], 0.09f, major: true)),
        ("DefeatStinger", () => Stinger([69, 65, 62, 57, 56], 0.22f, major: false)),
    ];

    /// <summary>
    /// Starts out as zeros, which Stinger relies on when it adds notes together. A fraction of a
    /// sample is cut off.
    /// </summary>
    private static float[] Buffer(float seconds) => new float[(int)(seconds * Dsp.Rate)];

    // The offset goes before the fades, and its last trace after them, so that the clip starts and
    // stops at silence and averages zero; the peak is set last.
    private static float[] Finish(float[] s, float peak = 0.85f) => Dsp.Normalize(Dsp.CentreMean(Dsp.Declick(Dsp.BlockDc(s))), peak);

    /// <summary>A rising whoosh with a chirp under it.</summary>
    private static float[] Jump()
    {
        var s = Buffer(0.4f);
        var noise = new Noise(1);
        var filter = new Svf();
        var osc = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            // Time in seconds from the start of the clip. The envelopes and sweeps are written in
            // terms of it, so they do not depend on the sample rate.
            var t = i * Dsp.Dt;
            var env = Dsp.Adsr(t, 0.02f, 0.1f, 0.6f, 0.25f, 0.12f);
            // The cutoff climbs from 600 Hz to 5600 Hz over the clip's 0.4 seconds, which makes
            // the whoosh rise.
            var air = filter.Process(noise.Next(), 600f + (5000f * t / 0.4f), 0.4f);
            // The pitch goes from 180 Hz to 540 Hz at the end of the clip, though the decay has
            // faded the chirp well before then.
            var chirp = Dsp.Sine(osc.Next(180f + (900f * t))) * Dsp.Decay(t, 0.12f);
            // The band output is what the Process call above left behind, so the two lines cannot
            // be swapped.
            s[i] = env * ((filter.Band * 0.9f) + (chirp * 0.5f) + (air * 0.1f));
        }

        return Finish(s);
    }

    /// <summary>A jet igniting: a thump, then roaring filtered noise that settles.</summary>
    private static float[] Dash()
    {
        var s = Buffer(0.6f);
        var noise = new Noise(2);
        var filter = new Svf();
        var osc = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // The cutoff sinks towards 400 Hz, never below it, so the roar settles to a low rumble
            // instead of closing completely.
            var roar = filter.Process(noise.Next(), 3500f * Dsp.Decay(t, 0.25f) + 400f, 0.5f);
            var thump = Dsp.Sine(osc.Next(60f + (120f * Dsp.Decay(t, 0.05f)))) * Dsp.Decay(t, 0.12f);
            // The last two envelope times, 0.35 and 0.25, add up to the clip's 0.6 seconds. Change
            // them together with the buffer length.
            s[i] = Dsp.Adsr(t, 0.005f, 0.2f, 0.5f, 0.35f, 0.25f) * (roar + filter.Band * 0.5f + thump * 0.8f);
        }

        return Finish(s);
    }

    /// <summary>A steady thruster hum that loops without a seam (its end fades into its start).</summary>
    private static float[] DashLoop()
    {
        const float length = 2f;
        const float overlap = 0.25f;
        // A quarter second more than the loop needs is made; the surplus is what gets blended over
        // the start.
        var raw = Buffer(length + overlap);
        var noise = new Noise(3);
        var filter = new Svf();
        var hum = new Phase();
        var hum2 = new Phase();
        for (var i = 0; i < raw.Length; i++)
        {
            var t = i * Dsp.Dt;
            // Six wobbles a second make 12 whole cycles in the two-second loop, so the wobble is
            // at the same point when the loop comes round.
            var wobble = 1f + (0.15f * MathF.Sin(MathF.Tau * 6f * t));
            var air = filter.Process(noise.Next(), 1400f * wobble, 0.6f);
            // Two saws 0.7 Hz apart beat slowly against each other. Arguments run left to right,
            // so Increment is read after Next has set it for this pitch.
            var drone = (Dsp.Saw(hum.Next(55f), hum.Increment) + Dsp.Saw(hum2.Next(55.7f), hum2.Increment)) * 0.25f;
            raw[i] = (air * 0.8f) + (filter.Band * 0.3f) + (drone * 0.35f);
        }

        var n = (int)(length * Dsp.Rate);
        var o = (int)(overlap * Dsp.Rate);
        var s = new float[n];
        Array.Copy(raw, s, n);
        for (var i = 0; i < o; i++)
        {
            // Goes from 0 to just under 1. The first sample is raw[n], the one that followed the
            // loop's last sample raw[n - 1], so the jump back is continuous; by the end of the
            // overlap the loop is back to its own start.
            var k = (float)i / o;
            s[i] = (s[i] * k) + (raw[n + i] * (1f - k));
        }

        // Finish would fade both ends and leave a dip at each repeat, so the offset is removed by
        // a variant for loops and the peak is set directly.
        return Dsp.Normalize(Dsp.RemoveDcLooped(s), 0.7f);
    }

    /// <summary>A quick sidestep: a short air swoosh and a soft metal footfall.</summary>
    private static float[] Step()
    {
        var s = Buffer(0.3f);
        var noise = new Noise(4);
        var filter = new Svf();
        var osc = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // The return value is not needed, as the swoosh uses the band output. The cutoff falls
            // from 2500 Hz to 700 Hz at 0.3 seconds; a clip longer than about 0.41 seconds would
            // take it below zero.
            filter.Process(noise.Next(), 2500f - (6000f * t), 0.5f);
            var swoosh = filter.Band * Dsp.Adsr(t, 0.03f, 0.05f, 0.4f, 0.15f, 0.08f);
            // Starts higher and drops quickly towards 90 Hz, which gives the footfall its knock.
            var thud = Dsp.Sine(osc.Next(90f * (1f + Dsp.Decay(t, 0.02f)))) * Dsp.Decay(t, 0.06f);
            s[i] = swoosh + (thud * 0.7f);
        }

        return Finish(s, 0.75f);
    }

    /// <summary>A blade cutting the air: a swept band of noise over an electric hum that dopplers.</summary>
    private static float[] SaberSwing(float seconds, float brightness, uint seed)
    {
        var s = Buffer(seconds);
        var noise = new Noise(seed);
        var filter = new Svf();
        var hum = new Phase();
        var hum2 = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // Progress from 0 to 1, so a swing of any length goes through the same full motion.
            var u = t / seconds;
            // Half a sine: 0 at both ends and 1 in the middle. It drives cutoff, pitch and
            // loudness together, so they peak at the same moment.
            var sweep = MathF.Sin(MathF.PI * u);
            // The cutoff runs from 400 Hz to 4000 Hz and back, scaled by brightness; at 0.7 the
            // peak is 2800 Hz.
            filter.Process(noise.Next(), (400f + (3600f * sweep)) * brightness, 0.35f);
            // From 88 Hz up to 132 Hz and back, like something passing by.
            var pitch = 110f * (0.8f + (0.4f * sweep));
            var buzz = (Dsp.Saw(hum.Next(pitch), hum.Increment) + Dsp.Saw(hum2.Next(pitch * 1.01f), hum2.Increment)) * 0.2f;
            // Squaring the sweep keeps the ends quieter for longer and still reaches 1 in the
            // middle.
            s[i] = sweep * sweep * ((filter.Band * 1.2f) + buzz);
        }

        return Finish(s, 0.8f);
    }

    /// <summary>A blade striking armour: a sizzling burst over inharmonic metal partials (and a thud for the finisher).</summary>
    private static float[] SaberHit(bool heavy)
    {
        var seconds = heavy ? 0.7f : 0.45f;
        var s = Buffer(seconds);
        var noise = new Noise(heavy ? 22u : 21u);
        var filter = new Svf();
        // The ratios are not whole numbers, so the ear hears struck metal rather than a note. The
        // heavy set lies lower.
        var partials = heavy ? new[] { 310f, 743f, 1187f, 1820f } : new[] { 523f, 1261f, 2019f, 2933f };
        // Phase is a value type, so the array's elements are ready to use and Next changes them in
        // place. Copying one to a local would lose its progress.
        var phases = new Phase[partials.Length];
        var body = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            filter.Process(noise.Next(), 6000f, 0.8f);
            var sizzle = filter.High * Dsp.Decay(t, heavy ? 0.12f : 0.07f);
            var metal = 0f;
            for (var k = 0; k < partials.Length; k++)
            {
                // Higher partials are quieter and die sooner: the fourth has a quarter of the
                // level and a decay time of 0.0625 against 0.25 for the first.
                metal += Dsp.Sine(phases[k].Next(partials[k])) * Dsp.Decay(t, 0.25f / (1 + k)) / (1 + k);
            }

            var thud = heavy ? Dsp.Sine(body.Next(70f + (90f * Dsp.Decay(t, 0.04f)))) * Dsp.Decay(t, 0.15f) : 0f;
            s[i] = (sizzle * 0.9f) + (metal * 0.6f) + thud;
        }

        return Finish(s, 0.9f);
    }

    /// <summary>Energy gathering: a rising, trembling tone with a brightening buzz.</summary>
    private static float[] BeamCharge()
    {
        var s = Buffer(0.9f);
        var a = new Phase();
        var b = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var u = t / 0.9f;
            // Squaring the progress holds the pitch back at first and then lets it surge: 200 Hz
            // at the start, 450 Hz halfway, 1200 Hz at the end.
            var hz = 200f + (1000f * u * u);
            // Swings between 0.4 and 1 and speeds up as the charge builds.
            var tremolo = 0.7f + (0.3f * MathF.Sin(MathF.Tau * (8f + (20f * u)) * t));
            // The buzz, an octave above the tone, is absent at the start and grows to 0.3 by the
            // end, which brightens the sound.
            var tone = Dsp.Sine(a.Next(hz)) + (0.3f * u * Dsp.Pulse(b.Next(hz * 2f), b.Increment, 0.3));
            s[i] = tone * tremolo * Dsp.Adsr(t, 0.6f, 0.2f, 0.8f, 0.1f, 0.8f);
        }

        return Finish(s, 0.7f);
    }

    /// <summary>A laser zap: a bright buzz whose pitch dives fast, with a crackle at the start.</summary>
    private static float[] BeamFire()
    {
        var s = Buffer(0.35f);
        var noise = new Noise(5);
        var a = new Phase();
        var b = new Phase();
        var filter = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var hz = 180f + (2200f * Dsp.Decay(t, 0.06f));
            // The saw sits a fifth above the pulse and follows the same dive, so the interval
            // holds while the pitch falls.
            var zap = Dsp.Pulse(a.Next(hz), a.Increment, 0.25) + (0.6f * Dsp.Saw(b.Next(hz * 1.5f), b.Increment));
            var bright = filter.Process(zap, 800f + (7000f * Dsp.Decay(t, 0.08f)), 0.3f);
            // Added after the filter, so the falling cutoff does not dull it.
            var crackle = noise.Next() * Dsp.Decay(t, 0.015f);
            s[i] = ((bright * 0.8f) + (crackle * 0.5f)) * Dsp.Adsr(t, 0.002f, 0.05f, 0.6f, 0.25f, 0.08f);
        }

        return Finish(s);
    }

    /// <summary>A beam splashing on armour: a fizzing burst and a falling ping.</summary>
    private static float[] BeamHit()
    {
        var s = Buffer(0.4f);
        var noise = new Noise(6);
        var filter = new Svf();
        var ping = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            filter.Process(noise.Next(), 3000f * Dsp.Decay(t, 0.1f) + 300f, 0.4f);
            var fizz = filter.Band * Dsp.Decay(t, 0.1f);
            // The ping falls towards 150 Hz and the added constant keeps the pitch from reaching
            // zero.
            var tone = Dsp.Sine(ping.Next(1200f * Dsp.Decay(t, 0.15f) + 150f)) * Dsp.Decay(t, 0.12f);
            s[i] = fizz + (tone * 0.6f);
        }

        return Finish(s);
    }

    /// <summary>Being hit: a crunchy, distorted knock.</summary>
    private static float[] Damage()
    {
        var s = Buffer(0.35f);
        var noise = new Noise(7);
        var filter = new Svf();
        var body = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var crunch = filter.Process(noise.Next(), 1800f, 0.6f) * Dsp.Decay(t, 0.07f);
            var knock = Dsp.Sine(body.Next(110f * (1f + Dsp.Decay(t, 0.03f)))) * Dsp.Decay(t, 0.09f);
            // Distorting the sum, not the parts, makes crunch and knock grind against each other.
            s[i] = Dsp.Drive((crunch * 1.5f) + knock, 3f);
        }

        return Finish(s);
    }

    /// <summary>A boom: a sub-bass drop under rumbling noise whose colour darkens as it dies away.</summary>
    private static float[] Explosion()
    {
        var s = Buffer(2.2f);
        var noise = new Noise(8);
        var filter = new Svf();
        var filter2 = new Svf();
        var sub = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var rumble = filter.Process(noise.Next(), 150f + (4000f * Dsp.Decay(t, 0.15f)), 0.5f);
            // Draws a second noise value for this sample, so rumble and debris are not the same
            // hiss filtered twice. The order of the two draws is part of the result.
            var debris = filter2.Process(noise.Next(), 2500f, 0.9f) * Dsp.Decay(t, 0.3f) * 0.3f;
            var drop = Dsp.Sine(sub.Next(35f + (70f * Dsp.Decay(t, 0.2f)))) * Dsp.Decay(t, 0.5f);
            // The envelope is applied before the drive, so the distortion eases off as the boom
            // fades.
            s[i] = Dsp.Drive(((rumble * 1.4f) + debris + (drop * 1.2f)) * Dsp.Adsr(t, 0.003f, 0.3f, 0.5f, 1.9f, 0.3f), 2f);
        }

        return Finish(s, 0.9f);
    }

    /// <summary>Touching down: a heavy low thud with a hiss of hydraulics.</summary>
    private static float[] Landing()
    {
        var s = Buffer(0.45f);
        var noise = new Noise(9);
        var filter = new Svf();
        var body = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var thud = Dsp.Sine(body.Next(45f + (100f * Dsp.Decay(t, 0.03f)))) * Dsp.Decay(t, 0.12f);
            filter.Process(noise.Next(), 4000f, 0.7f);
            var hiss = filter.High * Dsp.Adsr(t, 0.04f, 0.1f, 0.2f, 0.2f, 0.15f) * 0.25f;
            // One filtered noise source serves two sounds: its high output is the hiss above, its
            // low output a short scrape at the moment of contact.
            var scrape = filter.Low * Dsp.Decay(t, 0.04f) * 0.6f;
            s[i] = thud + hiss + scrape;
        }

        return Finish(s);
    }

    /// <summary>Being knocked down: a crash of metal on the ground, a thud and a rattle.</summary>
    private static float[] Knockdown()
    {
        var s = Buffer(1f);
        var noise = new Noise(10);
        var filter = new Svf();
        var body = new Phase();
        var clang = new Phase();
        var clang2 = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var thud = Dsp.Sine(body.Next(40f + (80f * Dsp.Decay(t, 0.05f)))) * Dsp.Decay(t, 0.25f);
            // The second tone is about 2.6 times the first, not a whole multiple, which makes it
            // clang.
            var metal = (Dsp.Sine(clang.Next(417f)) + Dsp.Sine(clang2.Next(1093f))) * Dsp.Decay(t, 0.2f) * 0.35f;
            // The last factor moves between 0.2 and 1 some 23 times a second, breaking the noise
            // into a rattle that never quite stops.
            var rattle = filter.Process(noise.Next(), 1200f, 0.6f) * Dsp.Decay(t, 0.3f) * (0.6f + (0.4f * MathF.Sin(MathF.Tau * 23f * t)));
            s[i] = Dsp.Drive(thud + metal + rattle, 2f);
        }

        return Finish(s, 0.9f);
    }

    /// <summary>A Gear going down: its systems powering off in a falling whine, then a dull boom.</summary>
    private static float[] Defeat()
    {
        var s = Buffer(1.8f);
        var noise = new Noise(13);
        var filter = new Svf();
        var whine = new Phase();
        var whine2 = new Phase();
        var boom = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // Sinks towards 40 Hz; the second saw stays a fifth above it.
            var hz = 40f + (600f * Dsp.Decay(t, 0.5f));
            var fall = filter.Process(Dsp.Saw(whine.Next(hz), whine.Increment) + Dsp.Saw(whine2.Next(hz * 1.5f), whine2.Increment), 300f + (3000f * Dsp.Decay(t, 0.4f)), 0.4f);
            // Time since the boom began, 0.6 seconds into the clip. Until then the value is
            // negative and the noise and boom oscillator are left untouched, so the boom starts
            // with a fresh phase.
            var tb = t - 0.6f;
            var tail = tb > 0 ? ((noise.Next() * 0.3f) + Dsp.Sine(boom.Next(45f))) * Dsp.Decay(tb, 0.35f) : 0f;
            // The tail stays outside the envelope, which shapes the whine alone; the boom has its
            // own decay.
            s[i] = (fall * 0.6f * Dsp.Adsr(t, 0.01f, 0.5f, 0.6f, 0.8f, 0.9f)) + tail;
        }

        return Finish(s);
    }

    /// <summary>
    /// A sine with a little pulse for edge. The duration must exceed 0.06 seconds, because that
    /// much is set aside for the release: 0.18 leaves 0.12 before it starts.
    /// </summary>
    private static float[] Beep(float hz, float seconds)
    {
        var s = Buffer(seconds);
        var a = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // Both waves share one oscillator. The sine reads its current value and the pulse then
            // advances it; a second Next here would double the pitch.
            s[i] = ((Dsp.Sine(a.Value) * 0.7f) + (Dsp.Pulse(a.Next(hz), a.Increment) * 0.15f)) * Dsp.Adsr(t, 0.004f, 0.05f, 0.7f, 0.06f, seconds - 0.06f);
        }

        return Finish(s, 0.6f);
    }

    /// <summary>"START": a bright two-octave chord held a little longer than the beeps.</summary>
    private static float[] CountdownStart()
    {
        var s = Buffer(0.6f);
        // An A major chord: A, C sharp and E, with the A an octave below the first. That 880 Hz is
        // the pitch of the countdown beeps, so the chord grows out of them.
        var notes = new[] { 1760f, 2217f, 2637f, 880f };
        var phases = new Phase[notes.Length];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var v = 0f;
            for (var k = 0; k < notes.Length; k++)
            {
                v += Dsp.Pulse(phases[k].Next(notes[k]), phases[k].Increment, 0.5) * 0.2f;
            }

            s[i] = v * Dsp.Adsr(t, 0.005f, 0.1f, 0.6f, 0.3f, 0.3f);
        }

        return Finish(s, 0.65f);
    }

    /// <summary>
    /// Three rising notes of a C major chord, C, E and G, with the last left to ring.
    /// </summary>
    private static float[] StartButton()
    {
        var s = Buffer(0.5f);
        var a = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var note = t < 0.08f ? 72 : t < 0.16f ? 76 : 79;
            // Time since the current note began, so each is struck afresh. At 0.1 seconds note 76
            // is sounding and this is 0.02; after 0.16 it keeps growing so that the last note can
            // die away.
            var local = t < 0.16f ? t % 0.08f : t - 0.16f;
            // One oscillator plays the three notes, so its phase carries on across a pitch change.
            s[i] = Dsp.Pulse(a.Next(Dsp.MidiToHz(note)), a.Increment, 0.25) * Dsp.Decay(local, 0.12f) * 0.5f;
        }

        return Finish(s, 0.6f);
    }

    /// <summary>
    /// A tick with a trace of pitch: filtered noise and a 1500 Hz sine share one very short decay,
    /// so the click is nearly gone long before its 0.06 seconds are up.
    /// </summary>
    private static float[] ButtonClick()
    {
        var s = Buffer(0.06f);
        var noise = new Noise(14);
        var a = new Phase();
        var filter = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            filter.Process(noise.Next(), 5000f, 0.8f);
            s[i] = ((filter.Band * 0.5f) + Dsp.Sine(a.Next(1500f))) * Dsp.Decay(t, 0.008f);
        }

        return Finish(s, 0.5f);
    }

    /// <summary>
    /// Two quick tones, changing from first to second at 0.07 seconds. The order of the pitches
    /// gives the meaning: 660 to 990 rises for a selection, 880 to 587 falls for a pause.
    /// </summary>
    private static float[] Blip(float first, float second)
    {
        var s = Buffer(0.16f);
        var a = new Phase();
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            var hz = t < 0.07f ? first : second;
            // The remainder starts the decay again when the pitch changes, so the second tone is
            // struck rather than slid into.
            s[i] = Dsp.Triangle(a.Next(hz)) * Dsp.Decay(t % 0.07f, 0.05f);
        }

        return Finish(s, 0.5f);
    }

    /// <summary>Warping back into the arena: a shimmering sweep of detuned tones.</summary>
    private static float[] Teleport()
    {
        var s = Buffer(0.9f);
        var phases = new Phase[4];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i * Dsp.Dt;
            // Climbs from 300 Hz to 2460 Hz over the 0.9 seconds.
            var hz = 300f + (2400f * t);
            var v = 0f;
            for (var k = 0; k < phases.Length; k++)
            {
                // Voices 0 and 2 lie near the base pitch and 1 and 3 near its fifth. The detuning
                // grows by 1.3 percent per voice, so the pairs beat against each other and
                // shimmer.
                v += Dsp.Sine(phases[k].Next(hz * (1f + (0.013f * k)) * (k % 2 == 0 ? 1f : 1.5f)));
            }

            // The quarter makes room for four voices. The half sine brings the sweep in from
            // silence and out again, and the last factor flickers 14 times a second between 0.2
            // and 1.
            s[i] = v * 0.25f * MathF.Sin(MathF.PI * t / 0.9f) * (0.6f + (0.4f * MathF.Sin(MathF.Tau * 14f * t)));
        }

        return Finish(s, 0.7f);
    }

    /// <summary>A short fanfare (rising major arpeggio ending on a chord) or a sinking minor phrase.</summary>
    private static float[] Stinger(int[] notes, float stepSeconds, bool major)
    {
        var hold = major ? 1.2f : 1.4f;
        // Room for one step per note plus the final hold: the victory call gives 7 * 0.09 + 1.2 =
        // 1.83 seconds.
        var s = Buffer((notes.Length * stepSeconds) + hold);
        for (var n = 0; n < notes.Length; n++)
        {
            var start = (int)(n * stepSeconds * Dsp.Rate);
            var last = n == notes.Length - 1;
            // In major, a later note is shorter by the amount it starts later, so they all stop
            // together and pile up into a chord. In minor a note lasts 1.6 steps, 0.352 seconds,
            // overlapping the next a little; the last one fills the hold.
            var length = last ? hold + stepSeconds : (major ? hold + ((notes.Length - n) * stepSeconds) : stepSeconds * 1.6f);
            // New oscillators and filter per note, since notes overlap and must not carry on from
            // each other's state.
            var a = new Phase();
            var b = new Phase();
            var filter = new Svf();
            var hz = Dsp.MidiToHz(notes[n]);
            // The buffer check matters because start and buffer length are both rounded down to
            // whole samples, so a note's end may fall just past the array.
            for (var i = 0; start + i < s.Length && i * Dsp.Dt < length; i++)
            {
                var t = i * Dsp.Dt;
                // Major gets two slightly detuned saws for a brassy sound, minor a soft triangle
                // with a sine an octave below. The filter that follows opens wider for major.
                var tone = major
                    ? (Dsp.Saw(a.Next(hz), a.Increment) + Dsp.Saw(b.Next(hz * 1.005), b.Increment)) * 0.5f
                    : Dsp.Triangle(a.Next(hz)) + (0.3f * Dsp.Sine(b.Next(hz * 0.5)));
                var voiced = filter.Process(tone, major ? 2500f : 900f, 0.6f);
                // Adds to what is there, so overlapping notes mix. The release of 0.3 seconds
                // begins that long before the note's end, and the sum may exceed full scale until
                // Finish sets the peak.
                s[start + i] += voiced * Dsp.Adsr(t, 0.01f, 0.2f, 0.6f, 0.3f, length - 0.3f) * 0.3f;
            }
        }

        return Finish(s, 0.8f);
    }
}
