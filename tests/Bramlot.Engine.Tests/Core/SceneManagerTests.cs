/*
 * Checks when and how the engine changes scenes, using a host that runs frames without a display.
 * The host's own LoadScene has the scene in place when it returns, whereas Scenes.LoadScene called
 * on the engine takes effect at the end of the next or current frame, so tests step once after it.
 * Small components count fixed steps or ask for a load during a frame. xUnit creates the class
 * anew for each test, so tests do not share a host.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Engine.Tests.Core;

public sealed class SceneManagerTests : IDisposable
{
    private readonly HeadlessHost host = new(0.1f, registerScenes: engine =>
    {
        engine.Scenes.Register("One", e => e.CreateObject("One Thing"));
        engine.Scenes.Register("Two", e => e.CreateObject("Two Thing"));
    });

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_keeps_kept_objects_and_resets_the_scene_clock()
    {
        var scenes = host.Engine.Scenes;
        var loaded = new List<string>();
        scenes.SceneLoaded += loaded.Add;
        host.LoadScene("One");
        var kept = host.Engine.CreateObject("Kept");
        host.Engine.KeepAcrossLoads(kept);
        // Only the parent is marked as kept; the child must survive because it hangs below it.
        var keptChild = host.Engine.CreateObject("Kept Child", kept.Transform);
        // Moves the scene clock off zero, so that the reset checked at the end can be seen.
        host.Step(3);

        var watcher = host.Engine.CreateObject("Watcher").AddComponent<LoadWatcher>();
        watcher.LoadOnTick = "Two";
        host.Step();

        Assert.Equal("Two", scenes.ActiveSceneName);
        Assert.Equal(["One", "Two"], loaded);
        Assert.True(watcher.LateTicked, "the frame finishes before the scene changes");
        Assert.False(watcher.IsAlive);
        Assert.Null(host.Engine.Find("One Thing"));
        Assert.NotNull(host.Engine.Find("Two Thing"));
        Assert.True(kept.IsAlive);
        Assert.True(keptChild.IsAlive);
        Assert.Equal(0f, host.Engine.Time.Now);
    }

    [Fact]
    public void An_unknown_scene_logs_an_error_and_keeps_the_current_one()
    {
        host.LoadScene("One");

        // The refusal is immediate and returns false; the step afterwards shows that no load was
        // left waiting and the error is not repeated.
        Assert.False(host.Engine.Scenes.LoadScene("Nowhere"));
        host.Step();

        Assert.Equal("One", host.Engine.Scenes.ActiveSceneName);
        Assert.NotNull(host.Engine.Find("One Thing"));
        Assert.True(host.LogSink.Contains("[SceneManager] Scene 'Nowhere' is not registered"));
        Assert.Equal(1, host.LogSink.Count(LogLevel.Error));
    }

    [Fact]
    public void Reloading_builds_the_active_scene_anew()
    {
        host.LoadScene("One");
        var first = host.Engine.Find("One Thing");

        host.Engine.Scenes.ReloadActiveScene();
        host.Step();

        var second = host.Engine.Find("One Thing");
        Assert.NotNull(second);
        Assert.NotSame(first, second);
        Assert.False(first!.IsAlive);
    }

    /// <summary>
    /// Frames that fit no whole number of fixed steps (1/60 s against 0.02 s) leave time over for
    /// the next step; a scene loaded again must not inherit it, or its fixed steps (and the
    /// physics that runs in them) fall on other frames than the first time.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void A_scene_runs_its_fixed_steps_on_the_same_frames_whatever_ran_before_it(int framesBefore)
    {
        using var sixty = new HeadlessHost(1f / 60f, registerScenes: engine => engine.Scenes.Register("Counted", e => e.CreateObject("Counter").AddComponent<FixedStepCounter>()));
        sixty.LoadScene("Counted");
        var first = StepsPerFrame(sixty);

        sixty.Step(framesBefore);
        sixty.Engine.Scenes.LoadScene("Counted");
        sixty.Step();
        Assert.Equal(first, StepsPerFrame(sixty));
    }

    /// <summary>
    /// Needs a loaded scene with a FixedStepCounter, and looks it up on each call because a reload
    /// replaces the object. Returning steps frame by frame, not a total, reveals a step that moved
    /// to a neighbouring frame.
    /// </summary>
    private static List<int> StepsPerFrame(HeadlessHost host)
    {
        var counter = host.Engine.FindObjectOfType<FixedStepCounter>()!;
        var steps = new List<int>();
        for (var frame = 0; frame < 10; frame++)
        {
            var before = counter.Steps;
            host.Step();
            steps.Add(counter.Steps - before);
        }

        return steps;
    }

    private sealed class FixedStepCounter : Component
    {
        public int Steps { get; private set; }

        protected internal override void FixedTick() => Steps++;
    }

    private sealed class LoadWatcher : Component
    {
        public string? LoadOnTick { get; set; }

        public bool LateTicked { get; private set; }

        protected internal override void Tick()
        {
            if (LoadOnTick is not null)
            {
                Engine.Scenes.LoadScene(LoadOnTick);
            }
        }

        /// <summary>
        /// Runs after Tick in the same frame, so it stays false if the load cuts the frame short.
        /// </summary>
        protected internal override void LateTick() => LateTicked = true;
    }
}
