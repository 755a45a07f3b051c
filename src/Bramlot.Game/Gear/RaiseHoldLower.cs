using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>
/// A pose that eases in over its raise time, holds, eases back over its return time and then
/// ends, as one reusable routine body: the beam's raised arm and the damage flinch. The times
/// are read as each pass needs them, so a change made meanwhile counts.
/// </summary>
internal abstract class RaiseHoldLower : ReusableRoutine
{
    private Phase phase;

    // Added up in a double and read with the engine's allowance: five float 0.02 s frames fall a
    // hair short of 0.1 s, and a float sum that checks without it runs one pass more per phase.
    private double elapsed;

    private enum Phase
    {
        Start,
        Raise,
        Hold,
        Lower,
    }

    /// <summary>Seconds of the raise.</summary>
    protected abstract float RaiseDuration { get; }

    /// <summary>Seconds the raised pose is held.</summary>
    protected abstract float HoldDuration { get; }

    /// <summary>Seconds of the way back.</summary>
    protected abstract float ReturnDuration { get; }

    /// <summary>Where the hold's wait is kept between runs.</summary>
    protected abstract ref WaitForSeconds? HoldWait { get; }

    /// <summary>The frame's scaled time step.</summary>
    protected abstract float FrameDelta { get; }

    /// <summary>Makes the body start from the beginning when it runs next.</summary>
    public RaiseHoldLower Begin()
    {
        phase = Phase.Start;
        return this;
    }

    /// <summary>The first pass, before the raise.</summary>
    protected abstract void Started();

    /// <summary>One step of the raise, <paramref name="eased"/> from 0 to 1.</summary>
    protected abstract void Raise(float eased);

    /// <summary>One step of the way back, <paramref name="eased"/> from 0 to 1.</summary>
    protected abstract void Lower(float eased);

    /// <summary>After the way back: the saved pose put back.</summary>
    protected abstract void Finished();

    /// <inheritdoc />
    protected sealed override bool Pass()
    {
        if (phase == Phase.Start)
        {
            Started();
            elapsed = 0f;
            phase = Phase.Raise;
        }

        if (phase == Phase.Raise)
        {
            if (!Time.HasElapsed(elapsed, RaiseDuration))
            {
                elapsed += FrameDelta;
                Raise(Eased(RaiseDuration));
                return true;
            }

            phase = Phase.Hold;
            return Wait(WaitForSeconds.Cached(ref HoldWait, HoldDuration));
        }

        if (phase == Phase.Hold)
        {
            elapsed = 0f;
            phase = Phase.Lower;
        }

        if (!Time.HasElapsed(elapsed, ReturnDuration))
        {
            elapsed += FrameDelta;
            Lower(Eased(ReturnDuration));
            return true;
        }

        Finished();
        return false;
    }

    // The phase's last pass writes the whole way, not the hair short of it the float sum reached.
    private float Eased(float duration) => PoseMath.Ease(Time.HasElapsed(elapsed, duration) ? duration : (float)elapsed, duration);
}
