namespace Bramlot.Engine.Physics;

/// <summary>Which parts of a character mover's capsule touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Touched nothing.</summary>
    None = 0,

    /// <summary>Touched something too steep to walk on while moving sideways: a wall, a ledge too high to step onto.</summary>
    Sides = 1,

    /// <summary>Touched something above: a ceiling or an overhang.</summary>
    Above = 2,

    /// <summary>Touched something below: the ground, a slope (walkable or not) or a step.</summary>
    Below = 4,
}
