using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

/// <summary>
/// A kinematic character: an upright capsule moved only by <see cref="Move"/>, which slides it
/// along whatever solid collider it runs into (every non-trigger collider but its own object's),
/// climbs ledges up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and
/// reports what it touched. It is also a collider: triggers, queries and other movers see its
/// capsule. A disabled mover neither moves nor blocks; disabling it, setting the position and
/// enabling it again teleports it, and so does setting the position between moves.
/// </summary>
/// <remarks>
/// The capsule keeps <see cref="SkinWidth"/> of air between itself and what it rests against,
/// so a mover standing on the ground has its bottom one skin width above it. Its axis is always
/// world up whatever the object's rotation, and its <see cref="Collider.Center"/> turns only
/// with the object's heading (its rotation about world up), never with a tilt; the object's
/// scale sizes it: the radius by the larger of its X and Z scales, the height by its Y scale.
/// </remarks>
public sealed partial class CharacterMover : CapsuleShapedCollider
{
    /// <summary>How far below the capsule the ground is looked for after every move (metres).</summary>
    public const float GroundProbeDistance = 0.01f;

    private const float MinSkinWidth = 0.001f;

    private float skinWidth = 0.08f;
    private float stepOffset = 0.3f;
    private float slopeLimit = 45f;
    private float slopeLimitCos = MathF.Cos(45f * MathF.PI / 180f);
    private List<MoverHit> hits = new(4);
    private List<Collider> nearby = new(8);
    private int deliveryDepth;

    /// <summary>The gap the mover keeps from surfaces, in metres (default 0.08, at least 0.001).</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = float.IsFinite(value) ? MathF.Max(MinSkinWidth, value) : skinWidth;
    }

    /// <summary>The highest ledge a grounded mover walks up onto, in metres (default 0.3).</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = NonNegative(value, stepOffset);
    }

    /// <summary>The steepest slope it walks up, in degrees from level (default 45, within 0-90); steeper ones it slides down.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set
        {
            slopeLimit = float.IsFinite(value) ? Math.Clamp(value, 0f, 90f) : slopeLimit;
            slopeLimitCos = MathF.Cos(slopeLimit * MathF.PI / 180f);
        }
    }

    /// <summary>True when the mover stood on walkable ground after its most recent move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Which sides of the capsule touched something during the most recent move.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>How far the most recent move actually took the mover.</summary>
    public Vector3 LastDisplacement { get; private set; }

    private protected override bool CanBeTrigger => false;

    /// <summary>
    /// Moves by <paramref name="delta"/> (world metres) with collision, then looks for ground
    /// below, and tells the <see cref="IMoverHitHandler"/> components of its object about every
    /// collider it touched. A zero move only looks for ground. A delta with a NaN or infinite
    /// component is refused with a warning; a disabled mover does nothing.
    /// </summary>
    /// <returns>The sides that touched something (also kept in <see cref="CollisionFlags"/>).</returns>
    public CollisionFlags Move(Vector3 delta)
    {
        var world = World;
        if (world is null)
        {
            return CollisionFlags.None;
        }

        var start = Transform.Position;
        if (!PhysicsWorld.IsFinite(delta) || !PhysicsWorld.IsFinite(start))
        {
            Engine.Log.Warning(nameof(CharacterMover), $"'{Name}' was asked to move by {delta} from {start}; a move must be finite, so it stays where it is.");
            return CollisionFlags.None;
        }

        world.AutoSync();
        world.Sync(this);
        hits.Clear();
        var offset = RunMove(world, delta, out var flags, out var grounded);
        var displacement = offset.ToVector3();
        if (displacement != Vector3.Zero)
        {
            Transform.Position = start + displacement;
            world.Sync(this);
        }

        LastDisplacement = displacement;
        IsGrounded = grounded;
        CollisionFlags = flags;
        DeliverHits(world);
        return flags;
    }

    /// <summary>A clone gets its own scratch lists.</summary>
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        hits = new List<MoverHit>(4);
        nearby = new List<Collider>(8);
        deliveryDepth = 0;
    }

    private protected override ConvexShape ComputeShape(Transform transform)
    {
        var scale = Vector3.Abs(transform.LossyScale);
        var c = transform.Position + Vector3.Transform(Center * scale, Heading(transform.Rotation));
        return ScaledCapsule(c, Vector3.UnitY, scale.Y, MathF.Max(scale.X, scale.Z));
    }

    // The part of a rotation that turns about world up. A character that tips over (a fall, a
    // knockdown) keeps its capsule upright and its centre where it was; only a turn moves an
    // off-axis centre round with it. An object turned upside down has no heading: identity.
    private static Quaternion Heading(Quaternion rotation)
    {
        var lengthSquared = (rotation.Y * rotation.Y) + (rotation.W * rotation.W);
        if (lengthSquared < 1e-10f)
        {
            return Quaternion.Identity;
        }

        var inverse = 1f / MathF.Sqrt(lengthSquared);
        return new Quaternion(0f, rotation.Y * inverse, 0f, rotation.W * inverse);
    }

    // After the move, so that handlers see the final position and flags. A move made from inside
    // a handler still moves and collides, but its own touches are not told, so that two handlers
    // pushing each other's movers cannot call each other without end.
    private void DeliverHits(PhysicsWorld world)
    {
        if (hits.Count == 0 || deliveryDepth > 0)
        {
            return;
        }

        if (!PhysicsWorld.HasMoverHitHandler(SceneObject))
        {
            hits.Clear();
            return;
        }

        // The touches change hands rather than being copied: a move made by a handler fills a
        // fresh list, which stays this mover's afterwards.
        var pending = hits;
        hits = world.RentHitList();
        var components = world.RentComponentList();
        deliveryDepth++;
        try
        {
            var owner = SceneObject;
            foreach (var hit in pending)
            {
                if (owner.IsDestroyed)
                {
                    return;
                }

                // One handler (the usual case) is told directly; several go through a snapshot,
                // taken afresh for every touch as handlers may add or remove components.
                var sole = PhysicsWorld.SoleHandler(owner, triggers: false, out var count);
                if (count == 1)
                {
                    Tell(sole!, hit);
                    continue;
                }

                components.Clear();
                components.AddRange(owner.ComponentList);
                foreach (var c in components)
                {
                    if (owner.IsDestroyed)
                    {
                        return;
                    }

                    Tell(c, hit);
                }
            }
        }
        finally
        {
            deliveryDepth--;
            world.ReturnComponentList(components);
            world.ReturnHitList(pending);
        }
    }

    private void Tell(Component c, in MoverHit hit)
    {
        if (c.IsDestroyed || c is not IMoverHitHandler handler)
        {
            return;
        }

        try
        {
            handler.OnMoverHit(hit);
        }
        catch (Exception e)
        {
            Engine.Log.Exception(c.TypeInfo.Name, e);
        }
    }
}
