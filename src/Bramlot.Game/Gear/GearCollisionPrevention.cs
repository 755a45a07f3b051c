/*
 * Pushes Gears apart along the ground in three ways: when this Gear's mover runs into another
 * Gear, when a fixed tick finds one closer than separationDistance, and when one stands in the
 * trigger above its head. Start builds that trigger as a child object, whose TopTrigger passes
 * contacts back to PushOffTop. All three take their direction from Flat and move through
 * MoveIfPresent. Each fixed tick also puts a Gear found below minGroundHeight back at height 1.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Physics;

namespace Bramlot.Game.Gear;

/// <summary>
/// Keeps two Gears from overlapping or standing on each other, and lifts a Gear that sank
/// below the floor. Every Gear gets one at set-up if the scene gave it none.
/// </summary>
public sealed class GearCollisionPrevention : Component, IMoverHitHandler
{
    /// <summary>
    /// Works as a speed for mover hits and the head trigger; the distance check scales it by half
    /// the missing distance.
    /// </summary>
    public float pushForce = 10f;
    public float separationDistance = 2f;
    public bool enableDebugLog;
    public float minGroundHeight = -5f;

    private readonly List<Collider> nearby = new(8);
    private GearController? gearController;
    private CharacterMover? mover;
    private SceneObject? topCollider;

    /// <summary>The trigger above the Gear's head that pushes off a Gear standing on it; created at set-up.</summary>
    public SceneObject? TopCollider => topCollider;

    /// <summary>This Gear's mover ran into something; another Gear is pushed apart from it.</summary>
    public void OnMoverHit(in MoverHit hit)
    {
        var other = hit.Collider.SceneObject;
        if (other == SceneObject || other.GetComponent<GearController>() is null)
        {
            return;
        }

        // d points from the other Gear to this one, so this Gear moves along it and the other
        // against it. With pushForce 10 and a 0.02 s frame, each moves by up to 0.2.
        var d = Flat(Transform.Position - other.Transform.Position);
        var step = pushForce * Time.DeltaTime;
        MoveIfPresent(mover, d * step);
        MoveIfPresent(other.GetComponent<CharacterMover>(), -d * step);
        if (enableDebugLog)
        {
            Log.Debug(nameof(GearCollisionPrevention), "Pushing gears apart: " + Name + " <-> " + other.Name);
        }
    }

    protected override void Start()
    {
        gearController = GetComponent<GearController>();
        mover = GetComponent<CharacterMover>();
        topCollider = Engine.CreateObject("TopCollider", Transform);
        topCollider.Layer = SceneObject.Layer;
        topCollider.AddComponent<TopTrigger>().owner = this;
        // Without a mover there is no size to build from; the child then gets no collider here.
        if (mover is null)
        {
            return;
        }

        var h = mover.Height;
        var r = mover.Radius;
        var c = mover.Center;
        // Centres the trigger half a radius above the mover's top: centre 2, height 4 and radius 1
        // give 2 + 2 + 0.5 = 4.5.
        topCollider.Transform.LocalPosition = new Vector3(c.X, c.Y + (h / 2f) + (r / 2f), c.Z);
        var capsule = topCollider.AddComponent<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Radius = 1.2f * r;
        capsule.Height = 2f * r;
        if (enableDebugLog)
        {
            Log.Info(nameof(GearCollisionPrevention), $"Top collider created at position: {topCollider.Transform.Position}");
        }
    }

    protected override void FixedTick()
    {
        SeparateFromNearbyGears();
        LiftAboveFloor();
    }

    private static Vector3 Flat(Vector3 v)
    {
        // Normalizes before dropping Y, so a sloping offset gives a result shorter than 1 and a
        // weaker push: (0, 3, 4) becomes (0, 0, 0.8).
        var n = Vec.Normalize(v);
        return new Vector3(n.X, 0f, n.Z);
    }

    private static void MoveIfPresent(CharacterMover? m, Vector3 delta)
    {
        if (m is not null && m.IsActiveAndEnabled)
        {
            m.Move(delta);
        }
    }

    private void SeparateFromNearbyGears()
    {
        var position = Transform.Position;
        Engine.Physics.OverlapSphere(position, 2f * separationDistance, nearby);
        foreach (var collider in nearby)
        {
            var other = collider.SceneObject;
            if (other == SceneObject || other.IsDestroyed || other.GetComponent<GearController>() is null)
            {
                continue;
            }

            var a = Vector3.Distance(position, other.Transform.Position);
            // Nearly coincident Gears give no dependable direction, and beyond separationDistance
            // the factor below would turn negative and draw them together.
            if (a <= 0.01f || a >= separationDistance)
            {
                continue;
            }

            var d = Flat(other.Transform.Position - position);
            // At distance 1 of 2, 0.5 * 0.02 * 10 moves each Gear by 0.1 when they stand level.
            var push = d * ((separationDistance - a) / 2f) * Time.FixedDeltaTime * pushForce;
            MoveIfPresent(mover, -push);
            MoveIfPresent(other.GetComponent<CharacterMover>(), push);
            // This Gear may have moved, so the next neighbour is measured from where it now
            // stands.
            position = Transform.Position;
            if (enableDebugLog)
            {
                Log.Debug(nameof(GearCollisionPrevention), $"Separating gears: {Name} <-> {other.Name}, Distance: {a:F2}");
            }
        }

        nearby.Clear();
    }

    private void LiftAboveFloor()
    {
        var p = Transform.Position;
        if (p.Y >= minGroundHeight)
        {
            return;
        }

        // The mover is off while the position is written directly, then gets its earlier state
        // back, so one that was already disabled is not switched on.
        var wasEnabled = mover is not null && mover.Enabled;
        if (mover is not null)
        {
            mover.Enabled = false;
        }

        Transform.Position = new Vector3(p.X, 1f, p.Z);
        if (mover is not null)
        {
            mover.Enabled = wasEnabled;
        }

        if (enableDebugLog)
        {
            Log.Debug(nameof(GearCollisionPrevention), Name + " fell below ground, repositioning to safe height");
        }
    }

    // A Gear standing higher than this one's middle inside the trigger above its head is
    // pushed off sideways.
    private void PushOffTop(Collider other)
    {
        var o = other.SceneObject;
        if (o == SceneObject || mover is null || o.GetComponent<GearController>() is null)
        {
            return;
        }

        if (o.Transform.Position.Y <= Transform.Position.Y + (mover.Height / 2f))
        {
            return;
        }

        // Only the Gear on top is moved; this one holds its place.
        var d = Flat(o.Transform.Position - Transform.Position);
        MoveIfPresent(o.GetComponent<CharacterMover>(), d * pushForce * Time.DeltaTime);
        if (enableDebugLog)
        {
            Log.Debug(nameof(GearCollisionPrevention), "Pushing gear away from top: " + o.Name);
        }
    }

    // Trigger contacts are told to the trigger's own object, the child; this hands them up.
    private sealed class TopTrigger : Component, ITriggerHandler
    {
        public GearCollisionPrevention? owner;

        public void OnTriggerStay(Collider other)
        {
            if (owner is not null && owner.IsAlive)
            {
                owner.PushOffTop(other);
            }
        }
    }
}
