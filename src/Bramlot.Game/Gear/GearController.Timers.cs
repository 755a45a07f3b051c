using System.Collections;
using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>The Gear's timed routines of single commands, run on bodies reused once they end.</summary>
public sealed partial class GearController
{
    private readonly Stack<GearTimer> spareTimers = new();

    private void RunTimer(GearTimer.Kind kind)
    {
        var timer = spareTimers.Count > 0 ? spareTimers.Pop() : new GearTimer(this);
        RunRoutine(timer.Begin(kind));
    }

    /// <summary>
    /// One timed routine of a command, by hand so that it can run again: a step's timer (a pass
    /// per frame until the step's time is up), or a wait (the beam's wind-up, a pad dash's length)
    /// followed by what ends it. Several run side by side like the routines they stand for.
    /// </summary>
    private sealed class GearTimer(GearController gear) : IEnumerator
    {
        private Kind kind;
        private int pass;

        public enum Kind
        {
            Step,
            BeamWindUp,
            PadDash,
        }

        public object? Current { get; private set; }

        public GearTimer Begin(Kind timerKind)
        {
            kind = timerKind;
            pass = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            pass++;
            Current = null;
            switch (kind)
            {
                case Kind.Step:
                    return gear.AdvanceStepTimer() || Done();
                case Kind.BeamWindUp when pass == 1:
                    Current = beamShotWait;
                    return true;
                case Kind.BeamWindUp:
                    gear.FireBeamShot();
                    return Done();
                case Kind.PadDash when pass == 1:
                    Current = WaitForSeconds.Cached(ref gear.padDashWait, gear.dashDuration);
                    return true;
                default:
                    gear.EndPadDash();
                    return Done();
            }
        }

        public void Reset() => throw new NotSupportedException();

        private bool Done()
        {
            gear.spareTimers.Push(this);
            return false;
        }
    }
}
