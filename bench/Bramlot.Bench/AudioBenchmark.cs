using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramlot.Engine.Audio;
using Bramlot.Engine.Hosting;
using Bramlot.Game.Assets;

namespace Bramlot.Bench;

/// <summary>
/// The mixer under load: 32 sources playing game clips (music, looping effects, a pitched and a
/// 3D share with a listener), mixed for one second of audio in buffers of 1,024 frames; and the
/// start-up cost of making every procedural clip. With <see cref="ScreenPanned"/> every source
/// also follows where it shows on a main camera's screen, as the fight's effects do. Mixing
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmark
{
    private const int BufferFrames = 1024;
    private readonly float[] buffer = new float[BufferFrames * 2];
    private HeadlessHost host = null!;
    private AudioMixer mixer = null!;

    /// <summary>Whether every source is panned by the main camera's screen (false: the mixer as it always was measured).</summary>
    [Params(false, true)]
    public bool ScreenPanned { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        var engine = host.Engine;
        var clips = GameAudio.Shared.Clips;
        var camera = engine.CreateObject("Camera");
        camera.AddComponent<AudioListener>();
        if (ScreenPanned)
        {
            camera.AddComponent<Bramlot.Engine.Rendering.Camera>();
        }

        for (var i = 0; i < 32; i++)
        {
            var o = engine.CreateObject("Source " + i);
            o.Transform.Position = new Vector3(i - 16, 0, 5 + i);
            var source = o.AddComponent<AudioSource>();
            source.Clip = clips[i % clips.Count];
            source.Loop = true;
            source.Volume = 0.2f;
            source.Pitch = i % 4 == 0 ? 0.8f : 1f;
            source.SpatialBlend = i % 3 == 0 ? 1f : 0f;
            source.ScreenPan = ScreenPanned ? 0.6f : 0f;
            source.Play();
        }

        mixer = engine.Mixer;
        for (var i = 0; i < 8; i++)
        {
            mixer.Mix(buffer);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>One second of audio from 32 sources, in 1,024-frame buffers.</summary>
    [Benchmark]
    public void MixOneSecondOf32Sources()
    {
        for (var frames = 0; frames < AudioMixer.SampleRate; frames += BufferFrames)
        {
            mixer.Mix(buffer);
        }
    }

    /// <summary>One 1,024-frame buffer of 32 sources: its allocation must be 0 bytes.</summary>
    [Benchmark]
    public void MixOneBuffer() => mixer.Mix(buffer);

    /// <summary>Every effect and every track of music, made from nothing.</summary>
    [Benchmark]
    public GameAudio GenerateAllClips() => GameAudio.Generate();
}
