using System.Collections;

namespace Bramlot.Engine.Core;

/// <summary>
/// A routine body written by hand as a small state machine, so that the same object can run
/// again and again where a method with <c>yield return</c> makes a new body every time it is
/// called. Start it like any body (<see cref="Component.RunRoutine"/>, <see cref="Component.StartRoutine"/>
/// or <c>yield return</c> from another routine): it waits, resumes and stops exactly as a
/// compiler-made body would. Each <see cref="Pass"/> is one resumption; it returns true to go on
/// (at the next frame, or after the wait given to <see cref="Wait"/>) and false at its end.
/// When the routine ends, whether it finished, was stopped or never started, the engine calls
/// <see cref="OnReleased"/> and gives the body back to the <see cref="RoutinePool{T}"/> it was
/// taken from, if any. One body runs one routine at a time.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    private IRoutinePool? pool;

    /// <summary>What the last pass waits for: null for the next frame, or the wait given to <see cref="Wait"/>.</summary>
    public object? Current { get; private set; }

    /// <summary>Runs the next pass; called by the engine's routine scheduler.</summary>
    /// <returns>True while the routine goes on.</returns>
    public bool MoveNext()
    {
        Current = null;
        return Pass();
    }

    /// <summary>Not supported: a body is made ready again by its owner, not rewound.</summary>
    /// <exception cref="NotSupportedException">Always.</exception>
    public void Reset() => throw new NotSupportedException();

    /// <summary>
    /// One resumption of the routine: do this pass's work, then return true to go on at the next
    /// frame, <c>return Wait(x)</c> to go on when <c>x</c> ends (anything a routine may yield), or
    /// false when the routine has ended.
    /// </summary>
    /// <returns>True while the routine goes on.</returns>
    protected abstract bool Pass();

    /// <summary>Ends this pass waiting for <paramref name="wait"/>, as <c>yield return wait</c> would.</summary>
    /// <param name="wait">What the routine waits for before its next pass.</param>
    /// <returns>True, for <c>return Wait(…)</c> in <see cref="Pass"/>.</returns>
    protected bool Wait(object? wait)
    {
        Current = wait;
        return true;
    }

    /// <summary>
    /// Called once the routine has ended (finished, stopped or never started), before the body goes
    /// back to its pool: let go of what the run held (targets, sources). Never runs game rules.
    /// </summary>
    protected virtual void OnReleased()
    {
    }

    internal void TakenFrom(IRoutinePool owner)
    {
        pool = owner;
        Current = null;
    }

    internal void Release()
    {
        var home = pool;
        pool = null;
        Current = null;
        OnReleased();
        home?.Return(this);
    }
}
