/*
 * Checks pooled coroutine bodies: how they run, stop, nest and return to their pool. A test takes
 * a body from the pool, names it with Begin and passes it to the runner; no test gives a body back
 * by hand, so the spare count and the release count show when the engine did. Blinks calls Pass
 * once per pass and writes to the journal list shared with the test, so the order of entries shows
 * which pass ran. Frames last 0.02 s, so the 0.1 s wait takes five and the whole body six.
 */
using System.Collections;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Engine.Tests.Core;

public sealed class ReusableRoutineTests : IDisposable
{
    private readonly HeadlessHost host = new(frameDelta: 0.02f);
    private readonly Runner runner;
    private readonly List<string> journal = [];
    private readonly RoutinePool<Blinks> pool;

    public ReusableRoutineTests()
    {
        runner = host.Engine.CreateObject("Runner").AddComponent<Runner>();
        // The factory closes over the journal, so bodies made later by the pool also write to the
        // list the asserts read.
        pool = new RoutinePool<Blinks>(() => new Blinks(journal));
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_body_waits_like_a_compiler_made_one_and_runs_again_from_its_pool_allocating_nothing_once_warm()
    {
        IEnumerator Compiled(string name)
        {
            journal.Add(name + " on");
            yield return new WaitForSeconds(0.1f);
            journal.Add(name + " off");
            yield return null;
            journal.Add(name + " end");
        }

        // Side by side with the same routine written with yield, pass for pass.
        runner.RunRoutine(pool.Take().Begin("r"));
        runner.RunRoutine(Compiled("y"));
        // Four frames give 0.08 s, short of 0.1 s, so just the opening lines are there. The fifth
        // frame reaches 0.1 s and the sixth ends both bodies.
        host.Step(4);
        Assert.Equal(["r on", "y on"], journal);
        host.Step();
        Assert.Equal(["r on", "y on", "r off", "y off"], journal);
        host.Step();
        Assert.Equal(["r on", "y on", "r off", "y off", "r end", "y end"], journal);
        Assert.Equal(1, pool.SpareCount);

        // Time scale 0 holds the scaled wait; the body is not given back while it runs.
        host.Engine.Time.TimeScale = 0f;
        var first = pool.Take().Begin("a");
        runner.RunRoutine(first);
        host.Step(20);
        Assert.Equal(0, pool.SpareCount);
        host.Engine.Time.TimeScale = 1f;
        // Six frames finish the body, five for the wait and one for the plain frame; the seventh
        // is slack.
        host.Step(7);
        Assert.Same(first, pool.Take());

        // Warm: two at once, then again and again with nothing new made.
        journal.Clear();
        // Room for the 36 entries is reserved now, because a list growing inside the measured
        // block would count as an allocation.
        journal.Capacity = 100;
        // The pool is empty here, since the assert above took its one spare and keeps it. Both
        // calls therefore make new bodies, and these two serve all the later rounds.
        var bodies = new[] { pool.Take(), pool.Take() };
        foreach (var body in bodies)
        {
            runner.RunRoutine(body.Begin("w"));
        }

        host.Step(7);
        // Measured after the first pair has ended, so the bodies, their joined strings and the
        // engine's own records exist already.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 5; round++)
        {
            runner.RunRoutine(pool.Take().Begin("w"));
            runner.RunRoutine(pool.Take().Begin("w"));
            host.Step(7);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(2, pool.SpareCount);
        // Three lines per run: 2 runs while warming up plus 5 rounds of 2 make 12 runs, hence 36.
        Assert.Equal(36, journal.Count);
    }

    public static TheoryData<string> Stops => ["by its body", "with its component's routines", "with its object", "before it starts (inactive object)"];

    [Theory]
    [MemberData(nameof(Stops))]
    public void A_stopped_body_runs_no_further_pass_and_goes_back_to_its_pool(string how)
    {
        var body = pool.Take().Begin("s");
        if (how.StartsWith("before", StringComparison.Ordinal))
        {
            // The object is active again before the frames run, so a body that was merely held
            // back would show up in the journal. The refused start must still release the body.
            runner.SceneObject.SetActive(false);
            runner.RunRoutine(body);
            runner.SceneObject.SetActive(true);
        }
        else
        {
            runner.RunRoutine(body);
            // One frame puts the body in the middle of its 0.1 s wait, so the stop hits a routine
            // that is waiting.
            host.Step();
            switch (how)
            {
                case "by its body":
                    // The body itself names the routine to stop, as no handle was kept from the
                    // start.
                    runner.StopRoutine((IEnumerator)body);
                    break;
                case "with its component's routines":
                    runner.StopAllRoutines();
                    break;
                default:
                    runner.SceneObject.SetActive(false);
                    runner.SceneObject.SetActive(true);
                    break;
            }
        }

        // Ten frames are 0.2 s, twice the wait, so a routine still alive would have written its
        // off line.
        host.Step(10);
        Assert.DoesNotContain("s off", journal);
        // Exactly one release: a second one could put the same body in the pool twice and hand it
        // to two users.
        Assert.Equal(1, body.Released);
        Assert.Same(body, pool.Take());
    }

    [Fact]
    public void A_body_that_stops_its_own_routine_is_not_handed_out_again_until_its_pass_has_returned()
    {
        Blinks? second = null;
        var first = pool.Take().Begin("a");
        // Set after Begin and before the run; the release clears it, so it lasts for this run
        // only.
        first.OnOff = () =>
        {
            // Stopped from inside its own pass, then the same kind started again at once.
            runner.StopRoutine((IEnumerator)first);
            second = pool.Take().Begin("b");
            runner.RunRoutine(second);
        };
        runner.RunRoutine(first);
        // The first body stops in frame 5, where the second starts; by frame 8 the second is still
        // waiting, so only the first can be spare.
        host.Step(8);
        Assert.NotSame(first, second);
        Assert.Equal(["a on", "a off", "b on"], journal[..3]);
        Assert.Equal(1, first.Released);
        Assert.Same(first, pool.Take());
    }

    [Fact]
    public void A_waiter_goes_on_in_the_pass_in_which_the_reusable_body_it_yielded_ends()
    {
        IEnumerator Waiter()
        {
            // The waiter yields the body directly, which starts it within the same call; that is
            // why its on line is there before any frame.
            yield return pool.Take().Begin("inner");
            journal.Add("waiter on");
        }

        runner.RunRoutine(Waiter());
        Assert.Equal(["inner on"], journal);
        host.Step(6);
        Assert.Equal(["inner on", "inner off", "inner end", "waiter on"], journal);
        Assert.Equal(1, pool.SpareCount);
    }

    /// <summary>On, 0.1 s of scaled time, off, a frame, end: the journal says which pass ran.</summary>
    private sealed class Blinks(List<string> journal) : ReusableRoutine
    {
        /// <summary>
        /// Shared by the bodies so that a pass creates no wait object, which the zero allocation
        /// check depends on.
        /// </summary>
        private static readonly WaitForSeconds tenth = new(0.1f);
        private string name = "";
        private (string On, string Off, string End) lines;
        private int pass;

        public int Released { get; private set; }

        public Action? OnOff { get; set; }

        public Blinks Begin(string routineName)
        {
            // The three strings are joined only when the name changes. Starting again as "w"
            // reuses them and allocates nothing.
            if (name != routineName)
            {
                name = routineName;
                lines = (name + " on", name + " off", name + " end");
            }

            // Rewinds the body; without this a reused one would go straight to its end line.
            pass = 0;
            return this;
        }

        /// <summary>
        /// Returning false ends the routine. Returning true without a Wait resumes it on the next
        /// frame, as yielding null does.
        /// </summary>
        protected override bool Pass()
        {
            switch (++pass)
            {
                case 1:
                    journal.Add(lines.On);
                    return Wait(tenth);
                case 2:
                    journal.Add(lines.Off);
                    OnOff?.Invoke();
                    return true;
                default:
                    journal.Add(lines.End);
                    return false;
            }
        }

        /// <summary>
        /// Drops the callback so the next user of this body does not inherit it. The counter is
        /// kept, so it covers the whole life of the object.
        /// </summary>
        protected override void OnReleased()
        {
            Released++;
            OnOff = null;
        }
    }

    private sealed class Runner : Component
    {
    }
}
