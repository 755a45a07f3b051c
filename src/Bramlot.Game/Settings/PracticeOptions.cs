namespace Bramlot.Game.Settings;

/// <summary>
/// A practice round: the enemy never attacks, nobody runs out of lives, the reset control puts
/// both Gears back where they started, and no result is stored.
/// </summary>
public sealed record PracticeOptions
{
    /// <summary>What the enemy Gear does in practice.</summary>
    public enum EnemyBehaviour
    {
        /// <summary>It stands where it started.</summary>
        StandStill = 0,

        /// <summary>It walks about the arena but never attacks.</summary>
        Walk = 1,
    }

    /// <summary>What the enemy does.</summary>
    public EnemyBehaviour Enemy { get; init; } = EnemyBehaviour.StandStill;
}
