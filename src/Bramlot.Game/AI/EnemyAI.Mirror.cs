using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Game.Combat;
using Bramlot.Game.Gear;

namespace Bramlot.Game.AI;

// The computer on the player's Gear, in a battle the computer flies on both sides: it flies that
// Gear as the enemy's computer flies the enemy's, so that a mirror match is even.
public sealed partial class EnemyAI
{
    /// <summary>
    /// Set by the battle's builder on the computer that flies the player's Gear. Three things would
    /// otherwise tip a mirror match. The enemy's computer was added first, so in every frame it
    /// decides first and sees the player's Gear as the frame's tick left it, while this one would
    /// see the enemy's Gear with the enemy's commands of this frame already given: this one sees
    /// the enemy's Gear as the frame's tick left it too. And the game gives the player's Gear alone
    /// a target it keeps facing through a step, and beams that home harder: this one turns its
    /// Gear along a step as a Gear without a target turns, and gives its shots the enemy's homing.
    /// The rules stay as they are, for the player at the controls.
    /// </summary>
    public bool fliesPlayerGear;

    private Action<BeamProjectile>? ownShotHandler;

    // The opponent as the frame's tick left it, taken before any routine ran.
    private long viewFrame = -1;
    private Vector3 viewPosition;
    private Vector3 viewForward;
    private GearController.MovementState viewState;

    // Outside the routines of the frame in which it was taken (a hit in a fixed step) the view is
    // not used: the enemy's computer reads the player's Gear live there too.
    private bool SeesFrameStart => fliesPlayerGear && viewFrame == Time.FrameCount && !Time.InFixedStep;

    private void TakeView()
    {
        if (!fliesPlayerGear || !IsPlayerPresent)
        {
            return;
        }

        viewFrame = Time.FrameCount;
        viewPosition = player!.Position;
        viewForward = player.Forward;
        viewState = playerGearController is { IsAlive: true } opponent ? opponent.CurrentMovementState : GearController.MovementState.Idle;
    }

    // A Gear without a target turns to the direction it was told to step along.
    private void FaceAlongStep(Vector3 direction)
    {
        var facing = Vec.Horizontal(direction);
        if (!Vec.IsZero(facing))
        {
            Transform.Rotation = Rotation.LookRotation(facing, Vector3.UnitY);
        }
    }

    private void WatchOwnShots()
    {
        if (!fliesPlayerGear || gearController is null)
        {
            return;
        }

        ownShotHandler ??= HomeAsTheEnemys;
        gearController.OnBeamShot -= ownShotHandler;
        gearController.OnBeamShot += ownShotHandler;
    }

    private void ForgetOwnShots()
    {
        if (gearController is not null && ownShotHandler is not null)
        {
            gearController.OnBeamShot -= ownShotHandler;
        }
    }

    // The template's homing, which every shot but the player's keeps.
    private void HomeAsTheEnemys(BeamProjectile shot)
    {
        if (shot.IsHoming && gearController?.beamProjectileTemplate?.GetComponent<BeamProjectile>() is { } template)
        {
            shot.homingStrength = template.homingStrength;
        }
    }
}
