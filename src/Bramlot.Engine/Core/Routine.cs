using System.Collections;

namespace Bramlot.Engine.Core;

/// <summary>
/// A timed routine: a resumable method started by a component with
/// <see cref="Component.StartRoutine"/>. What it yields says when it goes on:
/// null (next frame), <see cref="WaitForSeconds"/> (scaled time),
/// <see cref="WaitForSecondsRealtime"/>, <see cref="WaitForEndOfFrame"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, another <see cref="Routine"/>, or an
/// <see cref="IEnumerator"/> (started as a routine of the same component and waited for).
/// </summary>
public sealed class Routine
{
    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }

    /// <summary>The component that started the routine.</summary>
    public Component Owner { get; private set; }

    /// <summary>True while the routine has not finished and has not been stopped.</summary>
    public bool IsRunning => State == RoutineState.Running;

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone => State != RoutineState.Running;

    /// <summary>True when the routine was stopped (directly, or with its component or object).</summary>
    public bool WasStopped => State == RoutineState.Stopped;

    internal IEnumerator Body { get; private set; }

    /// <summary>Started without a handle for the caller: the scheduler reuses the record once it has ended.</summary>
    internal bool Detached { get; set; }

    internal RoutineState State { get; set; }

    internal WaitKind Wait { get; set; }

    /// <summary>Frame from which a wait may end (no wait but end-of-frame ends in the frame it began).</summary>
    internal long ResumeFrame { get; set; }

    /// <summary>Clock value (scaled or real, by <see cref="Wait"/>) at which a timed wait ends.</summary>
    internal double WakeTime { get; set; }

    internal Routine? Awaited { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal bool ConditionValue { get; set; }

    internal int Waiters { get; set; }

    internal bool InResumeList { get; set; }

    /// <summary>True while the body's pass runs: a reusable body stopped from inside it is let go only once the pass returns.</summary>
    internal bool InPass { get; set; }

    /// <summary>Makes an ended, handle-less record a fresh routine of <paramref name="owner"/>.</summary>
    internal void Reuse(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
        State = RoutineState.Running;
        Wait = WaitKind.None;
        ResumeFrame = 0;
        WakeTime = 0;
        Awaited = null;
        Condition = null;
        ConditionValue = false;
        Waiters = 0;
        InResumeList = false;
        InPass = false;
    }

    internal enum RoutineState
    {
        Running,
        Finished,
        Stopped,
    }

    internal enum WaitKind
    {
        None,
        NextFrame,
        ScaledSeconds,
        RealSeconds,
        EndOfFrame,
        Routine,
        Condition,
    }
}

/// <summary>Waits for a number of seconds of scaled time (it stands still at time scale 0). Immutable: cache and reuse it.</summary>
/// <param name="seconds">Seconds of scaled time.</param>
public sealed class WaitForSeconds(float seconds)
{
    /// <summary>Seconds of scaled time to wait.</summary>
    public float Seconds { get; } = seconds;

    /// <summary>
    /// A wait of <paramref name="seconds"/> kept in <paramref name="cache"/>: made again only when
    /// the cached one waits for a different time, so a routine started over and over reuses one.
    /// </summary>
    /// <param name="cache">The field that keeps the wait.</param>
    /// <param name="seconds">Seconds of scaled time.</param>
    /// <returns>The cached wait.</returns>
    public static WaitForSeconds Cached(ref WaitForSeconds? cache, float seconds)
    {
        if (cache is null || cache.Seconds != seconds)
        {
            cache = new WaitForSeconds(seconds);
        }

        return cache;
    }
}

/// <summary>Waits for a number of seconds of real time, whatever the time scale. Immutable: cache and reuse it.</summary>
/// <param name="seconds">Seconds of real time.</param>
public sealed class WaitForSecondsRealtime(float seconds)
{
    /// <summary>Seconds of real time to wait.</summary>
    public float Seconds { get; } = seconds;
}

/// <summary>Waits until the end of the current frame, after drawing.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>The one shared instance.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits, checking once a frame, until the condition is true.</summary>
/// <param name="condition">Checked once a frame in the routine phase.</param>
public sealed class WaitUntil(Func<bool> condition)
{
    /// <summary>The condition that ends the wait.</summary>
    public Func<bool> Condition { get; } = condition;
}

/// <summary>Waits, checking once a frame, while the condition is true.</summary>
/// <param name="condition">Checked once a frame in the routine phase.</param>
public sealed class WaitWhile(Func<bool> condition)
{
    /// <summary>The condition that keeps the wait going.</summary>
    public Func<bool> Condition { get; } = condition;
}
