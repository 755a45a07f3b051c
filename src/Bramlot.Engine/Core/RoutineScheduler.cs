using System.Collections;

namespace Bramlot.Engine.Core;

/// <summary>
/// Runs every timed routine of the engine. Routines resume once a frame after all component
/// ticks, in the order they were started; end-of-frame waits resume after drawing. A routine
/// waiting for another resumes in the same pass in which that one runs to its end.
/// </summary>
public sealed class RoutineScheduler
{
    // Room for this many routines at once from the start: a game runs a few dozen side by side,
    // and the lists growing in the middle of a scene would be its only allocation.
    private const int InitialCapacity = 64;

    private readonly GameEngine engine;
    private readonly List<Routine> routines = new(InitialCapacity);

    // Ended records of routines started without a handle, ready for the next such start.
    private readonly Stack<Routine> spare = new(InitialCapacity);
    private bool hasFinished;
    private bool inEndOfFramePass;

    internal RoutineScheduler(GameEngine engine) => this.engine = engine;

    /// <summary>Number of routines that are still running.</summary>
    public int RunningCount
    {
        get
        {
            var count = 0;
            foreach (var r in routines)
            {
                if (r.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    internal Routine Start(Component owner, IEnumerator body) => Start(owner, body, detached: false);

    /// <summary>
    /// Starts a routine whose handle nobody keeps (no one can stop it alone or wait for it), so its
    /// record can be reused once it has ended: such starts cost the scheduler nothing once warm.
    /// </summary>
    internal void StartDetached(Component owner, IEnumerator body) => Start(owner, body, detached: true);

    private Routine Start(Component owner, IEnumerator body, bool detached)
    {
        ArgumentNullException.ThrowIfNull(body);
        Routine routine;
        if (detached && spare.Count > 0)
        {
            routine = spare.Pop();
            routine.Reuse(owner, body);
        }
        else
        {
            routine = new Routine(owner, body);
        }

        routine.Detached = detached;
        if (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy)
        {
            engine.Log.Warning(owner.TypeInfo.Name, $"Routine not started: '{owner.Name}' is inactive or destroyed.");
            routine.State = Routine.RoutineState.Stopped;
            ReleaseBody(routine);
            return routine;
        }

        owner.RunningRoutines++;
        routines.Add(routine);
        routine.InResumeList = true;
        Advance(routine);
        return routine;
    }

    internal void Stop(Routine routine)
    {
        if (routine.IsRunning)
        {
            End(routine, Routine.RoutineState.Stopped);
        }
    }

    /// <summary>Stops the running routine of <paramref name="owner"/> whose body is <paramref name="body"/>, if there is one.</summary>
    internal void Stop(Component owner, IEnumerator body)
    {
        if (owner.RunningRoutines == 0)
        {
            return;
        }

        foreach (var r in routines)
        {
            if (r.Owner == owner && r.Body == body && r.IsRunning)
            {
                End(r, Routine.RoutineState.Stopped);
                return;
            }
        }
    }

    internal void StopAll(Component owner)
    {
        if (owner.RunningRoutines == 0)
        {
            return;
        }

        foreach (var r in routines)
        {
            if (r.Owner == owner && r.IsRunning)
            {
                End(r, Routine.RoutineState.Stopped);
            }
        }
    }

    /// <summary>Step 5 of the frame: resume every routine whose wait has ended.</summary>
    internal void ResumeFramePass()
    {
        var time = engine.Time;
        var frame = time.FrameCount;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.ResumeFrame <= frame && WaitEnded(r, time))
            {
                Advance(r);
            }
        }
    }

    /// <summary>Step 8 of the frame: resume every routine waiting for the end of the frame.</summary>
    internal void ResumeEndOfFramePass()
    {
        inEndOfFramePass = true;
        var frame = engine.Time.FrameCount;
        var count = routines.Count;
        for (var i = 0; i < count; i++)
        {
            var r = routines[i];
            if (r.IsRunning && r.Wait == Routine.WaitKind.EndOfFrame && r.ResumeFrame <= frame)
            {
                Advance(r);
            }
        }

        inEndOfFramePass = false;
    }

    /// <summary>Drops routines that have ended; called once a frame.</summary>
    internal void Compact()
    {
        if (!hasFinished)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < routines.Count; i++)
        {
            var r = routines[i];
            if (!r.IsDone)
            {
                routines[kept++] = r;
            }
            else if (r.Detached)
            {
                r.InResumeList = false;
                spare.Push(r);
            }
        }

        routines.RemoveRange(kept, routines.Count - kept);
        hasFinished = false;
    }

    private bool WaitEnded(Routine r, Time time)
    {
        switch (r.Wait)
        {
            case Routine.WaitKind.NextFrame:
                return true;
            case Routine.WaitKind.ScaledSeconds:
                return time.ScaledTotal >= r.WakeTime;
            case Routine.WaitKind.RealSeconds:
                return time.RealTotal >= r.WakeTime;
            case Routine.WaitKind.Routine:
                return r.Awaited is null || r.Awaited.IsDone;
            case Routine.WaitKind.Condition:
                try
                {
                    return r.Condition!() == r.ConditionValue;
                }
                catch (Exception e)
                {
                    engine.Log.Exception(r.Owner.TypeInfo.Name, e);
                    return true;
                }

            default:
                return false;
        }
    }

    private void Advance(Routine r)
    {
        var time = engine.Time;
        while (true)
        {
            ReleaseAwaited(r);
            bool more;
            r.InPass = true;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                engine.Log.Exception(r.Owner.TypeInfo.Name, e);
                more = false;
            }

            r.InPass = false;
            if (!r.IsRunning)
            {
                // Stopped from inside its own pass (directly or by destroying its object): the
                // body is let go now that the pass has returned.
                ReleaseBody(r);
                return;
            }

            if (!more)
            {
                End(r, Routine.RoutineState.Finished);
                return;
            }

            var next = time.FrameCount + 1;
            switch (r.Body.Current)
            {
                case null:
                    SetWait(r, Routine.WaitKind.NextFrame, next);
                    return;
                case WaitForSeconds w:
                    SetWait(r, Routine.WaitKind.ScaledSeconds, next);
                    r.WakeTime = WakeTime(time.ScaledTotal, w.Seconds);
                    return;
                case WaitForSecondsRealtime w:
                    SetWait(r, Routine.WaitKind.RealSeconds, next);
                    r.WakeTime = WakeTime(time.RealTotal, w.Seconds);
                    return;
                case WaitForEndOfFrame:
                    SetWait(r, Routine.WaitKind.EndOfFrame, inEndOfFramePass ? next : time.FrameCount);
                    return;
                case WaitUntil w:
                    SetWait(r, Routine.WaitKind.Condition, next);
                    r.Condition = w.Condition;
                    r.ConditionValue = true;
                    return;
                case WaitWhile w:
                    SetWait(r, Routine.WaitKind.Condition, next);
                    r.Condition = w.Condition;
                    r.ConditionValue = false;
                    return;
                case Routine other:
                    if (WaitFor(r, other))
                    {
                        return;
                    }

                    continue;
                case IEnumerator nested:
                    // Only the waiter knows the nested routine, and lets go of it when it ends,
                    // so its record can be reused like a handle-less one.
                    if (WaitFor(r, Start(r.Owner, nested, detached: true)))
                    {
                        return;
                    }

                    continue;
                default:
                    engine.Log.Warning(r.Owner.TypeInfo.Name, $"Routine yielded {r.Body.Current.GetType().Name}, which is not a wait; waiting one frame.");
                    SetWait(r, Routine.WaitKind.NextFrame, next);
                    return;
            }
        }
    }

