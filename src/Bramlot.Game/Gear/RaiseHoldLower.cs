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
    private float elapsed;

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
            if (elapsed < RaiseDuration)
            {
                elapsed += FrameDelta;
                Raise(PoseMath.Ease(elapsed, RaiseDuration));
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

        if (elapsed < ReturnDuration)
        {
            elapsed += FrameDelta;
            Lower(PoseMath.Ease(elapsed, ReturnDuration));
            return true;
        }

        Finished();
        return false;
    }
}
