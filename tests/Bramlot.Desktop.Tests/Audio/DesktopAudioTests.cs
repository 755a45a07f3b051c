using System.Diagnostics;
using System.Runtime.InteropServices;
using Bramlot.Desktop.Audio;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Desktop.Tests.Audio;

// The warnings counted here include raylib's, which go to the log installed last.
[Collection(RaylibTraceLogCollection.Name)]
public sealed class DesktopAudioTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [DllImport("libc", EntryPoint = "unsetenv")]
    private static extern int UnsetNativeEnvironment(string name);

    private static AudioSource PlayingLoop(GameEngine engine)
    {
        var source = engine.CreateObject("Music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("tone", Enumerable.Range(0, AudioMixer.SampleRate).Select(i => 0.3f * MathF.Sin(i * 0.05f)).ToArray());
        source.Loop = true;
        source.Play();
        return source;
    }

    /// <summary>
    /// Both cases in one test, in this order, because raylib's audio device is one per process:
    /// first the machine as it is (no sound card), then ALSA's null device, which plays for real
    /// into nothing at the device's own pace.
    /// </summary>
    [Fact]
    public void Without_a_device_one_warning_and_a_silent_output_then_the_null_device_streams_the_mix_for_real()
    {
        var alsaConfig = Path.Combine(Path.GetTempPath(), "bramlot-alsa-null-" + Environment.ProcessId + ".conf");
        try
        {
            UnsetNativeEnvironment("ALSA_CONFIG_PATH");
            using (var host = new HeadlessHost())
            {
                using var output = DesktopAudio.Create(host.Engine);
                var source = PlayingLoop(host.Engine);
                host.Step(30);

                Assert.IsType<SilentAudioOutput>(output);
                Assert.Same(output, host.Engine.Audio);
                Assert.Equal(1, host.LogSink.Count(LogLevel.Warning));
                Assert.True(host.LogSink.Contains("[DesktopAudio] No audio device could be opened"));
                Assert.Equal(0.5f, source.PlaybackTime, 2);
            }

            File.WriteAllText(alsaConfig, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
            SetNativeEnvironment("ALSA_CONFIG_PATH", alsaConfig, 1);
            using (var host = new HeadlessHost())
            {
                using var output = DesktopAudio.Create(host.Engine);
                var raylib = Assert.IsType<RaylibAudioOutput>(output);
                Assert.True(raylib.IsAvailable);
                var source = PlayingLoop(host.Engine);

                // The device takes buffers at its own pace: wait (with a deadline) for it to take a few.
                var clock = Stopwatch.StartNew();
                while (raylib.FramesStreamed < 4 * RaylibAudioOutput.BufferFrames && clock.Elapsed < TimeSpan.FromSeconds(10))
                {
                    host.Step();
                    Thread.Sleep(5);
                }

                Assert.True(raylib.FramesStreamed >= 4 * RaylibAudioOutput.BufferFrames, $"the device took {raylib.FramesStreamed} frames");
                Assert.Equal(raylib.FramesStreamed, host.Engine.Mixer.FramesMixed);
                Assert.Equal(0, host.LogSink.Count(LogLevel.Warning));

                // The device failing mid-run: one warning, and the mix goes on by real time.
                raylib.SimulateDeviceFailure();
                var before = source.PlaybackTime;
                host.Step(60);
                host.Step(60);
                Assert.False(raylib.IsAvailable);
                Assert.Equal(1, host.LogSink.Count(LogLevel.Warning));
                Assert.True(host.LogSink.Contains("[RaylibAudioOutput] The audio device stopped working; the game goes on without sound."));
                Assert.Equal((before + 2f) % 1f, source.PlaybackTime, 2);
            }
        }
        finally
        {
            UnsetNativeEnvironment("ALSA_CONFIG_PATH");
            File.Delete(alsaConfig);
        }
    }
}
