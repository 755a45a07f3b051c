namespace Bramlot.Engine.Physics;

/// <summary>
/// Surface values of a collider: friction and bounciness. The engine has no rigid bodies, so
/// nothing here changes how a character mover slides; the values travel with the collider for
/// the game to read.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>Creates a material with the usual defaults (friction 0.6, no bounce).</summary>
    public PhysicsMaterial(string name = "Material") => Name = name;

    /// <summary>A name to tell materials apart in logs.</summary>
    public string Name { get; set; }

    /// <summary>Friction while sliding, 0 and up.</summary>
    public float DynamicFriction { get; set; } = 0.6f;

    /// <summary>Friction at rest, 0 and up.</summary>
    public float StaticFriction { get; set; } = 0.6f;

    /// <summary>How much of an impact speed comes back, 0 to 1.</summary>
    public float Bounciness { get; set; }

    /// <inheritdoc />
    public override string ToString() => Name;
}
