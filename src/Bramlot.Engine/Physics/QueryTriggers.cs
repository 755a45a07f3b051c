namespace Bramlot.Engine.Physics;

/// <summary>Whether a physics query reports trigger colliders.</summary>
public enum QueryTriggers
{
    /// <summary>Skip triggers: only solid colliders are reported (the default).</summary>
    Ignore,

    /// <summary>Report triggers like any other collider.</summary>
    Collide,
}
