using System.Collections;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Engine.Tests.Core;

/// <summary>
/// A wait of a whole number of frames ends on exactly that frame: float frame deltas and float
/// waits are each a hair off (0.02 s is a hair under, 0.2 s a hair over), whatever the frame
/// length, the length of the wait, and however long the clock has run before it starts.
/// </summary>
public sealed class WaitLengthTests
{
    private static readonly int[] frameRates = [30, 50, 60, 100, 120, 144, 240];

    private static readonly int[] waitFrames = [1, 5, 6, 10, 12, 15, 18, 45, 90, 3000];

    // Seconds the clock has run when the wait starts: none, a few, the end of a long battle, an hour.
    private static readonly float[] clockOffsets = [0f, 7f, 900f, 3600f];

    public static TheoryData<int, int, float, bool> Cases()
    {
        var data = new TheoryData<int, int, float, bool>();
        foreach (var frame in frameRates)
        {
            foreach (var frames in waitFrames)
            {
                foreach (var offset in clockOffsets)
                {
                    data.Add(frame, frames, offset, false);
                    data.Add(frame, frames, offset, true);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_wait_of_n_frames_resumes_on_the_nth_frame(int framesPerSecond, int frames, float clockOffset, bool realTime)
    {
        using var host = new HeadlessHost(1f / framesPerSecond);
        var engine = host.Engine;
        engine.MakeCurrent();

        // The clock runs ahead in the longest frames the engine allows, then at the frame length.
        for (var run = 0f; run < clockOffset; run += Time.MaxDelta)
        {
            engine.Tick(Time.MaxDelta);
        }

        var runner = engine.CreateObject("Runner").AddComponent<Runner>();
        host.Step();

        // The wait as a game writes it: the float nearest its length (0.2f for 12 frames at 60 Hz).
        var seconds = (float)((double)frames / framesPerSecond);
        object wait = realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds);
        var resumed = -1L;
        var started = 0L;
        IEnumerator Body()
        {
            started = engine.Time.FrameCount;
            yield return wait;
            resumed = engine.Time.FrameCount;
        }

        runner.OnTick = () => runner.StartRoutine(Body());
        host.Step();
        runner.OnTick = null;
        for (var i = 0; i < frames + 2 && resumed < 0; i++)
        {
            host.Step();
        }

        Assert.Equal(frames, resumed - started);
    }

    [Theory]
    [InlineData(0.02f, 0.05f, 3)]
    [InlineData(1f / 60f, 0.04f, 3)]
    [InlineData(1f / 144f, 0.1f, 15)]
    [InlineData(0.1f, 0.25f, 3)]
    public void A_wait_between_frames_resumes_on_the_first_frame_after_it(float frameLength, float seconds, int expectedFrames)
    {
        using var host = new HeadlessHost(frameLength);
        var engine = host.Engine;
        var runner = engine.CreateObject("Runner").AddComponent<Runner>();
        host.Step();
        var resumed = -1L;
        var started = 0L;
        IEnumerator Body()
        {
            started = engine.Time.FrameCount;
            yield return new WaitForSeconds(seconds);
            resumed = engine.Time.FrameCount;
        }

        runner.OnTick = () => runner.StartRoutine(Body());
        host.Step();
        runner.OnTick = null;
        host.Step(expectedFrames + 2);

        Assert.Equal(expectedFrames, resumed - started);
    }

    private sealed class Runner : Component
    {
        public Action? OnTick { get; set; }

        protected internal override void Tick() => OnTick?.Invoke();
    }
}
