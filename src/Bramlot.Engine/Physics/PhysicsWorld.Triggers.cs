using Bramlot.Engine.Core;

namespace Bramlot.Engine.Physics;

// Trigger contacts: found after every fixed step by sweeping each trigger over the way it moved
// (relative to the other collider) since the step before, then told to both objects.
public sealed partial class PhysicsWorld
{
    private readonly Dictionary<long, int> pairIndex = [];
    private readonly List<TriggerPair> pairs = [];
    private readonly List<TriggerEvent> events = [];
    private readonly List<TriggerEvent> pendingExits = [];
    private int stepStamp;
    private bool dispatching;

    private enum TriggerEventKind
    {
        Enter,
        Stay,
        Exit,
    }

    /// <summary>
    /// Finds the trigger contacts of this fixed step and tells them: first the exits of colliders
    /// that left the world since the last step, then enters and stays, then the exits of contacts
    /// that ended. The engine calls it after every fixed step.
    /// </summary>
    internal void Step()
    {
        SyncTransforms();
        stepStamp++;
        events.Clear();
        events.AddRange(pendingExits);
        pendingExits.Clear();

        foreach (var trigger in triggers)
        {
            FindContacts(trigger);
        }

        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            var pair = pairs[i];
            if (pair.LastSeen != stepStamp)
            {
                events.Add(new TriggerEvent(pair.Trigger, pair.Other, TriggerEventKind.Exit));
                RemovePairAt(i);
            }
        }

        // Where everything stands now is where the next step's sweeps start.
        foreach (var c in colliders)
        {
            c.StepCenter = c.Shape.Center.ToVector3();
            c.StepBounds = c.Bounds;
            c.HasStepState = true;
        }

        Dispatch();
    }

    private void FindContacts(Collider trigger)
    {
        if (trigger.ProxyId < 0)
        {
            return;
        }

        ref readonly var shape = ref trigger.Shape;
        var moved = trigger.HasStepState ? shape.Center.ToVector3() - trigger.StepCenter : default;
        var box = trigger.HasStepState ? Aabb.Union(trigger.Bounds, trigger.StepBounds) : trigger.Bounds;
        candidates.Clear();
        tree.Query(box, candidates);
        foreach (var other in candidates)
        {
            if (other.IsTrigger || other.SceneObject == trigger.SceneObject || !other.Bounds.IsFinite)
            {
                continue;
            }

            var otherMoved = other.HasStepState ? other.Shape.Center.ToVector3() - other.StepCenter : default;
            var relativeMove = moved - otherMoved;
            var swept = Aabb.Union(trigger.Bounds, trigger.Bounds.Translated(-relativeMove)).Expanded(1e-3f);
            if (!swept.Overlaps(other.Bounds))
            {
                continue;
            }

            var relative = new Double3(relativeMove);
            var touching = relative.LengthSquared < 1e-12
                ? Gjk.Overlaps(shape, other.Shape)
                : Gjk.Cast(shape.Translated(-relative), relative, other.Shape, out _);
            if (touching)
            {
                MarkTouching(trigger, other);
            }
        }
    }

    private void MarkTouching(Collider trigger, Collider other)
    {
        var key = ((long)trigger.Id << 32) | (uint)other.Id;
        if (pairIndex.TryGetValue(key, out var index))
        {
            var pair = pairs[index];
            if (pair.LastSeen == stepStamp)
            {
                return;
            }

            pairs[index] = pair with { LastSeen = stepStamp };
            events.Add(new TriggerEvent(trigger, other, TriggerEventKind.Stay));
            return;
        }

        pairIndex.Add(key, pairs.Count);
        pairs.Add(new TriggerPair(trigger, other, key, stepStamp));
        events.Add(new TriggerEvent(trigger, other, TriggerEventKind.Enter));
    }

    // A collider leaving the world ends its contacts; they are told at the next step, so that a
    // handler never runs inside another component's OnDisable or OnDestroy.
    private void EndContactsOf(Collider c)
    {
        for (var i = pairs.Count - 1; i >= 0; i--)
        {
            var pair = pairs[i];
            if (pair.Trigger == c || pair.Other == c)
            {
                pendingExits.Add(new TriggerEvent(pair.Trigger, pair.Other, TriggerEventKind.Exit));
                RemovePairAt(i);
            }
        }
    }

    private void RemovePairAt(int index)
    {
        var removed = pairs[index];
        pairIndex.Remove(removed.Key);
        var lastIndex = pairs.Count - 1;
        if (index != lastIndex)
        {
            var last = pairs[lastIndex];
            pairs[index] = last;
            pairIndex[last.Key] = index;
        }

        pairs.RemoveAt(lastIndex);
    }

    private void Dispatch()
    {
        if (dispatching)
        {
            return;
        }

        dispatching = true;
        try
        {
            // Handlers may destroy, disable or create colliders: those changes touch the pairs and
            // the pending exits, never this list.
            for (var i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Deliver(e.Trigger.SceneObject, e.Other, e.Kind);
                Deliver(e.Other.SceneObject, e.Trigger, e.Kind);
            }
        }
        finally
        {
            events.Clear();
            dispatching = false;
        }
    }

    private void Deliver(SceneObject receiver, Collider other, TriggerEventKind kind)
    {
        // Most objects a trigger touches (walls, floors) have no handler, and most others one:
        // only an object with several needs a snapshot of its components.
        if (receiver.IsDestroyed)
        {
            return;
        }

        var sole = SoleHandler(receiver, triggers: true, out var count);
        if (count == 0)
        {
            return;
        }

        if (count == 1)
        {
            Tell(sole!, other, kind);
            return;
        }

        var components = RentComponentList();
        components.AddRange(receiver.ComponentList);
        foreach (var c in components)
        {
            // A handler may destroy its own object or a later component.
            if (receiver.IsDestroyed)
            {
                break;
            }

            Tell(c, other, kind);
        }

        ReturnComponentList(components);
    }

    private void Tell(Component c, Collider other, TriggerEventKind kind)
    {
        if (c.IsDestroyed || c.SceneObject.IsDestroyed || c is not ITriggerHandler handler)
        {
            return;
        }

        try
        {
            switch (kind)
            {
                case TriggerEventKind.Enter:
                    handler.OnTriggerEnter(other);
                    break;
                case TriggerEventKind.Stay:
                    handler.OnTriggerStay(other);
                    break;
                default:
                    handler.OnTriggerExit(other);
                    break;
            }
        }
        catch (Exception ex)
        {
            engine.Log.Exception(c.TypeInfo.Name, ex);
        }
    }

    private readonly record struct TriggerPair(Collider Trigger, Collider Other, long Key, int LastSeen);

    private readonly record struct TriggerEvent(Collider Trigger, Collider Other, TriggerEventKind Kind);
}
