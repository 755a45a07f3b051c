using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>The Gear's timed routines of single commands, run on bodies reused once they end.</summary>
public sealed partial class GearController
{
    private RoutinePool<GearTimer>? timers;

    private void RunTimer(GearTimer.Kind kind)
    {
        timers ??= new RoutinePool<GearTimer>(() => new GearTimer(this));
        RunRoutine(timers.Take().Begin(kind));
    }

    /// <summary>
    /// One timed routine of a command, by hand so that it can run again: a step's timer (a pass
    /// per frame until the step's time is up), or a wait (the beam's wind-up, a pad dash's length)
    /// followed by what ends it. Several run side by side like the routines they stand for.
    /// </summary>
    private sealed class GearTimer(GearController gear) : ReusableRoutine
    {
        private Kind kind;
        private int pass;

        public enum Kind
        {
            Step,
            BeamWindUp,
            PadDash,
        }

        public GearTimer Begin(Kind timerKind)
        {
            kind = timerKind;
            pass = 0;
            return this;
        }

        protected override bool Pass()
        {
            pass++;
            switch (kind)
            {
                case Kind.Step:
                    return gear.AdvanceStepTimer();
                case Kind.BeamWindUp when pass == 1:
                    return Wait(beamShotWait);
                case Kind.BeamWindUp:
                    gear.FireBeamShot();
                    return false;
                case Kind.PadDash when pass == 1:
                    return Wait(WaitForSeconds.Cached(ref gear.padDashWait, gear.dashDuration));
                default:
                    gear.EndPadDash();
                    return false;
            }
        }
    }
}
