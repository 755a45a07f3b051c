/*
 * Exercises audio playback from the component down to the mixed samples: sources and clips are set
 * up on a headless engine, the mixer fills a float buffer, and the numbers in it are compared with
 * gains worked out by hand. Source builds an object with an audio source, Constant and Ramp make
 * clips whose samples are easy to predict, and Mix pulls the next frames. Mixing moves the sounds
 * on, so the order and length of the Mix and Skip calls in a test decide which clip frame a later
 * assertion sees. Further tests cover property ranges, clips whose samples arrive late or are made
 * on demand, and the host's silent output.
 */
using System.Numerics;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Engine.Tests.Audio;

public sealed class AudioMixerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so sources, limiter gain and
    /// settings such as WaitsForClips or ScreenCamera start afresh and need no resetting at the end
    /// of a test.
    /// </summary>
    private readonly HeadlessHost host = new();

    private GameEngine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Every frame has the same value, so a mixed sample divided by it gives the gain directly,
    /// whatever the playback position is.
    /// </summary>
    private static AudioClip Constant(float value, int frames, string name = "constant") => new(name, Enumerable.Repeat(value, frames).ToArray());

    /// <summary>
    /// Sample i is i / frames, so a mixed value tells the playback position: in Ramp(100) a sample
    /// of 0.3 means frame 30. The last sample stays one step below 1, 0.99 in that case.
    /// </summary>
    private static AudioClip Ramp(int frames) => new("ramp", Enumerable.Range(0, frames).Select(i => i / (float)frames).ToArray());

    /// <summary>
    /// The source is returned without being started, so a test can set volume, pan or pitch before
    /// Play. The object's name is part of the contract: the test of disabled sources looks for "on
    /// Source" in the log. A null clip suits one-shots and property tests, and a null position
    /// means the origin.
    /// </summary>
    private AudioSource Source(AudioClip? clip = null, Vector3? at = null)
    {
        var o = Engine.CreateObject("Source");
        o.Transform.Position = at ?? Vector3.Zero;
        var source = o.AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    private float[] Mix(int frames)
    {
        // Left and right samples alternate, so frame n lies at indexes 2n and 2n + 1, and the
        // buffer needs two floats per frame.
        var buffer = new float[frames * 2];
        Engine.Mixer.Mix(buffer);
        return buffer;
    }

    /// <summary>
    /// A mono clip goes to both channels at full level, so the left is 0.25 + 0.125 + 0.1 = 0.475
    /// and the right 0.25 + 0.125 - 0.2 = 0.175. The limiter gain of exactly 1 shows that a sum
    /// this low passes unscaled.
    /// </summary>
    [Fact]
    public void Playing_sources_add_up_and_stereo_clips_keep_their_channels()
    {
        Source(Constant(0.25f, 1000)).Play();
        var quiet = Source(Constant(0.25f, 1000));
        quiet.Volume = 0.5f;
        quiet.Play();
        Source(new AudioClip("stereo", [0.1f, -0.2f, 0.1f, -0.2f], channels: 2)).Play();

        var mix = Mix(2);

        Assert.Equal(0.25f + 0.125f + 0.1f, mix[0], 6);
        Assert.Equal(0.25f + 0.125f - 0.2f, mix[1], 6);
        Assert.Equal(1f, Engine.Mixer.LimiterGain);
    }

    [Fact]
    public void A_loud_sum_is_limited_below_the_ceiling_keeps_its_sign_and_recovers_after()
    {
        // Eight sources at -0.5 add up to -4. Their clips are as long as the mix that follows,
        // 4410 frames, so they have all ended when the recovery is measured.
        for (var i = 0; i < 8; i++)
        {
            Source(Constant(-0.5f, 4410)).Play();
        }

        var loud = Mix(4410);
        // The range covers every sample including the first, so the limiter may not let even the
        // start of the loud part through. The bounds are negative because limiting scales the sum
        // and must not flip it.
        Assert.All(loud, s => Assert.InRange(s, -AudioMixer.LimiterCeiling, -AudioMixer.LimiterCeiling * 0.99f));

        // Once the sources end, the gain glides back to 1 within a few release times.
        Source(Constant(0.5f, 44100)).Play();
        // Index 2 is the left sample of frame 1, where a gain still below one half proves that the
        // level does not jump back. The last sample, one second later, must be at the clip's own
        // 0.5 again.
        var after = Mix(44100);
        Assert.True(after[2] < 0.5f * 0.5f, "the limiter still holds the level down just after the loud part");
        Assert.Equal(0.5f, after[^1], 3);
    }

    /// <summary>
    /// At frame 99 both clips sound, the looping one at its last sample: 0.5 + 0.99 · 0.4 = 0.896.
    /// Frame 130 is frame 30 of the second round, and the other clip is over: 0.3 · 0.4 = 0.12. The
    /// volume of 0.4 keeps the sum below 1, as the limiter would otherwise alter the expected
    /// numbers.
    /// </summary>
    [Fact]
    public void A_clip_plays_once_to_its_end_and_a_looping_clip_goes_round()
    {
        var once = Source(Constant(0.5f, 100));
        once.Play();
        var looping = Source(Ramp(100));
        looping.Volume = 0.4f;
        looping.Loop = true;
        looping.Play();

        var mix = Mix(150);

        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.Equal(0.5f + (0.99f * 0.4f), mix[2 * 99], 5);
        Assert.Equal(0.3f * 0.4f, mix[2 * 130], 5);
        Assert.Equal(1, Engine.Mixer.ActiveSourceCount);
    }

    /// <summary>
    /// The first 100 frames leave the ramp at 100 / 1000 = 0.1. The 500 frames mixed while paused
    /// must not count, or the first sample after Resume would be 0.6.
    /// </summary>
    [Fact]
    public void Pause_holds_the_position_and_resume_goes_on_from_it()
    {
        var source = Source(Ramp(1000));
        source.Play();
        Mix(100);
        source.Pause();

        Assert.False(source.IsPlaying);
        Assert.True(source.IsPaused);
        Assert.All(Mix(500), s => Assert.Equal(0f, s));

        source.Resume();
        Assert.True(source.IsPlaying);
        Assert.Equal(0.1f, Mix(1)[0], 5);
    }

    /// <summary>
    /// Pitch is the number of clip frames passed per output frame, so 100 frames last 100 / pitch:
    /// 50 at pitch 2 and 200 at pitch 0.5. Mixing one frame less than that, then one more, pins the
    /// end to the exact frame.
    /// </summary>
    [Theory]
    [InlineData(2f, 50)]
    [InlineData(0.5f, 200)]
    [InlineData(1f, 100)]
    public void Pitch_changes_speed_and_length(float pitch, int framesToEnd)
    {
        var source = Source(Ramp(100));
        source.Pitch = pitch;
        source.Play();

        var mix = Mix(framesToEnd - 1);
        Assert.True(source.IsPlaying);
        // Output frame 1 reads the ramp at position pitch. At 0.5 that falls between samples 0 and
        // 0.01, and the expected 0.005 holds only if the mixer interpolates.
        Assert.Equal(pitch * 0.01f, mix[2], 5);

        Mix(1);
        Assert.False(source.IsPlaying);
    }

    /// <summary>
    /// The second shot starts when the first is half-way, so the first block of 50 frames after it
    /// holds both and the next only the second. The shot's scale multiplies the source's volume:
    /// 0.4 · 0.5 · 0.5 = 0.1, beside 0.2 for the unscaled shot.
    /// </summary>
    [Fact]
    public void Overlapping_one_shots_sound_together_at_their_volume_scale_and_end_on_their_own()
    {
        var source = Source();
        source.Volume = 0.5f;
        var shot = Constant(0.4f, 100);
        source.PlayOneShot(shot);
        Mix(50);
        source.PlayOneShot(shot, 0.5f);
        Assert.Equal(2, source.OneShotCount);

        var both = Mix(50);
        Assert.Equal((0.4f * 0.5f) + (0.4f * 0.25f), both[0], 6);

        var second = Mix(50);
        Assert.Equal(0.4f * 0.25f, second[0], 6);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, Engine.Mixer.ActiveSourceCount);
    }

    /// <summary>
    /// The gain is 1 / distance, held at 1 closer than 1 m, and the row at 1000 m shows that
    /// distance stops counting at 500. The blend mixes that result with the plain 2D gain of 1: at
    /// 10 m to the right with blend 0.5, the left is (1 + 0) / 2 = 0.5 and the right (1 + 0.1) / 2
    /// = 0.55.
    /// </summary>
    public static TheoryData<Vector3, float, float, float> Spatial => new()
    {
        // Listener at the origin looking along +Z, its right is +X. Source position, blend, left, right.
        { new Vector3(0, 0, 0.5f), 1f, 1f, 1f },
        { new Vector3(0, 0, 4f), 1f, 0.25f, 0.25f },
        { new Vector3(10, 0, 0), 1f, 0f, 0.1f },
        { new Vector3(-10, 0, 0), 1f, 0.1f, 0f },
        { new Vector3(0, 0, 1000f), 1f, 1f / 500f, 1f / 500f },
        { new Vector3(10, 0, 0), 0.5f, 0.5f, 0.55f },
        { new Vector3(0, 0, 4f), 0f, 1f, 1f },
    };

    /// <summary>
    /// The listener stands at the origin without rotation, as the table's positions assume. One
    /// frame is enough because a source's first mixed frame already has its full gains, with no
    /// glide towards them.
    /// </summary>
    [Theory]
    [MemberData(nameof(Spatial))]
    public void Spatial_sources_are_attenuated_by_distance_and_panned_by_the_listeners_side(Vector3 at, float blend, float left, float right)
    {
        Engine.CreateObject("Camera").AddComponent<AudioListener>();
        var source = Source(Constant(0.5f, 100), at);
        source.SpatialBlend = blend;
        source.Play();

        var mix = Mix(1);

        Assert.Equal(left * 0.5f, mix[0], 5);
        Assert.Equal(right * 0.5f, mix[1], 5);
    }

    // The main camera at the origin, 60° high on a 16:9 screen: 10 m ahead, the screen's right
    // edge is 10 · tan 30° · 16/9 = 10.264 m to the right.
    private const float EdgeAt10 = 10.264f;

    /// <summary>
    /// A pan p lowers only the far side, to 1 - |p|. The right edge gives 1 · 0.5, so the left is
    /// 0.5; half-way gives 0.25, so the far side is 0.75. The source far off screen is about 97
    /// half-widths out and expects a silent left side, so the limit to 1 applies after ScreenPan is
    /// multiplied in, not before. Behind the camera, left stays left rather than being mirrored.
    /// </summary>
    public static TheoryData<string, Vector3, float, float, float, float> ScreenPlaces => new()
    {
        // case, where, camera's yaw, stereo pan, expected left, expected right (ScreenPan 0.5)
        { "straight ahead", new Vector3(0, 3, 10), 0f, 0f, 1f, 1f },
        { "at the right edge", new Vector3(EdgeAt10, 0, 10), 0f, 0f, 0.5f, 1f },
        { "half-way to the left edge", new Vector3(-EdgeAt10 / 2, 0, 10), 0f, 0f, 1f, 0.75f },
        { "far off screen to the right", new Vector3(100, 0, 1), 0f, 0f, 0f, 1f },
        { "behind, on the left", new Vector3(-EdgeAt10 / 2, 0, -10), 0f, 0f, 1f, 0.75f },
        { "camera turned to +X, its right is -Z", new Vector3(10, 0, -EdgeAt10), 90f, 0f, 0.5f, 1f },
        { "a stereo pan to the left and the right edge cancel", new Vector3(EdgeAt10, 0, 10), 0f, -0.5f, 1f, 1f },
    };

    /// <summary>
    /// The tolerance of 0.002 allows for the rounded edge constant, and the place goes into the
    /// message so that a failing row names itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(ScreenPlaces))]
    public void A_screen_panned_source_stands_where_its_object_shows_on_the_main_camera(string place, Vector3 at, float yaw, float stereoPan, float left, float right)
    {
        var camera = Engine.CreateObject("Camera");
        camera.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        camera.AddComponent<Bramlot.Engine.Rendering.Camera>();
        var source = Source(Constant(0.5f, 100), at);
        source.ScreenPan = 0.5f;
        source.StereoPan = stereoPan;
        source.Play();

        var mix = Mix(1);

        Assert.True(Math.Abs((left * 0.5f) - mix[0]) < 2e-3f && Math.Abs((right * 0.5f) - mix[1]) < 2e-3f, $"{place}: {mix[0]} | {mix[1]}");
    }

    /// <summary>
    /// With no camera at all only the stereo pan counts: the right side is 0.5 · (1 - 0.2) = 0.4.
    /// The same pair is expected at the end, because the source stands straight ahead of the camera
    /// given to the mixer. Seen from the main camera it would be at the right edge, and the left
    /// side would fall to 0.1.
    /// </summary>
    [Fact]
    public void The_screen_camera_set_on_the_mixer_places_sources_instead_of_the_main_one_and_without_any_the_stereo_pan_holds()
    {
        var source = Source(Constant(0.5f, 5000), new Vector3(EdgeAt10, 0, 10));
        source.ScreenPan = 1f;
        source.StereoPan = -0.2f;
        source.Play();
        Assert.Equal([0.5f, 0.4f], Mix(1));

        Engine.CreateObject("Main").AddComponent<Bramlot.Engine.Rendering.Camera>();
        var drawn = Engine.CreateObject("Drawn");
        drawn.Transform.Position = new Vector3(EdgeAt10, 0, 0);
        var view = drawn.AddComponent<Bramlot.Engine.Rendering.Camera>();
        // Keeps this camera from being chosen as the main one, so it can affect the sound only
        // through the mixer's ScreenCamera.
        view.IsMainCandidate = false;
        Engine.Mixer.ScreenCamera = view;

        // A buffer to glide from the last gains to the new ones.
        Mix(1024);

        var mix = Mix(1);

        // Straight ahead of the drawn camera, so only the stereo pan is left.
        Assert.Equal(0.5f, mix[0], 4);
        Assert.Equal(0.4f, mix[1], 4);
    }

    /// <summary>
    /// Mixing 200 frames runs past the end of the 100-frame clip, so the source is silent when its
    /// pan goes from far left to far right. The new sound must start on the right at once; gliding
    /// from the old gains is only for a sound that is still being heard.
    /// </summary>
    [Fact]
    public void A_source_that_fell_silent_starts_its_next_sound_where_that_sound_stands_not_where_the_last_stood()
    {
        var source = Source(Constant(0.5f, 100));
        source.StereoPan = -1f;
        source.Play();
        Mix(200);

        source.StereoPan = 1f;
        source.Play();
        var mix = Mix(1);

        Assert.Equal([0f, 0.5f], mix);
    }

    /// <summary>
    /// Stereo pan acts as a balance: the left side drops to 0.4 · 0.25 = 0.1, and the right stays
    /// at 0.2 with nothing of the left moved into it.
    /// </summary>
    [Fact]
    public void A_panned_stereo_clip_keeps_its_near_side_and_lowers_its_far_side()
    {
        var source = Source(new AudioClip("stereo", [0.4f, 0.2f, 0.4f, 0.2f], channels: 2));
        source.StereoPan = 0.75f;
        source.Play();

        var mix = Mix(1);

        Assert.Equal(0.4f * 0.25f, mix[0], 5);
        Assert.Equal(0.2f, mix[1], 5);
    }

    /// <summary>
    /// Stereo pan runs from -1 to 1 and screen pan from 0 to 1, so -3 ends at -1 and 0. NaN fails
    /// every comparison and would slip through a plain clamp, so it needs its own result, 0 for
    /// both.
    /// </summary>
    [Theory]
    [InlineData(-3f, -1f, 0f)]
    [InlineData(0.3f, 0.3f, 0.3f)]
    [InlineData(2f, 1f, 1f)]
    [InlineData(float.NaN, 0f, 0f)]
    public void Stereo_and_screen_pan_are_clamped_to_their_ranges(float value, float stereoPan, float screenPan)
    {
        var source = Source();
        source.StereoPan = value;
        source.ScreenPan = value;

        Assert.Equal(stereoPan, source.StereoPan);
        Assert.Equal(screenPan, source.ScreenPan);
    }

    /// <summary>
    /// A disabled listener counts as none. If it were still heard through, the source 100 m to the
    /// right would be silent on the left and at 0.005 on the right.
    /// </summary>
    [Fact]
    public void Without_a_listener_a_3D_source_plays_2D()
    {
        var listener = Engine.CreateObject("Camera").AddComponent<AudioListener>();
        listener.Enabled = false;
        var source = Source(Constant(0.5f, 100), new Vector3(100, 0, 0));
        source.SpatialBlend = 1f;
        source.Play();

        Assert.Equal([0.5f, 0.5f], Mix(1));
    }

    /// <summary>
    /// Moving from the listener to 2 m away halves the gain, from 0.5 to 0.25 in the output. The
    /// change is spread over the next buffer: its first sample is still close to 0.5, index 100
    /// (frame 50 of 100) is about half-way at 0.375, and the buffer after it starts at the new
    /// level.
    /// </summary>
    [Fact]
    public void A_moving_source_glides_to_its_new_gain_instead_of_jumping()
    {
        Engine.CreateObject("Camera").AddComponent<AudioListener>();
        var source = Source(Constant(0.5f, 1000));
        source.SpatialBlend = 1f;
        source.Play();
        Mix(10);
        source.Transform.Position = new Vector3(0, 0, 2);

        var mix = Mix(100);

        Assert.InRange(mix[0], 0.495f, 0.5f);
        Assert.InRange(mix[100], 0.35f, 0.4f);
        Assert.Equal(0.25f, Mix(1)[0], 5);
    }

    /// <summary>
    /// NaN gives 1 for volume and pitch, so a bad value leaves the sound at full level and normal
    /// speed. The spatial blend shares the volume's range but turns NaN into 0, which is why the
    /// test below treats it apart.
    /// </summary>
    public static TheoryData<float, float, float> Clamps => new()
    {
        // set, expected volume, expected pitch
        { -1f, 0f, 0f },
        { 0.5f, 0.5f, 0.5f },
        { 7f, 1f, AudioSource.MaxPitch },
        { float.PositiveInfinity, 1f, AudioSource.MaxPitch },
        { float.NaN, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void Volume_pitch_and_blend_are_clamped_to_their_ranges(float value, float volume, float pitch)
    {
        var source = Source();
        source.Volume = value;
        source.Pitch = value;
        source.SpatialBlend = value;

        Assert.Equal(volume, source.Volume);
        Assert.Equal(pitch, source.Pitch);
        Assert.Equal(float.IsNaN(value) ? 0f : volume, source.SpatialBlend);
    }

    /// <summary>
    /// The exception comes from the constructor, so such a clip never reaches a mixer. The message
    /// carries the clip's name and the index of the bad sample, counted from 0.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_clip_with_a_sample_that_is_not_a_number_is_refused_when_made(float bad)
    {
        var e = Assert.Throws<ArgumentException>(() => new AudioClip("broken", [0f, 0.5f, bad]));
        Assert.Contains("'broken'", e.Message);
        Assert.Contains("sample 2", e.Message);
    }

    /// <summary>
    /// With samples given as a task, the checks have to wait until there is something to check:
    /// making the broken clip succeeds and reading Frames throws. A failed task surfaces as its own
    /// InvalidOperationException, not wrapped in an AggregateException, since Assert.Throws wants
    /// the exact type.
    /// </summary>
    [Fact]
    public void A_clip_made_before_its_samples_plays_them_once_they_exist_and_refuses_bad_ones_at_first_use()
    {
        var samples = new TaskCompletionSource<float[]>();
        var clip = new AudioClip("later", samples.Task);
        Assert.False(clip.IsReady);
        Assert.Equal("later", clip.Name);

        samples.SetResult(Enumerable.Repeat(0.25f, 4000).ToArray());
        Assert.True(clip.IsReady);
        Assert.Equal(4000, clip.Frames);
        var source = Source(clip);
        source.Play();
        var mixed = new float[200];
        Engine.Mixer.Mix(mixed);
        Assert.All(mixed, s => Assert.True(s > 0f));

        var broken = new AudioClip("broken later", Task.FromResult(new[] { 0f, float.NaN }));
        var e = Assert.Throws<ArgumentException>(() => broken.Frames);
        Assert.Contains("'broken later'", e.Message);
        var failed = new AudioClip("failed", Task.FromException<float[]>(new InvalidOperationException("synthesis failed")));
        Assert.Throws<InvalidOperationException>(() => failed.Samples.Length);
    }

    /// <summary>
    /// The voice must stand still through 100 mixed and 500 skipped frames. Had it moved on, it
    /// would be far past the 50 loud frames, and the first sample could not be louder than the
    /// last.
    /// </summary>
    [Fact]
    public void A_mixer_that_does_not_wait_plays_silence_for_a_clip_still_being_made_then_starts_it_from_its_beginning()
    {
        Engine.Mixer.WaitsForClips = false;
        var samples = new TaskCompletionSource<float[]>();
        var source = Source(new AudioClip("later", samples.Task));
        source.Play();
        var mixed = new float[200];
        Engine.Mixer.Mix(mixed);
        Engine.Mixer.Skip(500);
        Assert.All(mixed, s => Assert.Equal(0f, s));
        Assert.True(source.IsPlaying);

        // The first frames of the clip differ from the rest: the voice did not move on meanwhile.
        samples.SetResult([.. Enumerable.Repeat(0.5f, 50), .. Enumerable.Repeat(0.1f, 950)]);
        Engine.Mixer.Mix(mixed);
        Assert.Equal(mixed[0], mixed[1]);
        Assert.True(mixed[0] > mixed[^1] + 0.1f, $"expected the loud start first, found {mixed[0]} then {mixed[^1]}");
    }

    [Fact]
    public void A_clip_made_on_demand_is_made_once_when_a_live_mixer_first_plays_it_and_then_starts_from_its_beginning()
    {
        Engine.Mixer.WaitsForClips = false;
        var calls = 0;
        using var started = new ManualResetEventSlim();
        using var finish = new ManualResetEventSlim();
        float[] samples = [.. Enumerable.Repeat(0.5f, 50), .. Enumerable.Repeat(0.1f, 950)];
        // The recipe blocks until finish is set, which keeps the clip in the making for as long as
        // the test needs. It therefore has to run on another thread than the test's, and the
        // counter is raised with Interlocked.
        var clip = AudioClip.OnDemand("later", () =>
        {
            Interlocked.Increment(ref calls);
            started.Set();
            finish.Wait();
            return samples;
        }, frames: 1000);

        // Its length is known without making it.
        Assert.Equal(1000, clip.Frames);
        Assert.False(clip.IsReady);
        Assert.Equal(0, calls);

        var source = Source(clip);
        source.Play();
        Assert.True(started.Wait(TimeSpan.FromSeconds(30)), "playing the clip never started making it");
        // Asks again while the first making is under way; the count of 1 at the end shows that the
        // second request joined it.
        clip.Prepare();
        var mixed = new float[200];
        Engine.Mixer.Mix(mixed);
        Assert.All(mixed, s => Assert.Equal(0f, s));

        finish.Set();
        // Reading Samples waits for the recipe, so finish must be set before this line or the test
        // would hang. It also guarantees that the next mix finds the clip ready.
        Assert.Equal(samples, clip.Samples.ToArray());
        Engine.Mixer.Mix(mixed);
        Assert.Equal(1, calls);
        Assert.True(mixed[0] > mixed[^1] + 0.1f, $"expected the loud start first, found {mixed[0]} then {mixed[^1]}");
    }

    [Fact]
    public void A_released_clip_is_made_again_the_same_when_next_needed_and_a_release_while_it_is_being_made_is_ignored()
    {
        var calls = 0;
        var clip = AudioClip.OnDemand("again", () =>
        {
            Interlocked.Increment(ref calls);
            return Enumerable.Range(0, 300).Select(i => i / 300f).ToArray();
        });

        // A mixer that waits makes it where it mixes it, on this thread.
        var source = Source(clip);
        source.Play();
        var first = Mix(100);
        Assert.Equal((1, true), (calls, clip.IsMade));

        // The voice is 100 frames into a 300-frame clip here. Play then starts over from frame 0,
        // so the second block can equal the first only if the recipe ran again and gave the same
        // samples, which the count of 2 confirms.
        clip.Release();
        Assert.False(clip.IsMade);
        Assert.False(clip.IsReady);
        source.Play();
        Assert.Equal(first, Mix(100));
        Assert.Equal(300, clip.Frames);
        Assert.Equal(2, calls);

        using var finish = new ManualResetEventSlim();
        var slow = AudioClip.OnDemand("slow", () =>
        {
            finish.Wait();
            return [0.25f, 0.25f];
        });
        slow.Prepare();
        slow.Release();
        finish.Set();
        Assert.Equal([0.25f, 0.25f], slow.Samples.ToArray());

        // A clip given its samples keeps them.
        var given = Constant(0.5f, 10);
        given.Release();
        Assert.True(given.IsMade);
    }

    /// <summary>
    /// Columns: the fault, the samples made, the declared frames (null for none), the channels, and
    /// a part of the expected message. Three stereo samples would be one and a half frames.
    /// </summary>
    public static TheoryData<string, float[], int?, int, string> BadRecipes => new()
    {
        { "a sample that is not a number", [0f, float.NaN], null, 1, "sample 1" },
        { "fewer frames than declared", [0f, 0.5f], 3, 1, "made 2 frames, not the 3" },
        { "stereo samples that make no whole frame", [0f, 0.5f, 0.25f], null, 2, "whole stereo frames" },
    };

    /// <summary>
    /// OnDemand itself must succeed, since the recipe has not run yet; the fault appears when
    /// Samples is read. ThrowsAny leaves the exception's type open, and only the message is fixed.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadRecipes))]
    public void A_clip_made_on_demand_refuses_bad_samples_where_they_are_first_read(string fault, float[] made, int? frames, int channels, string message)
    {
        var clip = AudioClip.OnDemand("broken", () => made, frames, channels);

        var e = Assert.ThrowsAny<Exception>(() => clip.Samples.Length);
        Assert.Contains("'broken'", e.Message);
        Assert.Contains(message, e.Message);
        Assert.False(clip.IsMade, fault + ": the refused samples were kept");
    }

    /// <summary>
    /// One source is disabled and the other loses its object, both in mid-sound. Calling Play on
    /// the disabled one logs a message instead of throwing, and it must not become active again.
    /// </summary>
    [Fact]
    public void Disabled_or_destroyed_sources_fall_silent_and_a_disabled_one_refuses_to_play()
    {
        var stopped = Source(Constant(0.5f, 1000));
        stopped.Play();
        var destroyed = Source(Constant(0.5f, 1000));
        destroyed.Play();
        stopped.Enabled = false;
        Engine.Destroy(destroyed.SceneObject);

        stopped.Play();

        Assert.All(Mix(10), s => Assert.Equal(0f, s));
        Assert.False(stopped.IsPlaying);
        Assert.True(host.LogSink.Contains("[AudioSource] Cannot play a disabled audio source on Source"));
        Assert.Equal(0, Engine.Mixer.ActiveSourceCount);
    }

    /// <summary>
    /// Sixty steps make one second, so one sample rate's worth of frames is mixed, and twice as
    /// many floats captured for two channels. The clip lasts two seconds so that it still sounds at
    /// the end.
    /// </summary>
    [Fact]
    public void The_silent_output_advances_the_mix_by_real_time_even_at_time_scale_0()
    {
        host.Audio.Capturing = true;
        var music = Source(Constant(0.5f, 2 * AudioMixer.SampleRate));
        music.Play();
        Engine.Time.TimeScale = 0f;

        host.Step(60);

        Assert.Equal(AudioMixer.SampleRate, host.Audio.FramesMixed);
        Assert.Equal(2 * AudioMixer.SampleRate, host.Audio.Captured.Length);
        Assert.Equal(1f, music.PlaybackTime, 4);
        Assert.Equal(0.5f, host.Audio.Captured[^1]);
        Assert.False(host.Audio.IsAvailable);
    }

    /// <summary>
    /// At pitch 1.5, 150 skipped frames move the ramp by 225, which is two rounds and 25 frames.
    /// The position is thus 25 frames in clip time, and the next sample is 25 / 100 = 0.25 because
    /// the one-shot has ended as well.
    /// </summary>
    [Fact]
    public void Skipping_moves_sounds_on_exactly_as_mixing_does()
    {
        var once = Source(Constant(0.5f, 100));
        var looping = Source(Ramp(100));
        looping.Loop = true;
        looping.Pitch = 1.5f;
        looping.PlayOneShot(Constant(0.2f, 60), 1f);
        once.Play();
        looping.Play();

        Engine.Mixer.Skip(150);

        Assert.False(once.IsPlaying);
        Assert.True(looping.IsPlaying);
        Assert.Equal(1, Engine.Mixer.ActiveSourceCount);
        Assert.Equal((225 % 100) / (float)AudioMixer.SampleRate, looping.PlaybackTime, 6);

        // After the skip the next mixed sample is where mixing the same frames would have left it.
        var mix = Mix(1);
        Assert.Equal(0.25f, mix[0], 5);
    }

    /// <summary>
    /// A real clip of the same length runs alongside as the reference. After 99 of 100 frames both
    /// must still be playing at the same position, which would show an end that comes a frame
    /// early.
    /// </summary>
    [Fact]
    public void A_clip_of_silence_keeps_time_as_a_clip_of_its_length_and_mixes_nothing()
    {
        var silence = AudioClip.Silence("quiet", 100);
        var sound = Constant(0.5f, 100);
        Assert.Equal((sound.Frames, sound.Length), (silence.Frames, silence.Length));
        Assert.True(silence.IsReady);

        var skipped = Source(silence);
        var timed = Source(sound);
        var looped = Source(AudioClip.Silence("quiet loop", 40, channels: 2));
        looped.Loop = true;
        skipped.Play();
        timed.Play();
        looped.Play();
        Engine.Mixer.Skip(99);
        Assert.Equal((timed.IsPlaying, timed.PlaybackTime), (skipped.IsPlaying, skipped.PlaybackTime));

        // The reference clip has one frame of 0.5 left, which would spoil the check below that the
        // mix is all zeros.
        timed.Stop();
        var mix = Mix(50);
        Assert.False(skipped.IsPlaying);
        Assert.True(looped.IsPlaying);
        // 99 skipped and 50 mixed frames make 149, which is three rounds of 40 and 29 frames more.
        Assert.Equal((149 % 40) / (float)AudioMixer.SampleRate, looped.PlaybackTime, 6);
        Assert.All(mix, s => Assert.Equal(0f, s));
        Assert.Equal(new float[80], looped.Clip!.Samples.ToArray());
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Silence("bad", -1));
    }
}
