using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

/// <summary>
/// The colliders of one engine, the broad phase over them, the trigger contacts found after
/// every fixed step, and the ray and sphere queries (see the partial files). Reached as
/// <see cref="GameEngine.Physics"/>; colliders join it when enabled and leave when disabled.
/// </summary>
/// <remarks>
/// Colliders follow their transforms: before every query, move and step the world picks up
/// transforms that changed since it last looked (<see cref="AutoSyncTransforms"/>); a transform
/// tells the world when it changes, so the colliders that stood still cost nothing. There are no
/// rigid bodies; what moves with collision is a <see cref="CharacterMover"/>.
/// </remarks>
public sealed partial class PhysicsWorld
{
    /// <summary>The layers queries see by default: all but "Ignore Raycast".</summary>
    public const int DefaultQueryMask = ~(1 << Layers.IgnoreRaycast);

    private readonly GameEngine engine;
    private readonly AabbTree tree = new();
    private readonly List<Collider> colliders = [];
    private readonly List<Collider> triggers = [];
    private readonly List<Collider> candidates = [];
    private List<Collider> pendingSync = [];
    private List<Collider> syncing = [];
    private readonly Stack<List<Component>> componentLists = new();
    private readonly Stack<List<MoverHit>> hitLists = new();
    private int nextId = 1;

    internal PhysicsWorld(GameEngine engine) => this.engine = engine;

    /// <summary>
    /// When true (the default) every query and move first picks up colliders whose transforms
    /// changed. When false, only fixed steps, moves of a mover (for that mover) and
    /// <see cref="SyncTransforms"/> do, which saves a pass over the colliders per query.
    /// </summary>
    public bool AutoSyncTransforms { get; set; } = true;

    /// <summary>Number of colliders in the world.</summary>
    public int ColliderCount => colliders.Count;

    /// <summary>Number of trigger colliders in the world.</summary>
    public int TriggerCount => triggers.Count;

    /// <summary>Number of trigger contacts currently open (entered and not yet exited).</summary>
    public int ContactCount => pairs.Count;

    internal GameEngine Engine => engine;

    internal AabbTree Tree => tree;

    /// <summary>Brings every collider up to its transform now.</summary>
    public void SyncTransforms()
    {
        if (pendingSync.Count == 0)
        {
            return;
        }

        // Only the colliders whose transforms changed can have moved. They are brought up in the
        // order of the world's list, as a walk over every collider would: the broad phase's tree
        // comes out the same, and with it the order queries find things in.
        (pendingSync, syncing) = (syncing, pendingSync);
        SortBy(syncing, static c => c.WorldIndex);
        for (var i = 0; i < syncing.Count; i++)
        {
            var c = syncing[i];
            c.SyncPending = false;
            if (c.World == this)
            {
                Sync(c);
            }
        }

        syncing.Clear();
    }

    /// <summary>Puts <paramref name="c"/> on the list of colliders to bring up to their transforms at the next sync.</summary>
    internal void QueueSync(Collider c)
    {
        if (!c.SyncPending)
        {
            c.SyncPending = true;
            pendingSync.Add(c);
        }
    }

    internal void Register(Collider c)
    {
        if (c.World is not null || c.IsDestroyed)
        {
            return;
        }

        c.World = this;
        c.Id = nextId++;
        c.HasStepState = false;
        c.WorldIndex = colliders.Count;
        colliders.Add(c);
        (c.Transform.WorldColliders ??= new List<Collider>(2)).Add(c);
        if (c.IsTrigger)
        {
            AddTrigger(c);
        }

        c.Refresh();
        UpdateProxy(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this)
        {
            return;
        }

        EndContactsOf(c);
        if (c.TriggerIndex >= 0)
        {
            RemoveTrigger(c);
        }

        var last = colliders[^1];
        colliders[c.WorldIndex] = last;
        last.WorldIndex = c.WorldIndex;
        colliders.RemoveAt(colliders.Count - 1);
        c.WorldIndex = -1;

        // The list stays with the transform: a pooled object switched off and on again reuses it.
        c.Transform.WorldColliders?.Remove(c);

        if (c.ProxyId >= 0)
        {
            tree.DestroyProxy(c.ProxyId);
            c.ProxyId = -1;
        }

        c.World = null;
    }

