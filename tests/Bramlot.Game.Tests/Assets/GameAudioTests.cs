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
        var hop = Math.Max(size, (samples.Length - size) / 64);
        for (var start = 0; start + size <= samples.Length; start += hop)
        {
            for (var i = 0; i < size; i++)
            {
                var window = 0.5 - (0.5 * Math.Cos(2 * Math.PI * i / size));
                frame[i] = samples[start + i] * window;
            }

            Fft(frame);
            for (var k = 1; k < size / 2; k++)
            {
                var hz = k * 44100.0 / size;
                var band = Math.Clamp((int)Math.Floor(Math.Log2(hz / 31.25)), 0, 9);
                bands[band] += frame[k].Magnitude * frame[k].Magnitude;
            }
        }

        var total = bands.Sum();
        return total > 0 ? bands.Select(b => b / total).ToArray() : bands;
    }

    private static void Fft(Complex[] a)
    {
        var n = a.Length;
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

    private static double Distance(double[] a, double[] b) => Math.Sqrt(a.Zip(b, (x, y) => (x - y) * (x - y)).Sum());

    [Fact]
    public void Every_clip_is_there_once_is_never_near_full_scale_and_is_not_silent()
    {
        var clips = GameAudio.Shared.Clips;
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

    [Fact]
    public void The_battle_tracks_last_a_minute_and_each_differs_from_the_others_in_spectrum()
    {
        foreach (var name in battleTracks)
        {
            Assert.True(GameAudio.Shared[name].Length >= 60f, $"{name} lasts {GameAudio.Shared[name].Length} s");
        }

        for (var i = 0; i < battleTracks.Length; i++)
        {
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
        static double Centroid(double[] bands) => bands.Select((e, i) => e * i).Sum();

        Assert.True(Centroid(spectra.Bands[low]) + 1 < Centroid(spectra.Bands[high]), $"{low} {Centroid(spectra.Bands[low]):0.0} vs {high} {Centroid(spectra.Bands[high]):0.0}");
    }

    [Fact]
    public void The_dash_loop_joins_its_end_to_its_start_without_a_jump()
    {
        var loop = GameAudio.Shared["DashLoop"].Samples;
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
    [InlineData("Jump", 17640, "7f4a4c72b4d96562")]
    [InlineData("Dash", 26460, "c677f3604b99b031")]
    [InlineData("DashLoop", 88200, "f2710abd9851bce4")]
    [InlineData("Step", 13230, "f34303920d7a4d31")]
    [InlineData("SaberSwing1", 12348, "8ed7b977db00e0b2")]
    [InlineData("SaberSwing2", 18522, "651090eaf6e4a54b")]
    [InlineData("SaberHit", 19845, "d40cd4609f81f833")]
    [InlineData("SaberHit2", 30870, "9a2e4af2d6161099")]
    [InlineData("BeamCharge", 39690, "804b0329bf73d041")]
    [InlineData("BeamFire", 15435, "649b1b4b79f9cd1c")]
    [InlineData("BeamHit", 17640, "c38f84e36f96fe2a")]
    [InlineData("Damage", 15435, "9b2b8d06e1b9b133")]
    [InlineData("Explosion", 97020, "a4e1b957784347a6")]
    [InlineData("Landing", 19845, "ada999c8aa6bfa5e")]
    [InlineData("Knockdown", 44100, "cabd3ead6426fc96")]
    [InlineData("Defeat", 79380, "1487b9d4830ae91f")]
    [InlineData("CountdownBeep", 7938, "51c8cb2efde87d5b")]
    [InlineData("CountdownStart", 26460, "0b3a2f1dd714ea30")]
    [InlineData("StartButton", 22050, "2ad349b5c4082605")]
    [InlineData("ButtonClick", 2646, "2664e682edd6764f")]
    [InlineData("MenuSelect", 7056, "0eaa636f1cba74fb")]
    [InlineData("Pause", 7056, "c1242fe86786179a")]
    [InlineData("Teleport", 39690, "0a1ec7b0f3bdd66e")]
    [InlineData("VictoryStinger", 80703, "a2d7fb15ec72eb55")]
    [InlineData("DefeatStinger", 110250, "8b70a593554ca4af")]
    [InlineData("Tenacity", 2822400, "e23ccc7103ef7ae1")]
    [InlineData("Coolness", 2870237, "8489fd9a15bf3a03")]
    [InlineData("In Pursuit of Utopia", 2886545, "557810a053b34776")]
    [InlineData("Battle of Bonds", 2953674, "6b737bd59cfcdd4f")]
    [InlineData("Title Theme", 1764000, "36b647d6d057af1d")]
    [InlineData("Menu Theme", 1539491, "f77f08e5ee5e49f7")]
    [InlineData("Victory Theme", 661500, "fde550e0e25a06e5")]
    [InlineData("Defeat Theme", 1058400, "279b0ef547d7b5d5")]
    public void Every_clip_comes_out_sample_for_sample_as_it_always_has(string name, int frames, string hash)
    {
        var clip = GameAudio.Generate()[name];

        Assert.Equal(frames, clip.Frames);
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
        host.Engine.Settings.SetInt(Bramlot.Game.Scenes.SettingKeys.SelectedBGM, 3);

        foreach (var name in manager.SoundDictionary!.Keys)
        {
            manager.PlaySound(name, 1f);
        }

        manager.PlaySelectedBGM();

        Assert.Equal(16, manager.SoundDictionary.Count);
        Assert.Equal("In Pursuit of Utopia", manager.GetBGMSource()!.Clip!.Name);
        Assert.Equal(0, host.LogSink.Count(Bramlot.Engine.Core.LogLevel.Warning));
        Assert.Same(manager, SoundManager.Instance);
        Assert.Same(manager, GameAudio.Shared.CreateSoundManager(host.Engine));
        Assert.IsType<SilentAudioOutput>(host.Engine.Audio);
    }
}
