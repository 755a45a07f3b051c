using Bramlot.Engine.Hosting;
using Bramlot.Game.Scenes;

namespace Bramlot.Bench;

/// <summary>
/// The battle scene run headless as fast as it goes, both Gears flying the scripted pattern:
/// simulated battle seconds per real second, and bytes allocated per frame once warm. A battle
/// frame is 1/60 s of game time.
/// </summary>
internal static class BattleBenchmark
{
    public static int Run(float warmupSeconds = 30f, float measuredSeconds = 600f)
    {
        Measure(mixAudio: true, warmupSeconds, measuredSeconds);
        Measure(mixAudio: false, warmupSeconds, measuredSeconds);
        return 0;
    }

    private static void Measure(bool mixAudio, float warmupSeconds, float measuredSeconds)
    {
        const float frame = 1f / 60f;
        using var host = new HeadlessHost(frame, registerScenes: e => GameScenes.Register(e, BattleOptions.Demo));
        if (!mixAudio)
        {
            // A simulator that nobody listens to: the music and effects still play, unmixed.
            host.Engine.SetAudioOutput(new UnheardOutput());
        }

        host.LoadScene(SceneNames.BattleScene);
        host.StepSeconds(warmupSeconds);

        var run = FrameRun.Measure(host.Engine, (int)(measuredSeconds / frame), frame);
        Console.WriteLine($"Battle scene, two Gears on the scripted pattern, {run.Frames} frames of 1/60 s after {warmupSeconds} s of warm-up, {(mixAudio ? "sound mixed as the headless host does" : "sound not mixed")}:");
        run.Print();
    }

    // An output must advance the mixer by the real time that passes: one that never did left
    // every sound playing for ever, so the sound manager's pool grew by a scene object and a
    // source for each effect played (the bytes this variant used to allocate per frame).
    private sealed class UnheardOutput : Bramlot.Engine.Audio.IAudioOutput
    {
        private double pendingFrames;

        public bool IsAvailable => false;

        public void Update(Bramlot.Engine.Audio.AudioMixer mixer, float realDelta)
        {
            pendingFrames += realDelta * (double)Bramlot.Engine.Audio.AudioMixer.SampleRate;
            var frames = (int)pendingFrames;
            pendingFrames -= frames;
            mixer.Skip(frames);
        }

        public void Dispose()
        {
        }
    }
}
