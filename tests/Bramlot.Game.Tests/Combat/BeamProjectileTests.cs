/*
 * Checks how a beam homes, what stops it, how long it lives and whether a reused shot behaves like
 * a fresh one. The constructor puts a beam template into a scene, and the tests shoot from it by
 * two routes: Fire instantiates a new object, which is destroyed when its flight ends, while
 * Launch goes through the template's pool, where a finished shot is retired and waits for reuse.
 * Both call Initialize before a frame runs, so direction, shooter and target are known from the
 * first step. Time passes when a test steps the scene's host, so durations can be checked to about
 * one frame.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;
using Bramlot.Engine.Rendering;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Tests.Gear;
using MovementType = Bramlot.Game.Input.VirtualPad.MovementType;

namespace Bramlot.Game.Tests.Combat;

public sealed class BeamProjectileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so scene, template and pool
    /// start fresh and no retired shot carries over from one case to the next.
    /// </summary>
    private readonly GearScene scene = new();
    private readonly SceneObject template;

    public BeamProjectileTests() => template = BattleScene.AddBeamTemplate(scene.Engine);

    public void Dispose() => scene.Dispose();

    private GameEngine Engine => scene.Engine;

    /// <summary>A shot cloned and aimed the way a Gear fires one, at chest height.</summary>
    private BeamProjectile Fire(Vector3 from, Vector3 direction, GearController? shooter, Transform? target)
    {
        var o = Engine.Instantiate(template, from, Rotation.LookRotation(direction));
        var beam = o.GetComponent<BeamProjectile>()!;
        beam.Initialize(direction, shooter, target);
        return beam;
    }

    /// <summary>A shot taken the way a Gear takes one: from the template's pool when one waits there.</summary>
    private BeamProjectile Launch(Vector3 from, Vector3 direction, GearController? shooter, Transform? target)
    {
        // The returned object may be a reused one, so Initialize has to run on every flight to
        // replace the shooter, target and colour of the flight before.
        var beam = BeamProjectile.Launch(template, from, Rotation.LookRotation(direction)).GetComponent<BeamProjectile>()!;
        beam.Initialize(direction, shooter, target);
        return beam;
    }

    public static TheoryData<float, float, bool, bool> HomingRanges => new()
    {
        // distance from shooter to target, homing strength, still homing after the first frame, bent toward the target
        { 95f, 0f, false, false },
        { 90f, 8f, false, false },
        { 15f, 8f, true, true },
    };

    [Theory]
    [MemberData(nameof(HomingRanges))]
    public void A_player_beam_homes_hard_within_90_m_but_only_while_the_target_is_within_15_m(float distance, float strength, bool homing, bool bends)
    {
        var player = scene.Gear("Player Gear");
        var enemy = scene.Gear("Enemy Gear", new Vector3(0, 0, distance));
        // About 16.7 degrees off the straight line to the enemy, so that homing has a visible turn
        // to make.
        var aside = Vec.Normalize(new Vector3(0.3f, 0f, 1f));

        var beam = Fire(new Vector3(0, 1.2f, 1f), aside, player, enemy.Transform);
        // Read before any frame runs, so this is the strength chosen from the launch distance: 90
        // m still gives the player 8, while 95 m gives 0.
        Assert.Equal(strength, beam.homingStrength);
        scene.Host.Step();

        Assert.Equal(homing, beam.IsHoming);
        // 0.9999 is the cosine of about 0.8 degrees, so a smaller turn than that counts as flying
        // straight.
        Assert.Equal(bends, Vector3.Dot(beam.Direction, aside) < 0.9999f);
        Assert.Equal(new Color(0f, 0f, 1f, 1f), beam.beamColor);
    }

    [Fact]
    public void A_target_that_steps_shakes_off_the_beam_for_good()
    {
        var enemy = scene.Gear("Enemy Gear", new Vector3(0, 0, 10));
        var shooter = scene.Gear("Other Gear", new Vector3(-20, 0, 0));
        // The shot leaves 45 degrees off the target, and its shooter is not the player, which is
        // why the strength below is 5 and not 8.
        var beam = Fire(new Vector3(0, 1f, 0f), Vec.Normalize(new Vector3(1f, 0f, 1f)), shooter, enemy.Transform);
        scene.Host.Step(3);
        Assert.True(beam.IsHoming);
        Assert.Equal(5f, beam.homingStrength);

        enemy.HandleMovementInput(new Vector2(1f, 0f), MovementType.Step);
        scene.Host.Step();
        // Taken one frame after the step begins, when homing must already be off; an exact match
        // 0.3 s later then proves that no further steering took place.
        var heading = beam.Direction;
        scene.Host.StepSeconds(0.3f);

        // The step is over by now, so a beam that merely paused its homing during the step would
        // have picked the target up again.
        Assert.Equal(GearController.MovementState.Idle, enemy.CurrentMovementState);
        Assert.False(beam.IsHoming);
        Assert.Equal(heading, beam.Direction);
    }

    public static TheoryData<string, bool, bool> Contacts => new()
    {
        // what is in the beam's way, the beam stops, the thing is hurt
        { "enemy Gear", true, true },
        { "own shooter", false, false },
        { "Environment wall", true, false },
        { "Default wall", false, false },
        { "Water wall", false, false },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_beam_hurts_and_stops_on_another_gear_stops_on_the_arena_and_passes_through_everything_else(string what, bool stops, bool hurts)
    {
        // The shooter stands in the line of fire at z = 6 for its own case, and otherwise 30 m
        // behind the muzzle, where the beam cannot meet it.
        var shooter = scene.Gear("Player Gear", new Vector3(0, 0, what == "own shooter" ? 6 : -30));
        GearController? victim = null;
        if (what == "enemy Gear")
        {
            victim = scene.Gear("Enemy Gear", new Vector3(0, 0, 6));
        }
        else if (what != "own shooter")
        {
            var wall = Engine.CreateObject("Wall");
            // The first word of the case label is the layer name, so "Environment wall" gives the
            // layer "Environment"; a new wall case needs a label of the same form.
            wall.Layer = Layers.NameToLayer(what.Split(' ')[0]);
            wall.Transform.Position = new Vector3(0, 2, 6);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 0.5f);
        }

        // Collects each HP value reported by the victim, or by the shooter if there is no victim.
        // One hit takes 600 down to 500, so the list [500] also rules out a second hit.
        var hitPoints = new List<float>();
        (victim ?? shooter).OnHPChanged += (current, _) => hitPoints.Add(current);
        var beam = Fire(new Vector3(0, 1.2f, 0), Vector3.UnitZ, shooter, null);
        scene.Host.StepSeconds(1f);

        Assert.Equal(stops, beam.SceneObject.IsDestroyed);
        Assert.Equal(hurts ? [500f] : [], hitPoints);
        if (hurts)
        {
            Assert.Equal(GearController.MovementState.HitStun, victim!.CurrentMovementState);
        }
        else if (!stops)
        {
            // At about 20 m/s the beam covers some 20 m in the second that has passed, so z above
            // 15 means it went through the obstacle at z = 6.
            Assert.True(beam.Transform.Position.Z > 15f);
        }
    }

    /// <summary>
    /// Runs the same contact table on a reused shot, after a first flight chosen to leave as much
    /// old state as possible: strength 8, another direction, a target and a trail far to the side.
    /// </summary>
    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_pooled_beam_on_its_second_flight_hurts_stops_and_passes_like_a_new_one(string what, bool stops, bool hurts)
    {
        var shooter = scene.Gear("Player Gear", new Vector3(0, 0, what == "own shooter" ? 6 : -30));

        // First flight: a hard-homing player shot into an arena wall off to the side, which sends it back.
        var sideWall = Engine.CreateObject("Side wall");
        sideWall.Layer = Layers.NameToLayer("Environment");
        sideWall.Transform.Position = new Vector3(-12, 2, 0);
        sideWall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 4, 10);
        // The wall doubles as the homing target, which is what gives this first flight the
        // strength 8 that the second one must not inherit.
        var first = Launch(new Vector3(0, 1.2f, 0), -Vector3.UnitX, shooter, sideWall.Transform);
        Assert.Equal(8f, first.homingStrength);
        // The near face of the wall is 11.75 m away, about 0.6 s of flight, so a limit of 1 s is
        // enough.
        scene.Host.RunUntil(() => first.IsRetired, 1f, "the first shot to stop on the side wall");
        Assert.False(first.SceneObject.ActiveSelf);
        // A retired shot is inactive and the search leaves it out, though the object still exists
        // and is counted in the template's pool.
        Assert.Empty(Engine.FindObjectsOfType<BeamProjectile>());
        Assert.Equal(1, template.GetComponent<BeamProjectile>()!.PooledCount);

        GearController? victim = null;
        if (what == "enemy Gear")
        {
            victim = scene.Gear("Enemy Gear", new Vector3(0, 0, 6));
        }
        else if (what != "own shooter")
        {
            var wall = Engine.CreateObject("Wall");
            wall.Layer = Layers.NameToLayer(what.Split(' ')[0]);
            wall.Transform.Position = new Vector3(0, 2, 6);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10, 4, 0.5f);
        }

        var hitPoints = new List<float>();
        (victim ?? shooter).OnHPChanged += (current, _) => hitPoints.Add(current);
        var beam = Launch(new Vector3(0, 1.2f, 0), Vector3.UnitZ, shooter, null);
        // The pool held a single shot, so getting the same object back proves reuse; the checks
        // that follow show its state was set anew, with strength back from 8 to 5 and the old
        // target gone.
        Assert.Same(first, beam);
        Assert.False(beam.IsRetired);
        Assert.True(beam.IsHoming);
        Assert.Equal(5f, beam.homingStrength);
        Assert.Null(beam.Target);
        scene.Host.Step();

        // The trail starts again at the new spawn point, not where the first flight ended.
        Assert.All(beam.GetComponent<TrailRenderer>()!.Points.ToArray(), p => Assert.True(p.Position.X > -1f, $"a trail point left at {p.Position}"));
        scene.Host.StepSeconds(1f);

        Assert.Equal(stops, beam.IsRetired);
        // Unlike a shot made by Fire, a pooled one survives its impact, since it has to be
        // available for the next flight.
        Assert.False(beam.SceneObject.IsDestroyed);
        Assert.Equal(hurts ? [500f] : [], hitPoints);
        if (hurts)
        {
            Assert.Equal(GearController.MovementState.HitStun, victim!.CurrentMovementState);
        }
        else if (!stops)
        {
            Assert.True(beam.Transform.Position.Z > 15f);
        }
    }

    [Fact]
    public void A_pooled_beam_that_touches_nothing_goes_back_5_s_after_its_first_frame_on_every_flight_and_then_acts_no_more()
    {
        // Flights for either Gear in turn: the pooled shot takes each shooter's colour, core and trail.
        var enemy = scene.Gear("Enemy Gear");
        var player = scene.Gear("Player Gear", new Vector3(0, 0, -30));
        var flights = new List<float>();
        BeamProjectile? previous = null;
        for (var flight = 0; flight < 3; flight++)
        {
            // Flights 0 and 2 belong to the enemy in red and flight 1 to the player in blue, so
            // each reuse has to change the colour left by the previous one.
            var (shooter, color) = flight % 2 == 0 ? (enemy, new Color(1f, 0f, 0f, 1f)) : (player, new Color(0f, 0f, 1f, 1f));
            var beam = Launch(new Vector3(0, 1.2f, 1f), Vector3.UnitX, shooter, null);
            Assert.True(previous is null || ReferenceEquals(previous, beam), "a later flight takes the shot back from the pool");
            previous = beam;
            scene.Host.Step();
            // Measured after the first frame, because the 5 s of life count from there; 5 s at 20
            // m/s gives the 100 m checked below.
            var start = beam.Transform.Position;
            Assert.Equal(color, beam.GetComponent<Renderer>()!.Material!.Color);
            Assert.Equal(color, beam.GetComponent<TrailRenderer>()!.ColorAt(0f));
            // The tail end has half the colour and no opacity: red (1, 0, 0, 1) fades to (0.5, 0,
            // 0, 0).
            Assert.Equal(new Color(color.R * 0.5f, color.G * 0.5f, color.B * 0.5f, 0f), beam.GetComponent<TrailRenderer>()!.ColorAt(1f));
            flights.Add(scene.Host.RunUntil(() => beam.IsRetired, 6f, "the beam to run out of lifetime"));
            Assert.Equal(100f, beam.Transform.Position.X - start.X, 1f);
        }

        // The tolerance is a hair over one frame, as the end of life can only be noticed on a
        // frame boundary.
        Assert.All(flights, f => Assert.Equal(5f, f, scene.Dt * 1.01f));

        // Back in the pool it neither flies nor hurts a Gear standing where it stopped.
        var stopped = previous!.Transform.Position;
        // Placed on the ground directly under the retired beam, so a shot that still tested for
        // contacts would reach this Gear.
        var bystander = scene.Gear("Bystander Gear", stopped with { Y = 0 });
        var hit = false;
        bystander.OnHPChanged += (_, _) => hit = true;
        scene.Host.StepSeconds(0.5f);
        Assert.False(hit);
        Assert.Equal(stopped, previous.Transform.Position);
    }

    [Fact]
    public void A_beam_that_touches_nothing_flies_straight_for_5_s_about_100_m_leaving_a_fading_trail()
    {
        var shooter = scene.Gear("Enemy Gear");
        var beam = Fire(new Vector3(0, 1.2f, 1f), Vector3.UnitX, shooter, null);
        scene.Host.Step();
        var start = beam.Transform.Position;
        var trail = beam.GetComponent<TrailRenderer>()!;
        Assert.Equal(new Color(1f, 0f, 0f, 1f), beam.beamColor);
        Assert.Equal(0.5f, trail.PointLifetime, 5);
        Assert.Equal(0.2f, trail.StartWidth, 5);
        Assert.Equal(0.02f, trail.EndWidth, 5);
        Assert.Equal(0f, trail.ColorAt(1f).A);
        Assert.Equal(new Vector3(0.1f, 0.1f, 1f), beam.Transform.LocalScale);

        var flown = scene.Host.RunUntil(() => beam.SceneObject.IsDestroyed, 6f, "the beam to expire");
        Assert.Equal(5f, flown, scene.Dt * 1.01f);
        // The position can still be read after the object is destroyed and holds the place where
        // the flight ended.
        Assert.Equal(100f, beam.Transform.Position.X - start.X, 1f);
        Assert.Equal(start.Z, beam.Transform.Position.Z, 4);
    }
}
