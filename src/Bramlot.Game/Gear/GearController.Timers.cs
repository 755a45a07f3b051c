using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>The Gear's timed routines of single commands, run on bodies reused once they end.</summary>
public sealed partial class GearController
{
    private RoutinePool<GearTimer>? timers;

    // Each Gear makes its own when it wakes (a clone's copied pools would run the original's
    // bodies), rather than at its first step or first knockdown in the middle of a battle.
    private void PrepareRoutines()
    {
        timers = NewTimers();
        knockdownMotions = NewKnockdownMotions();
    }

    private RoutinePool<GearTimer> NewTimers() => new(() => new GearTimer(this), 2);

    private void RunTimer(GearTimer.Kind kind) => RunRoutine((timers ??= NewTimers()).Take().Begin(kind));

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