    // 0.1 s of 0.02 s frames adds up to a hair under 0.1 in floating point, and such a wait must
    // end on the fifth frame, not the sixth: the wake time is taken that hair early, in proportion
    // to the wait, so that a minute of 0.02 s frames ends on its 3000th too.
    private static double WakeTime(double clock, float seconds) => clock + seconds - Time.WaitTolerance(seconds);

    /// <summary>Makes <paramref name="r"/> wait for <paramref name="other"/>; false when there is nothing to wait for.</summary>
    private static bool WaitFor(Routine r, Routine other)
    {
        if (other.IsDone || other == r)
        {
            return false;
        }

        r.Wait = Routine.WaitKind.Routine;
        r.ResumeFrame = 0;
        r.Awaited = other;
        other.Waiters++;
        return true;
    }

    private static void SetWait(Routine r, Routine.WaitKind kind, long resumeFrame)
    {
        r.Wait = kind;
        r.ResumeFrame = resumeFrame;
        r.Condition = null;
    }

    private static void ReleaseAwaited(Routine r)
    {
        if (r.Awaited is not null)
        {
            r.Awaited.Waiters--;
            r.Awaited = null;
        }

        r.Wait = Routine.WaitKind.None;
    }

    private void End(Routine r, Routine.RoutineState state)
    {
        r.State = state;
        r.Condition = null;
        r.Owner.RunningRoutines--;
        hasFinished = true;
        if (r.Awaited is not null)
        {
            // Stopping a routine never stops the one it waits for: that one runs to its end.
            r.Awaited.Waiters--;
            r.Awaited = null;
        }

        if (!r.InPass)
        {
            ReleaseBody(r);
        }

        if (state == Routine.RoutineState.Finished && r.Waiters > 0)
        {
            ResumeWaitersOf(r);
        }
    }

    // A reusable body goes back to its pool once its routine has ended and its last pass has returned.
    private static void ReleaseBody(Routine r)
    {
        if (r.Body is ReusableRoutine body)
        {
            body.Release();
        }
    }

    private void ResumeWaitersOf(Routine finished)
    {
        // Waiters go on in the pass in which the routine they wait for ends, in start order.
        // A routine stopped rather than finished releases its waiters at the next frame pass.
        for (var i = 0; i < routines.Count && finished.Waiters > 0; i++)
        {
            var w = routines[i];
            if (w.IsRunning && w.Wait == Routine.WaitKind.Routine && w.Awaited == finished)
            {
                Advance(w);
            }
        }
    }
}
