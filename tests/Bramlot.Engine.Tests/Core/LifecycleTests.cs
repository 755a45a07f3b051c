/*
 * Pins down the order in which the engine calls component callbacks, and how that order holds when
 * objects are destroyed, disabled or added in mid-frame. Tests drive a headless host with
 * host.Step, one frame of 0.02 s at a time. Recorder components write "name.callback" strings into
 * the static calls list, which tests compare with the exact expected order and often clear between
 * phases. Other small components provoke the awkward cases: spawning, destroying, disabling
 * themselves or throwing.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;

namespace Bramlot.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    // Tests of one class run one after another, so a static journal is safe here.
    private static readonly List<string> calls = [];
    /// <summary>
    /// A frame of 0.02 s gives exactly one FixedTick per step in these tests, and the expected
    /// lists depend on that.
    /// </summary>
    private readonly HeadlessHost host = new(frameDelta: 0.02f);

    /// <summary>
    /// The journal is static and outlives the test instance, so entries of the previous test must
    /// go before this one spawns anything.
    /// </summary>
    public LifecycleTests() => calls.Clear();

    private GameEngine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    // The object wakes only once the tag is set, so every call is journalled under its name.
    private Recorder Spawn(string name, Transform? parent = null, bool active = true)
    {
        var o = Engine.CreateObject(name, parent);
        o.SetActive(false);
        var c = o.AddComponent<Recorder>();
        c.Tag = name;
        // With active false the object stays asleep and nothing is journalled, not even Awake.
        o.SetActive(active);
        return c;
    }

    [Fact]
    public void Calls_come_in_frame_order_and_start_precedes_the_first_tick()
    {
        var c = Spawn("A");
        // Awake and OnEnable run at once on activation, before any frame, while Start waits for
        // the next step.
        Assert.Equal(["A.Awake", "A.OnEnable"], calls);
        calls.Clear();

        host.Step();
        Assert.Equal(["A.Start", "A.FixedTick", "A.Tick", "A.LateTick"], calls);

        calls.Clear();
        // Destroy without a delay calls OnDisable and OnDestroy before it returns, so no step is
        // needed here.
        Engine.Destroy(c.SceneObject);
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], calls);
        Assert.False(c.IsAlive);
        Assert.False(c.SceneObject.IsAlive);
    }

    [Fact]
    public void A_component_added_during_a_tick_starts_on_the_next_frame_before_its_first_tick()
    {
        var spawner = Engine.CreateObject("Spawner").AddComponent<Spawner>();
        host.Step();
        // The spawner ticks within this step, so the new component wakes in the same frame but has
        // to wait for its first tick.
        var spawned = Assert.Single(spawner.Spawned);
        Assert.Contains("B.Awake", calls);
        Assert.DoesNotContain("B.Tick", calls);

        calls.Clear();
        host.Step();
        Assert.Equal(["B.Start", "B.FixedTick", "B.Tick", "B.LateTick"], calls.Where(s => s.StartsWith("B.", StringComparison.Ordinal)));
        Assert.True(spawned.IsActiveAndEnabled);
    }

    [Fact]
    public void Destroying_components_while_the_tick_pass_runs_skips_them_and_keeps_the_others()
    {
        // Creation order matters: First ticks before the killer and is journalled, while Last is
        // destroyed before its turn comes.
        var first = Spawn("First");
        var killer = Engine.CreateObject("Killer").AddComponent<Killer>();
        var last = Spawn("Last");
        Spawn("Survivor");
        killer.Victims = [first.SceneObject, last.SceneObject];
        calls.Clear();

        host.Step();

        // The dot in ".Tick" keeps the FixedTick and LateTick entries out.
        var ticks = calls.Where(s => s.EndsWith(".Tick", StringComparison.Ordinal)).ToList();
        Assert.Equal(["First.Tick", "Survivor.Tick"], ticks);
        Assert.Contains("Last.OnDestroy", calls);
        Assert.Null(Engine.Find("Last"));
        // The killer destroys the same two victims again in this frame, which must do no harm. The
        // two objects left are Killer and Survivor.
        host.Step();
        Assert.Equal(2, Engine.ObjectCount);
    }

    [Fact]
    public void Enable_state_stays_consistent_when_a_callback_flips_it_back()
    {
        // Adding the component to an inactive object holds back Awake and OnEnable until
        // SetActive(true), where OnEnable switches its own component off again.
        var o = Engine.CreateObject("Flip");
        o.SetActive(false);
        var c = o.AddComponent<SelfDisabling>();
        o.SetActive(true);
        host.Step(3);

        Assert.Equal(["Awake", "OnEnable", "OnDisable"], c.Seen);
        Assert.False(c.IsActiveAndEnabled);
        Assert.False(c.Enabled);

        // The flag must be cleared first, or OnEnable would disable the component again. Start
        // then runs for the first time, and Awake is not repeated.
        c.DisableOnEnable = false;
        c.Enabled = true;
        host.Step();
        Assert.Equal(["Awake", "OnEnable", "OnDisable", "OnEnable", "Start", "Tick"], c.Seen);
    }

    [Fact]
    public void Disabled_components_get_no_calls_and_start_only_once_enabled()
    {
        var c = Spawn("C", active: false);
        c.Enabled = false;
        Assert.Empty(calls);

        // Awake depends on the object being active, not on the component being enabled, so it runs
        // here while OnEnable and Start hold off.
        c.SceneObject.SetActive(true);
        host.Step(2);
        Assert.Equal(["C.Awake"], calls);

        c.Enabled = true;
        host.Step();
        Assert.Equal(["C.Awake", "C.OnEnable", "C.Start", "C.FixedTick", "C.Tick", "C.LateTick"], calls);
    }

    [Fact]
    public void Deactivating_a_parent_disables_the_children_and_reactivating_enables_them()
    {
        var parent = Engine.CreateObject("Parent");
        var child = Spawn("C", parent.Transform).SceneObject;
        host.Step();
        calls.Clear();

        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        // The child keeps its own active flag. Only its state in the hierarchy follows the parent,
        // which is why reactivating the parent brings it back.
        Assert.True(child.ActiveSelf);
        host.Step();
        Assert.Equal(["C.OnDisable"], calls);

        parent.SetActive(true);
        host.Step();
        // There is no second C.Start: it ran in the first step, and enabling again does not repeat
        // it.
        Assert.Equal(["C.OnDisable", "C.OnEnable", "C.FixedTick", "C.Tick", "C.LateTick"], calls);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_class_name_and_the_frame_goes_on()
    {
        Engine.CreateObject("Bad").AddComponent<Thrower>();
        // Good is created after Bad, so its Tick shows that the pass continues past the exception,
        // and its LateTick that later passes still run.
        Spawn("Good");
        calls.Clear();

        host.Step();

        Assert.Contains("Good.Tick", calls);
        Assert.Contains("Good.LateTick", calls);
        Assert.Contains(host.LogSink.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[Thrower]", StringComparison.Ordinal) && e.Message.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void A_delayed_destroy_waits_in_scaled_time()
    {
        var o = Engine.CreateObject("Doomed");
        Engine.Destroy(o, 0.1f);
        // Four frames make 0.08 s, short of the 0.1 s delay. The 50 frames at time scale 0 add
        // nothing, and one more normal frame reaches 0.1 s.
        host.Step(4);
        Assert.True(o.IsAlive);

        Engine.Time.TimeScale = 0f;
        host.Step(50);
        Assert.True(o.IsAlive);

        Engine.Time.TimeScale = 1f;
        host.Step();
        Assert.False(o.IsAlive);
    }

    /// <summary>
    /// Journals each callback under the Tag it has at that moment, so the Tag must be set before
    /// the component wakes.
    /// </summary>
    private class Recorder : Component
    {
        public string Tag { get; set; } = "?";

        protected internal override void Awake() => calls.Add(Tag + ".Awake");

        protected internal override void OnEnable() => calls.Add(Tag + ".OnEnable");

        protected internal override void Start() => calls.Add(Tag + ".Start");

        protected internal override void FixedTick() => calls.Add(Tag + ".FixedTick");

        protected internal override void Tick() => calls.Add(Tag + ".Tick");

        protected internal override void LateTick() => calls.Add(Tag + ".LateTick");

        protected internal override void OnDisable() => calls.Add(Tag + ".OnDisable");

        protected internal override void OnDestroy() => calls.Add(Tag + ".OnDestroy");
    }

    private sealed class NamedB : Recorder
    {
        protected internal override void Awake()
        {
            // Nobody can set the Tag from outside before Awake here, so it is set ahead of the
            // base call. Otherwise the first entry would read "?.Awake".
            Tag = "B";
            base.Awake();
        }
    }

    private sealed class Spawner : Component
    {
        public List<Component> Spawned { get; } = [];

        protected internal override void Tick()
        {
            // Spawns once only, so later frames do not add further B entries to the journal.
            if (Spawned.Count == 0)
            {
                Spawned.Add(Engine.CreateObject("Spawned").AddComponent<NamedB>());
            }
        }
    }

    private sealed class Killer : Component
    {
        public List<SceneObject> Victims { get; set; } = [];

        protected internal override void Tick()
        {
            foreach (var v in Victims)
            {
                Engine.Destroy(v);
            }
        }
    }

    /// <summary>
    /// Keeps its own list instead of the shared journal. Setting Enabled inside OnEnable re-enters
    /// the engine while it is still enabling the component.
    /// </summary>
    private sealed class SelfDisabling : Component
    {
        public List<string> Seen { get; } = [];

        public bool DisableOnEnable { get; set; } = true;

        protected internal override void Awake() => Seen.Add("Awake");

        protected internal override void OnEnable()
        {
            Seen.Add("OnEnable");
            if (DisableOnEnable)
            {
                Enabled = false;
            }
        }

        protected internal override void Start() => Seen.Add("Start");

        protected internal override void Tick()
        {
            // Only the first tick is noted, so the expected list does not grow with the number of
            // steps.
            if (!Seen.Contains("Tick"))
            {
                Seen.Add("Tick");
            }
        }

        protected internal override void OnDisable() => Seen.Add("OnDisable");
    }

    private sealed class Thrower : Component
    {
        protected internal override void Tick() => throw new InvalidOperationException("boom");
    }
}
