namespace Bramlot.Game.UI;

/// <summary>How the battle camera places itself.</summary>
public enum CameraMode
{
    /// <summary>Behind the player on the line from the enemy, looking at the player.</summary>
    Dynamic = 0,

    /// <summary>A fixed place and rotation.</summary>
    Fixed = 1,

    /// <summary>A fixed offset from the player with a fixed rotation.</summary>
    FollowFixed = 2,

    /// <summary>Behind and above the player, looking past it at the enemy, tilted down.</summary>
    FollowWithEnemyFacing = 3,
}
