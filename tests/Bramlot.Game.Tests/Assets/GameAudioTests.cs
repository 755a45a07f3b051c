/*
 * Checks the game's generated sounds as numbers (level, offset, stereo image, spectrum, length,
 * exact samples) and then that a sound manager can play them. xUnit builds one AudioSpectra before
 * the tests of GameAudioTests run and passes it to the constructor of each test's instance, so the
 * costly transforms run once and the tests only read Bands. The tests of exact output call
 * GameAudio.Generate and compare the result with stored hashes or with GameAudio.Shared. Samples
 * of a stereo clip lie interleaved, left then right, so a loop over one channel steps by the
 * channel count.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Assets;
using Bramlot.Game.Audio;

namespace Bramlot.Game.Tests.Assets;

/// <summary>Spectral summaries of every clip, computed once for the whole class.</summary>
public sealed class AudioSpectra
{
    public AudioSpectra()
    {
        foreach (var clip in GameAudio.Shared.Clips)
        {
            Bands[clip.Name] = BandEnergies(clip.Samples);
        }
    }

    /// <summary>Share of energy in each octave band from 31 Hz to 16 kHz (10 bands), averaged over frames.</summary>
    public Dictionary<string, double[]> Bands { get; } = [];

    private static double[] BandEnergies(ReadOnlySpan<float> samples)
    {
        const int size = 2048;
        var bands = new double[10];
        var frame = new Complex[size];
        // Long clips are sampled at about 65 evenly spread frames, which bounds the work; short
        // ones are read frame after frame without overlap. 2646 samples give a hop of 2048 and one
        // frame, as a second would run past the end. Fewer than 2048 samples give no frame at all.
        var hop = Math.Max(size, (samples.Length - size) / 64);
        for (var start = 0; start + size <= samples.Length; start += hop)
        {
            for (var i = 0; i < size; i++)
            {
                // A Hann window: it fades the frame to zero at its edges, so that cutting the
                // sound there does not smear energy into bands where it has none.
                var window = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / size));
                frame[i] = samples[start + i] * window;
            }

            Fft(frame);
            // Bin 0 is the constant offset, not a tone, and for real input the bins above size / 2
            // mirror those below, so neither is counted.
            for (var k = 1; k < size / 2; k++)
            {
                var hz = k * 44100.0 / size;
                // Each doubling of the frequency moves one band up: bin 20 is 430.7 Hz, 13.8 times
                // 31.25, whose log2 is 3.78, so band 3. Bin 1, at 21.5 Hz, would come out as -1
                // and is clamped into band 0.
                var band = Math.Clamp((int)Math.Floor(Math.Log2(hz / 31.25)), 0, 9);
                bands[band] += frame[k].Magnitude * frame[k].Magnitude;
            }
        }

        var total = bands.Sum();
        // Dividing by the total takes loudness out, so that clips compare by the shape of their
        // spectrum alone. With no energy the zeros are returned as they are, since 0 / 0 would
        // fill the bands with NaN.
        return total > 0 ? bands.Select(b => b / total).ToArray() : bands;
    }

    /// <summary>
    /// Radix-2 Fourier transform that overwrites its input. The length must be a power of two, as
    /// the index reversal and the doubling passes both rely on halving it evenly.
    /// </summary>
    private static void Fft(Complex[] a)
    {
        var n = a.Length;
        // Puts the values in bit-reversed order. j counts along with i but carries from the top
        // bit downwards: for n = 8 it runs 4, 2, 6, 1 as i runs 1, 2, 3, 4. Swapping only when i <
        // j moves each pair once instead of swapping it back.
        for (int i = 1, j = 0; i < n; i++)
        {
            var bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1)
            {
                j ^= bit;
            }

            j ^= bit;
            if (i < j)
            {
                (a[i], a[j]) = (a[j], a[i]);
            }
        }

        // Each pass joins neighbouring transforms of len / 2 values into one of len, so the passes
        // must go from short to long. u and v are read before either slot is written, which lets
        // it work in place.
        for (var len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (var i = 0; i < n; i += len)
            {
                var wn = Complex.One;
                for (var k = 0; k < len / 2; k++)
                {
                    var u = a[i + k];
                    var v = a[i + k + (len / 2)] * wn;
                    a[i + k] = u + v;
                    a[i + k + (len / 2)] = u - v;
                    wn *= w;
                }
            }
        }
    }
}

public sealed class GameAudioTests(AudioSpectra spectra) : IClassFixture<AudioSpectra>
{
    private static readonly string[] battleTracks = ["Tenacity", "Coolness", "In Pursuit of Utopia", "Battle of Bonds"];

    /// <summary>
    /// Euclidean distance between two band profiles: 0 for equal ones, about 1.41 when each has its
    /// whole energy in a different single band.
    /// </summary>
    private static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    [Fact]
    public void Every_clip_is_there_once_is_never_near_full_scale_and_is_not_silent()
    {
        var clips = GameAudio.Shared.Clips;
        // Names must be unique because they are the keys of AudioSpectra.Bands, where a second
        // clip of the same name would silently replace the first.
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        foreach (var clip in clips)
        {
            var samples = clip.Samples.ToArray();
            var peak = samples.Max(MathF.Abs);
            var rms = Math.Sqrt(samples.Average(s => (double)s * s));
            Assert.True(peak <= 0.9f, $"{clip.Name} peaks at {peak}");
            Assert.True(rms > 0.03, $"{clip.Name} is nearly silent (RMS {rms:0.000})");
        }
    }

    public static TheoryData<string> ClipNames => new(GameAudio.Shared.Clips.Select(c => c.Name));

    // An offset wastes headroom, thumps when a clip starts or stops, and adds up across the voices
    // of a fight: every channel of every clip averages zero (the synthesiser's pulses once put the
    // start button 13.7 % of full scale below it, the beam's shot 6.1 %, Tenacity 3.8 %).
    [Theory]
    [MemberData(nameof(ClipNames))]
    public void Every_channel_of_every_clip_averages_zero(string name)
    {
        var clip = GameAudio.Shared[name];
        var samples = clip.Samples;
        for (var c = 0; c < clip.Channels; c++)
        {
            var sum = 0.0;
            for (var i = c; i < samples.Length; i += clip.Channels)
            {
                sum += samples[i];
            }

            var mean = sum / clip.Frames;
            Assert.True(Math.Abs(mean) <= 1e-4, $"{name}, channel {c}: average {mean:+0.00000;-0.00000} of full scale");
        }
    }

    public static TheoryData<string> MusicNames => new(GameAudio.Shared.Music.Select(c => c.Name));

    // The music stands across the speakers: some of it differs between the sides (a mono track
    // has no side at all), neither side is louder than the other, and the two stay alike enough
    // that a mono speaker loses nothing of it.
    [Theory]
    [MemberData(nameof(MusicNames))]
    public void Every_track_is_stereo_balanced_wide_and_mono_safe(string name)
    {
        var clip = GameAudio.Shared[name];
        Assert.Equal(2, clip.Channels);
        var samples = clip.Samples;
        double left = 0, right = 0, both = 0, mid = 0, side = 0;
        for (var i = 0; i < samples.Length; i += 2)
        {
            double l = samples[i], r = samples[i + 1];
            left += l * l;
            right += r * r;
            both += l * r;
            // The usual halves of mid and side are left out of both sums, as they cancel in the
            // ratio below.
            mid += (l + r) * (l + r);
            side += (l - r) * (l - r);
        }

        // The sums are energies, hence 10 and not 20 times the logarithm; the limit of 1 dB allows
        // an energy ratio from about 0.79 to 1.26.
        var balanceDb = 10 * Math.Log10(left / right);
        var width = Math.Sqrt(side / mid);
        // 1 when both sides are alike, 0 when unrelated, -1 when one is the other inverted and a
        // mono mix would cancel out.
        var correlation = both / Math.Sqrt(left * right);
        Assert.True(Math.Abs(balanceDb) <= 1, $"{name}: the left side is {balanceDb:0.00} dB louder than the right");
        Assert.True(width >= 0.05, $"{name}: side over mid {width:0.000}, as narrow as mono");
        Assert.True(correlation >= 0.8, $"{name}: the sides correlate only {correlation:0.00}");
    }

    [Fact]
    public void The_battle_tracks_last_a_minute_and_each_differs_from_the_others_in_spectrum()
    {
        foreach (var name in battleTracks)
        {
            Assert.True(GameAudio.Shared[name].Length >= 60f, $"{name} lasts {GameAudio.Shared[name].Length} s");
        }

        for (var i = 0; i < battleTracks.Length; i++)
        {
            // Starting at i + 1 compares each pair once and no track with itself: six pairs for
            // four tracks.
            for (var j = i + 1; j < battleTracks.Length; j++)
            {
                var d = Distance(spectra.Bands[battleTracks[i]], spectra.Bands[battleTracks[j]]);
                Assert.True(d > 0.05, $"{battleTracks[i]} and {battleTracks[j]} have nearly the same spectrum ({d:0.000})");
            }
        }
    }

    [Theory]
    [InlineData("Explosion", "BeamFire")]
    [InlineData("Landing", "SaberSwing1")]
    [InlineData("Knockdown", "SaberHit")]
    public void Thuds_and_booms_sit_lower_than_zaps_and_swishes(string low, string high)
    {
        // The shares add up to 1, so this is the mean band number: half the energy in band 2 and
        // half in band 4 gives 3. The + 1 below therefore asks for a gap of more than one octave.
        static double Centroid(double[] bands) => bands.Select((e, i) => e * i).Sum();

        Assert.True(Centroid(spectra.Bands[low]) + 1 < Centroid(spectra.Bands[high]), $"{low} {Centroid(spectra.Bands[low]):0.0} vs {high} {Centroid(spectra.Bands[high]):0.0}");
    }

    [Fact]
    public void The_dash_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var loop = GameAudio.Shared["DashLoop"].Samples;
        // Despite its name this ends up as the largest step between neighbouring samples, so the
        // join may be as steep as the steepest place inside the loop, but no steeper.
        var typicalStep = 0.0;
        for (var i = 1; i < loop.Length; i++)
        {
            typicalStep = Math.Max(typicalStep, Math.Abs(loop[i] - loop[i - 1]));
        }

        Assert.True(Math.Abs(loop[0] - loop[^1]) <= typicalStep);
    }

    // Every clip as the synthesiser has always made it: its length, and the first 16 hex digits
    // of the SHA-256 of its samples' bytes. However the making is arranged (on demand, in pieces,
    // on several cores), not one sample may change. A recipe changed on purpose changes its row.
    [Theory]
    [InlineData("Jump", 17640, "4cb6b92e41e1b3cd")]
    [InlineData("Dash", 26460, "066dcf6bbd46c32f")]
    [InlineData("DashLoop", 88200, "4f0d1a1f0f271cfe")]
    [InlineData("Step", 13230, "1341ae278b4381a8")]
    [InlineData("SaberSwing1", 12348, "3b62e03d8db667ef")]
    [InlineData("SaberSwing2", 18522, "63a0a4341ef31cf4")]
    [InlineData("SaberHit", 19845, "0613a9d58263fd1a")]
    [InlineData("SaberHit2", 30870, "5cb9325f7e054fd8")]
    [InlineData("BeamCharge", 39690, "0e6e9c3b3a4d1ba2")]
    [InlineData("BeamFire", 15435, "f2df1b848f0bd3bc")]
    [InlineData("BeamHit", 17640, "280624e854ad9d4e")]
    [InlineData("Damage", 15435, "27b49fd74bc4dc25")]
    [InlineData("Explosion", 97020, "730a1676a2cf5a3d")]
    [InlineData("Landing", 19845, "d7807e5e7645f24e")]
    [InlineData("Knockdown", 44100, "a45d7f5e0f0beb81")]
    [InlineData("Defeat", 79380, "20c6d3f6f5278836")]
    [InlineData("CountdownBeep", 7938, "65205a2069cbae55")]
    [InlineData("CountdownStart", 26460, "840ed83db8d460ed")]
    [InlineData("StartButton", 22050, "448471e994d82e2f")]
    [InlineData("ButtonClick", 2646, "02fa2e2c047e1a77")]
    [InlineData("MenuSelect", 7056, "51d00740886f269d")]
    [InlineData("Pause", 7056, "9f40a74b9304a97d")]
    [InlineData("Teleport", 39690, "f277214f3e31fdea")]
    [InlineData("VictoryStinger", 80703, "c49b2dbab364fcac")]
    [InlineData("DefeatStinger", 110250, "dc11ae3bc507d9ab")]
    [InlineData("Tenacity", 2822400, "f28627940ffd0867")]
    [InlineData("Coolness", 2870237, "674c563ca4e3df28")]
    [InlineData("In Pursuit of Utopia", 2886545, "26a18c9435341fc4")]
    [InlineData("Battle of Bonds", 2953674, "5a287ad359fd85d8")]
    [InlineData("Title Theme", 1764000, "e6469cea62bad349")]
    [InlineData("Menu Theme", 1539491, "b17d066b1cbb7e1f")]
    [InlineData("Victory Theme", 661500, "52184f4441d8cb4e")]
    [InlineData("Defeat Theme", 1058400, "e73d5909faf0fbfc")]
    public void Every_clip_comes_out_sample_for_sample_as_it_always_has(string name, int frames, string hash)
    {
        var clip = GameAudio.Generate()[name];

        Assert.Equal(frames, clip.Frames);
        // Hashing the raw bytes of the floats catches a change in even the last bit of one sample,
        // which a comparison with a tolerance would let through.
        Assert.Equal(hash, Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(clip.Samples))).ToLowerInvariant()[..16]);
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        var again = GameAudio.Generate();

        foreach (var clip in GameAudio.Shared.Clips)
        {
            Assert.True(clip.Samples.SequenceEqual(again[clip.Name].Samples), clip.Name + " came out different");
        }
    }

    [Fact]
    public void The_unheard_set_has_every_clip_at_its_length_with_silent_music_and_the_same_effects()
    {
        var heard = GameAudio.Shared;
        var unheard = GameAudio.Unheard;

        Assert.Equal(heard.Clips.Select(c => (c.Name, c.Channels, c.Frames)), unheard.Clips.Select(c => (c.Name, c.Channels, c.Frames)));
        // Asked before the music's samples are read further down, so that reading them cannot be
        // what made the clips ready.
        Assert.All(unheard.Music, c => Assert.True(c.IsReady, c.Name));
        Assert.All(heard.Effects, c => Assert.True(c.Samples.SequenceEqual(unheard[c.Name].Samples), c.Name));
        Assert.All(unheard.Music, c => Assert.True(c.Samples.ToArray().All(s => s == 0f), c.Name));

        using var silent = new HeadlessHost(neverHeard: true);
        using var listened = new HeadlessHost();
        Assert.Same(unheard, GameAudio.For(silent.Engine));
        Assert.Same(heard, GameAudio.For(listened.Engine));
    }

    [Fact]
    public void A_configured_manager_plays_every_named_sound_and_the_stored_battle_track()
    {
        using var host = new HeadlessHost();
        var manager = GameAudio.Shared.CreateSoundManager(host.Engine);
        // The stored number 3 stands for the third of battleTracks, not for the entry at index 3.
        host.Engine.Settings.SetInt(Bramlot.Game.Scenes.SettingKeys.SelectedBGM, 3);

        foreach (var name in manager.SoundDictionary!.Keys)
        {
            manager.PlaySound(name, 1f);
        }

        manager.PlaySelectedBGM();

        Assert.Equal(16, manager.SoundDictionary.Count);
        Assert.Equal("In Pursuit of Utopia", manager.GetBGMSource()!.Clip!.Name);
        // The loop above asserts nothing itself; a sound that logs a warning when played shows up
        // here.
        Assert.Equal(0, host.LogSink.Count(Bramlot.Engine.Core.LogLevel.Warning));
        Assert.Same(manager, SoundManager.Instance);
        // Asking again for the same engine must hand back the existing manager, not add a second
        // one.
        Assert.Same(manager, GameAudio.Shared.CreateSoundManager(host.Engine));
        Assert.IsType<SilentAudioOutput>(host.Engine.Audio);
    }
}
