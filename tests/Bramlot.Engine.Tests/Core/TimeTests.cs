/*
 * Drives the engine's clock through a headless host and checks how frame deltas turn into scaled
 * time, real time and fixed steps. Each test builds its own host with a set frame delta, moves it
 * with Step or passes a raw delta to Tick, then reads the engine's Time. A small component on a
 * created object counts the fixed steps it receives and records the delta seen in each.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Engine.Tests.Core;

public sealed class TimeTests
{
    /// <summary>
    /// Non-zero rows add up to one second of scaled time, for example 100 frames × 0.02 × 0.5, so
    /// 50 steps of 0.02 are due.
    /// </summary>
    public static TheoryData<float, float, int, int> FixedSteps => new()
    {
        // frame delta, time scale, frames, fixed steps expected
        { 0.02f, 1f, 50, 50 },
        { 1f / 60f, 1f, 60, 50 },
        { 0.05f, 1f, 20, 50 },
        { 1f / 144f, 1f, 144, 50 },
        { 0.02f, 0.5f, 100, 50 },
        { 0.02f, 0f, 100, 0 },
    };

    [Theory]
    [MemberData(nameof(FixedSteps))]
    public void Fixed_steps_follow_scaled_time_at_any_frame_rate(float frameDelta, float timeScale, int frames, int expectedSteps)
    {
        using var host = new HeadlessHost(frameDelta);
        host.Engine.Time.TimeScale = timeScale;
        var counter = host.Engine.CreateObject("Counter").AddComponent<FixedCounter>();

        host.Step(frames);

        // Summed float deltas may land just short of the last step, so one fewer is accepted.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps);
        Assert.All(counter.Deltas, d => Assert.Equal(Time.FixedStep, d));
    }

    [Fact]
    public void A_stalled_frame_is_capped_so_nothing_jumps()
    {
        using var host = new HeadlessHost(0.02f);
        var counter = host.Engine.CreateObject("Counter").AddComponent<FixedCounter>();
        var time = host.Engine.Time;

        host.Engine.Tick(5f);

        Assert.Equal(Time.MaxDelta, time.RealDeltaTime);
        Assert.Equal(Time.MaxDelta, time.DeltaTime);
        // 16 steps cover 0.32 s, where an uncapped 5 s would need 250.
        Assert.Equal(16, counter.Steps);

        // Negative and NaN deltas still count as frames, but with zero length.
        host.Engine.Tick(-1f);
        host.Engine.Tick(float.NaN);
        Assert.Equal(0f, time.RealDeltaTime);
        Assert.Equal(3, time.FrameCount);
    }

    [Fact]
    public void Time_scale_zero_freezes_scaled_time_but_not_real_time()
    {
        using var host = new HeadlessHost(0.1f);
        var time = host.Engine.Time;
        host.Step(2);
        time.TimeScale = 0f;
        host.Step(5);

        // Only the two frames before the freeze count here, while RealTime adds up all seven.
        Assert.Equal(0.2f, time.Now, 4);
        Assert.Equal(0f, time.DeltaTime);
        Assert.Equal(0.7f, time.RealTime, 4);
        Assert.Equal(0.1f, time.RealDeltaTime, 4);
        Assert.Equal(7, time.FrameCount);

        time.TimeScale = -3f;
        Assert.Equal(0f, time.TimeScale);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        public List<float> Deltas { get; } = [];

        protected internal override void FixedTick()
        {
            Steps++;
            Deltas.Add(Time.DeltaTime);
        }
    }
}
