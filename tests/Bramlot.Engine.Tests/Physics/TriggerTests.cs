/*
 * Checks which trigger calls the engine delivers, to whom and in what order, when a trigger and a
 * solid collider meet, part or leave the world, and when a handler throws or destroys its object.
 * Each test builds a small scene, attaches Journal components, steps a headless host and compares
 * the recorded calls with an exact list. Flyer supplies motion, while Vanisher and Thrower supply
 * difficult handlers. The order in which components are added matters, because a later handler
 * shows what an earlier one did to the dispatch.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Physics;

namespace Bramlot.Engine.Tests.Physics;

public sealed class TriggerTests : IDisposable
{
    /// <summary>
    /// The frame delta equals the fixed step, so the tests can count one round of trigger calls per
    /// Step. xUnit builds a new instance for each test case, so no scene carries over to the next.
    /// </summary>
    private readonly HeadlessHost host = new(Time.FixedStep);

    private GameEngine Engine => host.Engine;

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_trigger_passing_a_collider_tells_both_objects_enter_then_a_stay_every_step_then_exit()
    {
        var wall = Journal.On(Arena.Box(Engine, "Wall", new Vector3(5, 0, 0), Vector3.One).SceneObject);
        var probe = Engine.CreateObject("Probe");
        // Starting at 2.1 keeps the 0.25 m positions off the exact touching limits: they run 4.1,
        // 4.35 and so on to 5.6, 5.85. A start of 2.0 would land on 4.25 and leave the result to
        // rounding.
        probe.Transform.Position = new Vector3(2.1f, 0, 0);
        var ball = probe.AddComponent<SphereCollider>();
        ball.Radius = 0.25f;
        ball.IsTrigger = true;
        var journal = Journal.On(probe);
        probe.AddComponent<Flyer>().Velocity = new Vector3(12.5f, 0, 0);

        host.Step(40);

        // 0.25 m a step through a 1 m wall with a 0.5 m ball: touching from x = 4.25 to 5.75.
        var expected = new List<string> { "Enter Wall" };
        // Six positions touch, 4.35 to 5.6, and the move from 5.6 to 5.85 still begins in contact.
        // That makes seven touching steps: one Enter and six Stays.
        expected.AddRange(Enumerable.Repeat("Stay Wall", 6));
        expected.Add("Exit Wall");
        Assert.Equal(expected, journal.Calls);
        Assert.Equal(expected.Select(c => c.Replace("Wall", "Probe")), wall.Calls);
        // Eight consecutive numbers show that no step was skipped and none delivered two calls.
        Assert.Equal(Enumerable.Range(0, 8).Select(i => journal.Steps[0] + i), journal.Steps);
        Assert.Equal(0, Engine.Physics.ContactCount);
    }

    /// <summary>
    /// Speed times frame delta is the jump between two positions: 1 m for 60 at 1/60, about 1.4 m
    /// for 200 at 1/144 and about 67 m for 200 at 1/3. The wall is only 1 m thick, so checking end
    /// positions alone could miss it.
    /// </summary>
    public static TheoryData<float, string, float> FastBeams => new()
    {
        // beam speed (m/s), what it meets, frame delta
        { 60f, "Gear", 1f / 60f },
        { 60f, "Wall", 1f / 60f },
        { 200f, "Gear", 1f / 60f },
        { 200f, "Wall", 1f / 144f },
        { 200f, "Gear", 1f / 3f },
        { 200f, "Wall", 1f / 3f },
    };

    [Theory]
    [MemberData(nameof(FastBeams))]
    public void A_fast_beam_sized_trigger_still_reports_entering_a_gear_or_a_wall(float speed, string target, float frameDelta)
    {
        // The frame delta varies by case, so the test needs its own host instead of the class's
        // one.
        using var beamHost = new HeadlessHost(frameDelta);
        var engine = beamHost.Engine;
        var struck = target == "Gear"
            ? Arena.Mover(engine, Vector3.Zero).SceneObject
            : Arena.Box(engine, "Wall", new Vector3(0, 1, 0), new Vector3(10, 10, 1)).SceneObject;
        var targetJournal = Journal.On(struck);
        var beam = Beam(engine, new Vector3(0, 1, -40));
        var beamJournal = Journal.On(beam);
        beam.AddComponent<Flyer>().Velocity = new Vector3(0, 0, speed);

        // Until it has flown past, and one more frame for the fixed steps after the last flight.
        beamHost.RunUntil(() => beam.Transform.Position.Z > 20f, 2f, "the beam to fly past");
        beamHost.Step();

        // Stays are filtered out because their number depends on speed and frame delta. What must
        // hold in all cases is one Enter followed by one Exit.
        Assert.Equal(["Enter " + struck.Name, "Exit " + struck.Name], beamJournal.Calls.Where(c => !c.StartsWith("Stay", StringComparison.Ordinal)));
        Assert.Equal(["Enter Beam", "Exit Beam"], targetJournal.Calls.Where(c => !c.StartsWith("Stay", StringComparison.Ordinal)));
    }

    public static TheoryData<string> Departures => ["collider disabled", "collider's object deactivated", "collider destroyed", "trigger disabled", "trigger's object destroyed", "trigger flag cleared"];

    [Theory]
    [MemberData(nameof(Departures))]
    public void A_collider_or_trigger_leaving_the_world_while_inside_ends_the_contact_for_whoever_is_still_alive(string how)
    {
        var box = Arena.Box(Engine, "Box", Vector3.Zero, Vector3.One);
        var boxJournal = Journal.On(box.SceneObject);
        // The box spans x = -0.5 to 0.5 and the zone 0 to 1, so they overlap from the start
        // without any movement.
        var zone = Arena.Box(Engine, "Zone", new Vector3(0.5f, 0, 0), Vector3.One);
        zone.IsTrigger = true;
        var zoneJournal = Journal.On(zone.SceneObject);
        host.Step(3);
        Assert.Equal(["Enter Box", "Stay Box", "Stay Box"], zoneJournal.Calls);

        // Stays null when something is only disabled or changed, so both sides are then expected
        // to get an Exit. When an object is destroyed, its own journal must stay empty and only
        // the survivor hears of it.
        SceneObject? destroyed = null;
        switch (how)
        {
            case "collider disabled":
                box.Enabled = false;
                break;
            case "collider's object deactivated":
                box.SceneObject.SetActive(false);
                break;
            case "collider destroyed":
                destroyed = box.SceneObject;
                Engine.Destroy(destroyed);
                break;
            case "trigger disabled":
                zone.Enabled = false;
                break;
            case "trigger's object destroyed":
                destroyed = zone.SceneObject;
                Engine.Destroy(destroyed);
                break;
            // Handles "trigger flag cleared". A new entry in Departures needs its own case, or it
            // would run this one.
            default:
                zone.IsTrigger = false;
                break;
        }

        // Drops the Enter and Stay calls from the setup, so the lists below hold only what the
        // departure caused.
        boxJournal.Calls.Clear();
        zoneJournal.Calls.Clear();
        host.Step(3);

        Assert.Equal(destroyed == zone.SceneObject ? [] : ["Exit Box"], zoneJournal.Calls);
        // The journal reads the other collider's name during the call, so "Exit Zone" also
        // requires that name to be readable after the zone's object was destroyed.
        Assert.Equal(destroyed == box.SceneObject ? [] : ["Exit Zone"], boxJournal.Calls);
        Assert.Equal(0, Engine.Physics.ContactCount);
    }

    [Fact]
    public void A_handler_that_destroys_its_object_on_enter_gets_nothing_more_and_the_others_still_get_their_calls()
    {
        var gear = Arena.Mover(Engine, new Vector3(0, 0, 0));
        var gearJournal = Journal.On(gear.SceneObject);
        var wall = Arena.Box(Engine, "Wall", new Vector3(0, 1, 1.2f), new Vector3(4, 4, 0.5f));
        var wallJournal = Journal.On(wall.SceneObject);
        var beam = Beam(Engine, new Vector3(0, 1, -3));
        // Vanisher is added before both journals and Thrower, so the empty journals prove that
        // dispatch to this object stops once it is destroyed, even within the same Enter.
        beam.AddComponent<Vanisher>();
        var beamJournal = Journal.On(beam);
        beam.AddComponent<Thrower>();
        var lastWords = Journal.On(beam);
        host.Step();

        // One step takes it from z = -3 through the Gear and into the wall.
        beam.Transform.Position = new Vector3(0, 1, 2);
        // The wall spans z = 0.95 to 1.45, so the move from -3 to 2 meets Gear and wall in one
        // step. Both must get their Enter, and the matching Exit, although the beam dies in the
        // first call.
        host.Step(2);

        Assert.False(beam.IsAlive);
        Assert.Empty(beamJournal.Calls);
        Assert.Empty(lastWords.Calls);
        Assert.Equal(["Enter Beam", "Exit Beam"], gearJournal.Calls);
        Assert.Equal(["Enter Beam", "Exit Beam"], wallJournal.Calls);
    }

    [Fact]
    public void A_throwing_handler_is_logged_with_its_class_name_and_the_next_handler_still_runs()
    {
        Arena.Box(Engine, "Box", Vector3.Zero, Vector3.One);
        var zone = Arena.Box(Engine, "Zone", new Vector3(0.5f, 0, 0), Vector3.One);
        zone.IsTrigger = true;
        // Added ahead of the journal, so the journal's Enter shows that the exception did not end
        // the dispatch.
        zone.SceneObject.AddComponent<Thrower>();
        var after = Journal.On(zone.SceneObject);

        host.Step();

        Assert.Equal(["Enter Box"], after.Calls);
        Assert.True(host.LogSink.Contains("[Thrower] System.InvalidOperationException: enter"));
    }

    [Fact]
    public void Triggers_ignore_other_triggers_and_colliders_on_their_own_object()
    {
        var zone = Arena.Box(Engine, "Zone", Vector3.Zero, Vector3.One);
        zone.IsTrigger = true;
        var journal = Journal.On(zone.SceneObject);
        var own = zone.SceneObject.AddComponent<SphereCollider>();
        // Spans x = -0.5 to -0.1: inside its own zone but clear of the other one, which starts at
        // 0.2. The other zone therefore has no solid collider to report, and any call would come
        // from a forbidden pair.
        own.Center = new Vector3(-0.3f, 0, 0);
        own.Radius = 0.2f;
        var other = Arena.Box(Engine, "Other zone", new Vector3(0.7f, 0, 0), Vector3.One);
        other.IsTrigger = true;

        host.Step(2);

        Assert.Empty(journal.Calls);
        // Both triggers are registered, so the silence above does not come from a missing trigger.
        Assert.Equal(2, Engine.Physics.TriggerCount);
    }

    private static SceneObject Beam(GameEngine engine, Vector3 position)
    {
        var beam = engine.CreateObject("Beam");
        beam.Transform.Position = position;
        var capsule = beam.AddComponent<CapsuleCollider>();
        // The long axis lies along z, the direction in which the tests move the beam.
        capsule.Direction = CapsuleCollider.Axis.Z;
        capsule.Radius = 0.1f;
        capsule.Height = 1f;
        capsule.IsTrigger = true;
        return beam;
    }

    /// <summary>Writes down every trigger call its object receives, with the fixed step it came in.</summary>
    private sealed class Journal : Component, ITriggerHandler
    {
        public List<string> Calls { get; } = [];

        public List<long> Steps { get; } = [];

        /// <summary>
        /// Adds a new journal on each call, so one object can carry several, placed before and
        /// after other handlers.
        /// </summary>
        public static Journal On(SceneObject o) => o.AddComponent<Journal>();

        public void OnTriggerEnter(Collider other) => Write("Enter", other);

        public void OnTriggerStay(Collider other) => Write("Stay", other);

        public void OnTriggerExit(Collider other) => Write("Exit", other);

        private void Write(string what, Collider other)
        {
            Calls.Add(what + " " + other.Name);
            // Added together with the call, so Steps[i] belongs to Calls[i].
            Steps.Add(Time.FrameCount);
        }
    }

    /// <summary>Moves its object by setting the position every frame, as the game's beams do.</summary>
    private sealed class Flyer : Component
    {
        public Vector3 Velocity { get; set; }

        protected internal override void Tick() => Transform.Position += Velocity * Time.DeltaTime;
    }

    /// <summary>
    /// Implements only Enter, as Thrower does; the interface supplies the other two calls.
    /// </summary>
    private sealed class Vanisher : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => Engine.Destroy(SceneObject);
    }

    private sealed class Thrower : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("enter");
    }
}
