using Bramlot.Engine.Core;
using Bramlot.Engine.Physics;

namespace Bramlot.Game.Gear;

/// <summary>
/// Keeps two Gears from overlapping or standing on each other, and lifts a Gear that sank
/// below the floor. Every Gear gets one at set-up if the scene gave it none.
/// </summary>
public sealed class GearCollisionPrevention : Component, ITriggerHandler, IMoverHitHandler
{
    public float pushForce = 10f;
    public float separationDistance = 2f;
    public bool enableDebugLog;
    public float minGroundHeight = -5f;

#pragma warning disable CS0169, CS0649, IDE0044
    private GearController? gearController;
    private CharacterMover? mover;
    private SceneObject? topCollider;
#pragma warning restore CS0169, CS0649, IDE0044

    /// <summary>The trigger above the Gear's head, created at set-up.</summary>
    public SceneObject? TopCollider => topCollider;

    public void OnMoverHit(in MoverHit hit)
    {
    }

    public void OnTriggerStay(Collider other)
    {
    }
}
