namespace Bramlot.Engine.Core;

// Component lifecycle: waking, enabling, starting and the per-frame phases. Every call into a
// component goes through a try/catch so one faulty component cannot stop the others or the frame.
public sealed partial class GameEngine
{
    private readonly List<Component> pendingStart = [];
    private readonly List<Component> fixedTickers = [];
    private readonly List<Component> tickers = [];
    private readonly List<Component> lateTickers = [];
    private readonly Stack<List<Component>> componentListPool = new();
    private readonly Stack<List<Transform>> transformListPool = new();
    private bool tickersNeedCompaction;

    internal Component AttachComponent(SceneObject owner, Component component)
    {
        if (owner.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to '{owner.Name}': the object was destroyed.");
        }

        component.Attach(owner);
        owner.ComponentList.Add(component);
        if (owner.ActiveInHierarchy)
        {
            Wake(component);
            RefreshEnabled(component);
        }

        return component;
    }

    /// <summary>Brings a component's enabled-in-hierarchy state in line with its flags, calling OnEnable or OnDisable.</summary>
    internal void RefreshEnabled(Component c)
    {
        var want = !c.IsDestroyed && c.IsAwake && c.Enabled && c.SceneObject.ActiveInHierarchy;
        if (want == c.IsEnabledInHierarchy)
        {
            return;
        }

        // The state changes before the call, so a callback that flips the flag again is handled
        // by a nested refresh and the final state always matches the flags.
        c.IsEnabledInHierarchy = want;
        if (want)
        {
            if (!c.IsStarted && !c.IsPendingStart)
            {
                c.IsPendingStart = true;
                pendingStart.Add(c);
            }

            try
            {
                c.OnEnable();
            }
            catch (Exception e)
            {
                Log.Exception(c.TypeInfo.Name, e);
            }
        }
        else
        {
            CallOnDisable(c);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for an object and its descendants after a change above or at it.</summary>
    internal void RefreshActivation(SceneObject o)
    {
        var parent = o.Transform.Parent;
        var want = !o.IsDestroyed && o.ActiveSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (want == o.ActiveInHierarchy)
        {
            return;
        }

        o.ActiveInHierarchy = want;
        var components = RentComponentList();
        components.AddRange(o.ComponentList);
        foreach (var c in components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (want && !c.IsAwake)
            {
                Wake(c);
            }

            if (!want)
            {
                // Deactivating an object stops its routines; disabling a component does not.
                Routines.StopAll(c);
            }

            RefreshEnabled(c);
        }

        ReturnComponentList(components);

        var children = o.Transform.Children;
        if (children.Count == 0)
        {
            return;
        }

        var snapshot = transformListPool.Count > 0 ? transformListPool.Pop() : [];
        snapshot.AddRange(children);
        foreach (var child in snapshot)
        {
            if (child.Parent == o.Transform)
            {
                RefreshActivation(child.SceneObject);
            }
        }

        snapshot.Clear();
        transformListPool.Push(snapshot);
    }

    private void Wake(Component c)
    {
        c.IsAwake = true;
        var info = c.TypeInfo;
        if (info.HasFixedTick)
        {
            fixedTickers.Add(c);
        }

        if (info.HasTick)
        {
            tickers.Add(c);
        }

        if (info.HasLateTick)
        {
            lateTickers.Add(c);
        }

        try
        {
            c.Awake();
        }
        catch (Exception e)
        {
            Log.Exception(info.Name, e);
        }
    }

    private void RunPendingStarts()
    {
        // Starts may add components whose Start then runs in the same pass.
        for (var i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            c.IsPendingStart = false;
            if (c.IsDestroyed || c.IsStarted || !c.IsEnabledInHierarchy)
            {
                // A component disabled before its start goes back in the queue when enabled again.
                continue;
            }

            c.IsStarted = true;
            try
            {
                c.Start();
            }
            catch (Exception e)
            {
                Log.Exception(c.TypeInfo.Name, e);
            }
        }

        pendingStart.Clear();
    }

    private void RunFixedTicks() => RunPhase(fixedTickers, Phase.FixedTick);

    private void RunTicks() => RunPhase(tickers, Phase.Tick);

    private void RunLateTicks() => RunPhase(lateTickers, Phase.LateTick);

    private void RunPhase(List<Component> list, Phase phase)
    {
        // Components added during the pass are not called in it: they have not started yet.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.IsStarted || !c.IsEnabledInHierarchy)
            {
                continue;
            }

            try
            {
                switch (phase)
                {
                    case Phase.FixedTick:
                        c.FixedTick();
                        break;
                    case Phase.Tick:
                        c.Tick();
                        break;
                    default:
                        c.LateTick();
                        break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(c.TypeInfo.Name, e);
            }
        }
    }

    private void CallOnDisable(Component c)
    {
        try
        {
            c.OnDisable();
        }
        catch (Exception e)
        {
            Log.Exception(c.TypeInfo.Name, e);
        }
    }

    private void CallOnDestroy(Component c)
    {
        try
        {
            c.OnDestroy();
        }
        catch (Exception e)
        {
            Log.Exception(c.TypeInfo.Name, e);
        }
    }

    private void CompactTickers()
    {
        if (!tickersNeedCompaction)
        {
            return;
        }

        fixedTickers.RemoveAll(static c => c.IsDestroyed);
        tickers.RemoveAll(static c => c.IsDestroyed);
        lateTickers.RemoveAll(static c => c.IsDestroyed);
        tickersNeedCompaction = false;
    }

    private enum Phase
    {
        FixedTick,
        Tick,
        LateTick,
    }

    private List<Component> RentComponentList() => componentListPool.Count > 0 ? componentListPool.Pop() : [];

    private void ReturnComponentList(List<Component> list)
    {
        list.Clear();
        componentListPool.Push(list);
    }
}
