using System.Numerics;

namespace Bramlot.Engine.Physics;

/// <summary>One collider a character mover touched during a move.</summary>
public readonly struct MoverHit
{
    /// <summary>Creates a hit.</summary>
    public MoverHit(CharacterMover mover, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        Mover = mover;
        Collider = collider;
        Point = point;
        Normal = normal;
        MoveDirection = moveDirection;
        MoveLength = moveLength;
    }

    /// <summary>The mover that moved.</summary>
    public CharacterMover Mover { get; }

    /// <summary>The collider it touched.</summary>
    public Collider Collider { get; }

    /// <summary>The world point of the touch, on the collider's surface.</summary>
    public Vector3 Point { get; }

    /// <summary>The unit normal there, from the collider toward the mover.</summary>
    public Vector3 Normal { get; }

    /// <summary>The unit direction the mover was going when it touched.</summary>
    public Vector3 MoveDirection { get; }

    /// <summary>The length of the move that led to the touch (the part of the move being swept).</summary>
    public float MoveLength { get; }
}
