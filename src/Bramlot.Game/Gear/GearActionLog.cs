using System.Globalization;
using Bramlot.Engine.Core;

namespace Bramlot.Game.Gear;

/// <summary>
/// Logs what the Gear it sits on starts doing, one info line each with the frame: a jump, a boost
/// dash, a beam, a saber strike, a walk or a step. The battle's builder places it on the player's
/// Gear when the battle logs the player's actions (<c>--log-presses</c>), so that a press that
/// never took effect shows beside the press lines. Read at the end of each frame, after every
/// tick: a tap that starts an action for one frame is still seen.
/// </summary>
public sealed class GearActionLog : Component
{
    private GearController? gear;
    private bool wasJumping;
    private bool wasDashing;
    private bool wasStriking;
    private int lastAmmo;
    private GearController.MovementState lastState;

    protected override void Start()
    {
        gear = GetComponent<GearController>();
        if (gear is not null)
        {
            (wasJumping, wasDashing, wasStriking, lastAmmo, lastState) = (gear.IsJumping, gear.IsDashing, gear.IsSaberAttacking, gear.CurrentBeamAmmo, gear.CurrentMovementState);
        }
    }

    protected override void LateTick()
    {
        if (gear is not { IsDestroyed: false } g)
        {
            return;
        }

        Note(g.IsJumping && !wasJumping, "Jump");
        Note(g.IsDashing && !wasDashing, "Dash");
        Note(g.CurrentBeamAmmo < lastAmmo, "Beam");
        Note(g.IsSaberAttacking && !wasStriking, "Saber");
        var state = g.CurrentMovementState;
        Note(state != lastState && state == GearController.MovementState.Walking, "Walk");
        Note(state != lastState && state == GearController.MovementState.Stepping, "Step");
        (wasJumping, wasDashing, wasStriking, lastAmmo, lastState) = (g.IsJumping, g.IsDashing, g.IsSaberAttacking, g.CurrentBeamAmmo, state);
    }

    private void Note(bool started, string action)
    {
        if (started)
        {
            Log.Info(nameof(GearActionLog), gear!.gearName + ": " + action + " in frame " + Time.FrameCount.ToString(CultureInfo.InvariantCulture));
        }
    }
}
