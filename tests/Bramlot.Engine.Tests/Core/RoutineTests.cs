/*
 * Pins down how the engine schedules coroutines: when they resume, in which order, what stops them
 * and what starting them costs. Tests start iterator bodies on a Runner component, step a headless
 * host by frames of 0.02 s and compare journals, counters or frame numbers. The first pass runs
 * inside the start call, so counts include one pass before any frame. StartRoutine returns a
 * handle with the routine's state, while RunRoutine is used where none is needed. Runner forwards
 * its tick methods to delegates, which lets a test act or write at a known point of the frame.
 */
using System.Collections;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Engine.Tests.Core;

public sealed class RoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);
    private readonly Runner runner;

    public RoutineTests() => runner = host.Engine.CreateObject("Runner").AddComponent<Runner>();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Frame counts follow from 0.02 s frames: 0.1 s takes 5 at full speed, and 10 at half speed
    /// where a frame adds 0.01 s. A wait of 0 s still costs a frame, while the end of the frame
    /// comes within the starting one, hence 0.
    /// </summary>
    public static TheoryData<string, float, int?> Waits => new()
    {
        // wait, time scale, frame on which the routine goes on (null: not within 100 frames)
        { "next frame", 1f, 1 },
        { "0.1 s scaled", 1f, 5 },
        { "0 s scaled", 1f, 1 },
        { "0.1 s scaled at half speed", 0.5f, 10 },
        { "0.1 s scaled at time scale 0", 0f, null },
        { "0.1 s real at time scale 0", 0f, 5 },
        { "end of frame", 1f, 0 },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void Each_wait_ends_on_the_expected_frame(string wait, float timeScale, int? expectedFrame)
    {
        host.Engine.Time.TimeScale = timeScale;
        object? instruction = wait switch
        {
            "next frame" => null,
            "0.1 s scaled" or "0.1 s scaled at half speed" or "0.1 s scaled at time scale 0" => new WaitForSeconds(0.1f),
            "0 s scaled" => new WaitForSeconds(0f),
            "0.1 s real at time scale 0" => new WaitForSecondsRealtime(0.1f),
            _ => WaitForEndOfFrame.Instance,
        };
        // Read before the step, so the frame in which the routine starts is this number plus one.
        var startFrame = host.Engine.Time.FrameCount;
        long? resumedFrame = null;
        IEnumerator Body()
        {
            yield return instruction;
            resumedFrame = host.Engine.Time.FrameCount - startFrame;
        }

        // Started inside a frame's tick, as a game's routines are.
        runner.OnTick = () => runner.StartRoutine(Body());
        host.Step();
        runner.OnTick = null;
        // Stops as soon as the body goes on. For the wait that must not end, all 100 frames (2 s
        // of real time) run and the result stays null.
        for (var i = 0; i < 100 && resumedFrame is null; i++)
        {
            host.Step();
        }

        // Subtracts the starting frame: a body that resumes on the next frame reads 2, giving 1,
        // and one resumed at the end of its own frame reads 1, giving 0.
        Assert.Equal(expectedFrame, resumedFrame is null ? null : (int)resumedFrame.Value - 1);
    }

    [Fact]
    public void The_first_pass_runs_inside_the_start_call_and_later_passes_after_every_tick_in_start_order()
    {
        var journal = new List<string>();
        IEnumerator Body(string name)
        {
            journal.Add(name + " first");
            yield return null;
            journal.Add(name + " second");
        }

        var a = runner.StartRoutine(Body("a"));
        Assert.Equal(["a first"], journal);
        runner.StartRoutine(Body("b"));
        // Hooked up only after both starts, so the two first passes stand in the journal ahead of
        // any tick.
        runner.OnTick = () => journal.Add("tick");
        runner.OnLateTick = () => journal.Add("late");

        host.Step();

        // Routines resume between Tick and LateTick, in the order they were started.
        Assert.Equal(["a first", "b first", "tick", "a second", "b second", "late"], journal);
        Assert.True(a.IsDone);
        Assert.False(a.WasStopped);
    }

    [Fact]
    public void A_routine_waiting_for_another_goes_on_in_the_pass_in_which_that_one_ends()
    {
        var journal = new List<string>();
        IEnumerator Child()
        {
            yield return null;
            yield return null;
            journal.Add($"child done {host.Engine.Time.FrameCount}");
        }

        IEnumerator Parent()
        {
            // Yielding a bare iterator starts it as a routine of its own and waits for it. The
            // child has two waits and ends in frame 2, where the parent must go on as well, not
            // one frame later.
            yield return Child();
            journal.Add($"parent on {host.Engine.Time.FrameCount}");
        }

        runner.StartRoutine(Parent());
        host.Step(3);

        Assert.Equal(["child done 2", "parent on 2"], journal);
    }

    [Fact]
    public void Stopping_a_routine_does_not_stop_the_one_it_waits_for_and_a_stopped_routine_releases_its_waiter()
    {
        var childSteps = 0;
        IEnumerator Child()
        {
            // The counter lives in the test method, so the test can read the progress and move the
            // end by setting it.
            while (childSteps < 5)
            {
                childSteps++;
                yield return null;
            }
        }

        var child = runner.StartRoutine(Child());
        var waiterFinished = false;
        IEnumerator Waiter(Routine on)
        {
            yield return on;
            waiterFinished = true;
        }

        var parent = runner.StartRoutine(Waiter(child));
        runner.StopRoutine(parent);
        // One pass ran at the start and four more frames bring the counter to 5; the next one ends
        // the child, well within ten frames.
        host.Step(10);
        Assert.Equal(5, childSteps);
        Assert.True(child.IsDone);
        Assert.False(waiterFinished);

        // The other way round: the awaited routine is stopped, and the waiter must not hang.
        childSteps = -100;
        var longChild = runner.StartRoutine(Child());
        runner.StartRoutine(Waiter(longChild));
        host.Step();
        runner.StopRoutine(longChild);
        host.Step(2);
        // The flag was still false after the first half, so it can only have been set by the
        // second waiter.
        Assert.True(waiterFinished);
    }

    /// <summary>
    /// Disabling the component is the one case here that leaves its routines running.
    /// </summary>
    [Theory]
    [InlineData("destroy object", true)]
    [InlineData("deactivate object", true)]
    [InlineData("stop all", true)]
    [InlineData("disable component", false)]
    public void What_stops_a_components_routines(string action, bool stops)
    {
        var steps = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }

        var routine = runner.StartRoutine(Forever());
        host.Step();
        switch (action)
        {
            case "destroy object": host.Engine.Destroy(runner.SceneObject); break;
            case "deactivate object": runner.SceneObject.SetActive(false); break;
            case "stop all": runner.StopAllRoutines(); break;
            default: runner.Enabled = false; break;
        }

        // Taken after the action, so a pass run by the action itself would not be mistaken for a
        // later one. A routine that goes on adds one step per frame, hence the 3 below.
        var before = steps;
        host.Step(3);
        Assert.Equal(stops, routine.IsDone);
        Assert.Equal(stops ? before : before + 3, steps);
    }

    [Fact]
    public void A_throwing_routine_is_logged_and_ends_while_the_others_go_on()
    {
        var other = 0;
        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("routine broke");
        }

        IEnumerator Counter()
        {
            while (true)
            {
                other++;
                yield return null;
            }
        }

        var faulty = runner.StartRoutine(Faulty());
        // Started after the faulty one, so its turn comes later in the same pass and would be lost
        // if the exception broke off the loop.
        runner.StartRoutine(Counter());
        host.Step(3);

        Assert.True(faulty.IsDone);
        // One pass at the start and one in each of 3 frames, including the frame in which the
        // other routine threw.
        Assert.Equal(4, other);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Runner]", StringComparison.Ordinal) && e.Message.Contains("routine broke", StringComparison.Ordinal));
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        runner.SceneObject.SetActive(false);
        var ran = false;
        IEnumerator Body()
        {
            ran = true;
            yield break;
        }

        // A handle comes back even though the start is refused, already marked as stopped, so
        // callers have something to query.
        var routine = runner.StartRoutine(Body());
        Assert.False(ran);
        Assert.True(routine.WasStopped);
        Assert.True(host.LogSink.Contains("[Runner] Routine not started"));
    }

    [Fact]
    public void A_routine_run_without_a_handle_keeps_its_place_in_start_order_among_others_and_its_record_is_reused_once_ended()
    {
        var journal = new List<string>();
        // A body lasts the given number of frames after its start. The number in a line is the
        // pass that wrote it: i = 0 follows the first wait and gives 2.
        IEnumerator Body(string name, int frames)
        {
            journal.Add(name + " first");
            for (var i = 0; i < frames; i++)
            {
                yield return null;
                journal.Add(name + " " + (i + 2));
            }
        }

        // Round after round the detached records ended in the last round are taken again; the order stays.
        for (var round = 0; round < 3; round++)
        {
            journal.Clear();
            runner.RunRoutine(Body("a", 1));
            // A routine with a handle sits between two without, so a scheduler that kept the two
            // kinds apart would break the expected order.
            var b = runner.StartRoutine(Body("b", 2));
            runner.RunRoutine(Body("c", 2));
            // The longest body ends in frame 2, so after three frames nothing is left running and
            // the next round can reuse the ended records.
            host.Step(3);
            Assert.Equal(["a first", "b first", "c first", "a 2", "b 2", "c 2", "b 3", "c 3"], journal);
            Assert.True(b.IsDone);
        }

        // It stops with its object like any other.
        journal.Clear();
        runner.RunRoutine(Body("d", 5));
        // Switched off and on again with no frame between: the routine must be gone for good, not
        // paused.
        runner.SceneObject.SetActive(false);
        runner.SceneObject.SetActive(true);
        host.Step(3);
        Assert.Equal(["d first"], journal);

        // Once warm, starting such routines again costs the scheduler nothing, nor do the
        // routines that bodies waiting on nested ones start.
        var bodies = new IEnumerator[200];
        for (var i = 0; i < bodies.Length; i++)
        {
            // Half are plain and half nested in both halves of the array. The warm-up hundred thus
            // needs as many records at once as the measured hundred, nested routines included.
            bodies[i] = i % 2 == 0 ? new Frames(2) : new Nest(new Frames(1));
        }

        for (var i = 0; i < 100; i++)
        {
            runner.RunRoutine(bodies[i]);
        }

        // Both kinds end in frame 2, so the records are free again when the second hundred starts.
        host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 100; i < 200; i++)
        {
            runner.RunRoutine(bodies[i]);
        }

        host.Step(3);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Proves that the bodies really ran to their end; zero bytes would mean little if nothing
        // had been run.
        Assert.All(bodies, b => Assert.Equal(0, b is Nest n ? n.Inner.Left : ((Frames)b).Left));
    }

    /// <summary>A body that waits for a nested one, then one more frame.</summary>
    private sealed class Nest(Frames inner) : IEnumerator
    {
        /// <summary>
        /// Counts MoveNext calls. Call 1 yields the nested body, call 2 yields null for one more
        /// frame, and call 3 returns false.
        /// </summary>
        private int pass;

        public Frames Inner { get; } = inner;

        public object? Current => pass == 1 ? Inner : null;

        public bool MoveNext() => ++pass <= 2;

        public void Reset()
        {
        }
    }

    /// <summary>A body that waits a number of frames, made before the measured block.</summary>
    private sealed class Frames(int frames) : IEnumerator
    {
        public int Left { get; private set; } = frames;

        public object? Current => null;

        /// <summary>
        /// Returns true as many times as the given number of frames, then false. Left stops at 0
        /// and does not go negative if called again.
        /// </summary>
        public bool MoveNext()
        {
            if (Left == 0)
            {
                return false;
            }

            Left--;
            return true;
        }

        public void Reset()
        {
        }
    }

    private sealed class Runner : Component
    {
        /// <summary>
        /// May be replaced or cleared between steps; null means the tick does nothing.
        /// </summary>
        public Action? OnTick { get; set; }

        public Action? OnLateTick { get; set; }

        protected internal override void Tick() => OnTick?.Invoke();

        protected internal override void LateTick() => OnLateTick?.Invoke();
    }
}
