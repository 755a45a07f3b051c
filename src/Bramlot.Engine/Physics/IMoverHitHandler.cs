namespace Bramlot.Engine.Physics;

/// <summary>
/// Implemented by a component on a character mover's object to hear of every collider the mover
/// touched during a move. Called once per collider and move, after the move is complete, so
/// that the mover's position, <see cref="CharacterMover.IsGrounded"/> and flags are final.
/// </summary>
public interface IMoverHitHandler
{
    /// <summary>The mover touched <see cref="MoverHit.Collider"/>.</summary>
    void OnMoverHit(in MoverHit hit);
}
