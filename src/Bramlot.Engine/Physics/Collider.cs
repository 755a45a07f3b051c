using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

/// <summary>
/// A shape on a scene object that physics queries, triggers and character movers see. It
/// follows its object's world position, rotation and scale, sits on its object's layer, and is
/// in the engine's <see cref="PhysicsWorld"/> exactly while it is enabled on an active object.
/// A trigger collider blocks nothing: it reports what enters, stays in and leaves it to the
/// <see cref="ITriggerHandler"/> components of both objects, after every fixed step.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;
    private Matrix4x4 cachedMatrix;
    private long cachedVersion = -1;
    private bool shapeDirty = true;
    private ConvexShape shape;

    private protected Collider()
    {
    }

    /// <summary>The centre of the shape in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            MarkShapeDirty();
        }
    }

    /// <summary>
    /// True for a trigger: it blocks no mover and ray casts skip it unless asked to include
    /// triggers; it reports enter, stay and exit instead.
    /// </summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value)
            {
                return;
            }

            if (value && !CanBeTrigger)
            {
                Engine.Log.Warning(GetType().Name, "A character mover cannot be a trigger; the flag stays off.");
                return;
            }

            isTrigger = value;
            World?.OnTriggerFlagChanged(this);
        }
    }

    /// <summary>The surface material, or null for none. Carried as data: the mover does not read it.</summary>
    public PhysicsMaterial? Material { get; set; }

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>The shape's centre in world space.</summary>
    public Vector3 WorldCenter
    {
        get
        {
            EnsureCurrent();
            return Shape.Center.ToVector3();
        }
    }

    /// <summary>True while the collider is registered with its engine's physics world.</summary>
    public bool IsInWorld => World is not null;

    internal PhysicsWorld? World { get; set; }

    /// <summary>Unique per registration, so that trigger pairs are told apart.</summary>
    internal int Id { get; set; }

    internal int ProxyId { get; set; } = -1;

    internal int WorldIndex { get; set; } = -1;

    internal int TriggerIndex { get; set; } = -1;

    /// <summary>The world shape as of the last refresh.</summary>
    internal ref readonly ConvexShape Shape => ref shape;

    /// <summary>The world box around <see cref="Shape"/>.</summary>
    internal Aabb Bounds { get; private set; }

    /// <summary>The shape's centre and box at the last fixed step, for the sweeps of triggers.</summary>
    internal Vector3 StepCenter { get; set; }

    internal Aabb StepBounds { get; set; }

    internal bool HasStepState { get; set; }

    /// <summary>How far the shape's box moved at its last refresh; the broad phase looks ahead by it.</summary>
    internal Vector3 LastMove { get; private set; }

    /// <summary>True while the collider waits in its world's list of colliders to bring up to their transforms.</summary>
    internal bool SyncPending { get; set; }

    private protected virtual bool CanBeTrigger => true;

    /// <summary>
    /// The point of the collider's surface nearest to <paramref name="position"/>; a position
    /// inside the collider is returned as it is.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        EnsureCurrent();
        var shape = Shape;
        var p = new Double3(position);
        var core = shape.ClosestCorePoint(p);
        var offset = p - core;
        var distance = offset.Length;
        if (distance <= shape.Radius)
        {
            return position;
        }

        return (core + (offset * (shape.Radius / distance))).ToVector3();
    }

    /// <summary>Registers the collider with the physics world of its engine.</summary>
    protected internal sealed override void OnEnable() => Engine.Physics.Register(this);

    /// <summary>Leaves the physics world; triggers it was in report its exit at the next step.</summary>
    protected internal sealed override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>Leaves the physics world if it has not already.</summary>
    protected internal sealed override void OnDestroy() => Engine.Physics.Unregister(this);

    /// <summary>A clone starts outside any world, with its own cached shape.</summary>
    protected internal override void OnCloned(Component original)
    {
        World = null;
        ProxyId = -1;
        WorldIndex = -1;
        TriggerIndex = -1;
        HasStepState = false;
        SyncPending = false;
        shapeDirty = true;
    }

    /// <summary>The world shape for the object's current transform.</summary>
    private protected abstract ConvexShape ComputeShape(Transform transform);

    /// <summary>Call when a setting of the shape changed.</summary>
    private protected void MarkShapeDirty()
    {
        shapeDirty = true;
        World?.Sync(this);
    }

    /// <summary>The transform or one of its ancestors changed: the world looks at this collider at its next sync.</summary>
    internal void TransformChanged() => World?.QueueSync(this);

    /// <summary>Brings the world shape (and, in a world, the broad phase) up to the transform.</summary>
    private protected void EnsureCurrent()
    {
        if (World is not null)
        {
            World.Sync(this);
        }
        else
        {
            Refresh();
        }
    }

    /// <summary>
    /// Recomputes the world shape when the transform or a setting changed; true when it did. Only
    /// the world calls it for a registered collider, so that the broad phase follows.
    /// </summary>
    internal bool Refresh()
    {
        // A clean world cache that has not been recomputed since the last look still holds the
        // matrix seen then: no need to build and compare it (most colliders stand still).
        var transform = Transform;
        if (!shapeDirty && transform.IsWorldCurrent && transform.WorldVersion == cachedVersion)
        {
            return false;
        }

        var matrix = transform.LocalToWorldMatrix;
        cachedVersion = transform.WorldVersion;
        if (!shapeDirty && matrix == cachedMatrix)
        {
            return false;
        }

        cachedMatrix = matrix;
        shapeDirty = false;
        var before = Bounds.Center;
        shape = ComputeShape(Transform);
        Bounds = shape.Bounds();
        LastMove = Bounds.Center - before;
        return true;
    }

    /// <summary>The largest absolute component of a scale.</summary>
    private protected static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>A finite, non-negative size or the fallback.</summary>
    private protected static float NonNegative(float value, float fallback = 0f) => float.IsFinite(value) ? MathF.Max(0f, value) : fallback;
}
