using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bramlot.Engine.Core;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Physics;

namespace Bramlot.Bench;

/// <summary>
/// Physics in the battle arena: a ground, 6 walls, 2 Gears walking on their movers and 50 beams
/// flying as triggers (59 colliders), and the same arena filled up to 500 colliders with
/// scattered boxes, spheres and capsules. Measures one fixed step (the movers' moves, the beams'
/// flight and the trigger contacts, told to handlers) and single queries. The steady state
/// should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const int RayCount = 64;

    private readonly Vector3[] rayOrigins = new Vector3[RayCount];
    private readonly Vector3[] rayDirections = new Vector3[RayCount];
    private readonly List<RaycastHit> hits = [];
    private readonly List<Collider> overlaps = [];
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private CharacterMover mover = null!;
    private int next;

    /// <summary>Colliders in the scene: 59 is the arena as the battle has it.</summary>
    [Params(59, 500)]
    public int Colliders { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(Time.FixedStep);
        var engine = host.Engine;
        physics = engine.Physics;

        var ground = engine.CreateObject("GroundPlane");
        ground.Layer = Layers.Environment;
        ground.Transform.LocalScale = new Vector3(20, 1, 20);
        ground.AddComponent<PlaneCollider>();
        Wall(engine, new Vector3(0, 50, 100), new Vector3(201, 100, 1));
        Wall(engine, new Vector3(0, 50, -100), new Vector3(201, 100, 1));
        Wall(engine, new Vector3(100, 50, 0), new Vector3(1, 100, 200));
        Wall(engine, new Vector3(-100, 50, 0), new Vector3(1, 100, 200));
        Wall(engine, new Vector3(20, 5, 10), new Vector3(4, 10, 4));
        Wall(engine, new Vector3(-20, 5, -10), new Vector3(4, 10, 4));

        for (var i = 0; i < 2; i++)
        {
            var gear = engine.CreateObject(i == 0 ? "Player Gear" : "Enemy Gear");
            gear.Transform.Position = new Vector3(i == 0 ? -10 : 10, 0, 0);
            var m = gear.AddComponent<CharacterMover>();
            m.Center = new Vector3(0, 1, 0);
            gear.AddComponent<Walker>().Phase = i * 3f;
            mover ??= m;
        }

        for (var i = 0; i < 50; i++)
        {
            var beam = engine.CreateObject("Beam " + i);
            var capsule = beam.AddComponent<CapsuleCollider>();
            capsule.Direction = CapsuleCollider.Axis.Z;
            capsule.Radius = 0.1f;
            capsule.Height = 1f;
            capsule.IsTrigger = true;
            beam.AddComponent<Flyer>().Seed = i;
            beam.AddComponent<ContactCounter>();
        }

        var random = new Random(3);
        for (var i = physics.ColliderCount; i < Colliders; i++)
        {
            var prop = engine.CreateObject("Prop " + i);
            prop.Transform.Position = new Vector3((float)(random.NextDouble() * 180) - 90, (float)random.NextDouble() * 3, (float)(random.NextDouble() * 180) - 90);
            switch (i % 3)
            {
                case 0:
                    prop.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
                    break;
                case 1:
                    prop.AddComponent<SphereCollider>();
                    break;
                default:
                    prop.AddComponent<CapsuleCollider>();
                    break;
            }
        }

        for (var i = 0; i < RayCount; i++)
        {
            rayOrigins[i] = new Vector3((float)(random.NextDouble() * 160) - 80, 1 + (float)random.NextDouble(), (float)(random.NextDouble() * 160) - 80);
            var angle = random.NextDouble() * Math.PI * 2;
            rayDirections[i] = new Vector3((float)Math.Cos(angle), -0.05f, (float)Math.Sin(angle));
        }

        // Warm up: every list, pool and dictionary reaches its working size.
        host.Step(500);
        for (var i = 0; i < RayCount * 4; i++)
        {
            Raycast();
            RaycastAll();
            OverlapSphere();
            MoverMove();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A frame holding exactly one fixed step: the Gears' moves, the beams' flight, trigger detection.</summary>
    [Benchmark]
    public void FixedStep() => host.Engine.Tick(Time.FixedStep);

    [Benchmark]
    public bool Raycast()
    {
        var i = next++ & (RayCount - 1);
        return physics.Raycast(rayOrigins[i], rayDirections[i], out _, 150f);
    }

    [Benchmark]
    public int RaycastAll()
    {
        var i = next++ & (RayCount - 1);
        return physics.RaycastAll(rayOrigins[i], rayDirections[i], hits, 150f);
    }

    /// <summary>The Gears' separation check: every collider within 4 m.</summary>
    [Benchmark]
    public int OverlapSphere()
    {
        var i = next++ & (RayCount - 1);
        return physics.OverlapSphere(rayOrigins[i], 4f, overlaps);
    }

    /// <summary>One walking move of a Gear standing on the ground.</summary>
    [Benchmark]
    public CollisionFlags MoverMove()
    {
        var i = next++ & (RayCount - 1);
        return mover.Move(rayDirections[i] * 0.1f);
    }

    private static void Wall(GameEngine engine, Vector3 center, Vector3 size)
    {
        var wall = engine.CreateObject("Wall");
        wall.Layer = Layers.Environment;
        wall.Transform.Position = center;
        wall.AddComponent<BoxCollider>().Size = size;
    }

    /// <summary>Walks in a slow circle under gravity, as a Gear does: two moves per step.</summary>
    private sealed class Walker : Component
    {
        private float vertical;

        public float Phase { get; set; }

        protected internal override void FixedTick()
        {
            var mover = GetComponent<CharacterMover>()!;
            var t = Time.Now + Phase;
            var dt = Time.DeltaTime;
            mover.Move(new Vector3(MathF.Cos(t * 0.3f), 0, MathF.Sin(t * 0.3f)) * (5f * dt));
            vertical = mover.IsGrounded ? 0f : MathF.Max(vertical - (40f * dt), -30f);
            if (vertical != 0f)
            {
                mover.Move(new Vector3(0, vertical * dt, 0));
            }
        }
    }

    /// <summary>Flies back and forth across the arena at 60 m/s by setting its position, as beams do.</summary>
    private sealed class Flyer : Component
    {
        public int Seed { get; set; }

        protected internal override void FixedTick()
        {
            var t = Time.Now + (Seed * 0.37f);
            var lane = ((Seed % 10) * 18f) - 81f;
            var z = (MathF.Abs(((t * 60f) % 360f) - 180f)) - 90f;
            Transform.Position = Seed % 2 == 0 ? new Vector3(lane, 1f, z) : new Vector3(z, 1.5f, lane);
        }
    }

    private sealed class ContactCounter : Component, ITriggerHandler
    {
        public int Contacts { get; private set; }

        public void OnTriggerEnter(Collider other) => Contacts++;

        public void OnTriggerStay(Collider other) => Contacts++;
    }
}
