namespace Bramlot.Game.Scenes;

/// <summary>The enemy's difficulty chosen in the menu, stored under <see cref="SettingKeys.EnemyDifficulty"/> as its number.</summary>
public enum Difficulty
{
    /// <summary>A slow, forgiving opponent.</summary>
    Easy = 0,

    /// <summary>The default.</summary>
    Normal = 1,

    /// <summary>A quick, aggressive opponent.</summary>
    Hard = 2,
}