    internal void OnTriggerFlagChanged(Collider c)
    {
        // The contacts of a collider that turns into a trigger (or back) end; new ones follow.
        EndContactsOf(c);
        if (c.IsTrigger && c.TriggerIndex < 0)
        {
            AddTrigger(c);
        }
        else if (!c.IsTrigger && c.TriggerIndex >= 0)
        {
            RemoveTrigger(c);
        }
    }

    /// <summary>Refreshes one collider's shape and its leaf in the broad phase.</summary>
    internal void Sync(Collider c)
    {
        if (c.Refresh())
        {
            UpdateProxy(c);
        }
    }

    /// <summary>The sync that queries and moves make first.</summary>
    internal void AutoSync()
    {
        if (AutoSyncTransforms)
        {
            SyncTransforms();
        }
    }

    /// <summary>Appends the colliders whose broad-phase boxes overlap <paramref name="box"/>.</summary>
    internal void QueryBox(in Aabb box, List<Collider> results) => tree.Query(box, results);

    /// <summary>True when any component of the object, destroyed or not, takes a mover's hits.</summary>
    internal static bool HasMoverHitHandler(SceneObject o)
    {
        var list = o.ComponentList;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].TypeInfo.IsMoverHitHandler)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The object's one component that takes trigger contacts (<paramref name="triggers"/>) or a
    /// mover's hits, destroyed or not, with the count of such components (0, 1, or 2 for two or
    /// more). When there is one, it can be told directly: there are no later components for a
    /// snapshot to protect.
    /// </summary>
    internal static Component? SoleHandler(SceneObject o, bool triggers, out int count)
    {
        var list = o.ComponentList;
        Component? found = null;
        count = 0;
        for (var i = 0; i < list.Count; i++)
        {
            var info = list[i].TypeInfo;
            if (triggers ? info.IsTriggerHandler : info.IsMoverHitHandler)
            {
                if (found is not null)
                {
                    count = 2;
                    return null;
                }

                found = list[i];
                count = 1;
            }
        }

        return found;
    }

    internal List<Component> RentComponentList() => componentLists.Count > 0 ? componentLists.Pop() : [];

    internal void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        componentLists.Push(list);
    }

    internal List<MoverHit> RentHitList() => hitLists.Count > 0 ? hitLists.Pop() : [];

    internal void ReturnHitList(List<MoverHit> list)
    {
        list.Clear();
        hitLists.Push(list);
    }

    private void UpdateProxy(Collider c)
    {
        var bounds = c.Bounds;
        if (!bounds.IsFinite)
        {
            // A NaN or infinite transform: the collider leaves the broad phase until it is finite
            // again, so that one broken object cannot poison the tree for everyone.
            if (c.ProxyId >= 0)
            {
                tree.DestroyProxy(c.ProxyId);
                c.ProxyId = -1;
                engine.Log.Warning(c.GetType().Name, $"'{c.Name}' has a position, rotation or scale that is not finite; it is ignored by physics until it is.");
            }

            return;
        }

        // The leaf also covers where the collider was at the last step, so a trigger sweeping
        // past it finds it even when both moved.
        var box = c.HasStepState && c.StepBounds.IsFinite ? Aabb.Union(bounds, c.StepBounds) : bounds;
        if (c.ProxyId < 0)
        {
            c.ProxyId = tree.CreateProxy(box, c);
        }
        else
        {
            tree.MoveProxy(c.ProxyId, box, IsFinite(c.LastMove) ? c.LastMove : Vector3.Zero);
        }
    }

    private void AddTrigger(Collider c)
    {
        c.TriggerIndex = triggers.Count;
        triggers.Add(c);
    }

    private void RemoveTrigger(Collider c)
    {
        var last = triggers[^1];
        triggers[c.TriggerIndex] = last;
        last.TriggerIndex = c.TriggerIndex;
        triggers.RemoveAt(triggers.Count - 1);
        c.TriggerIndex = -1;
    }
}
