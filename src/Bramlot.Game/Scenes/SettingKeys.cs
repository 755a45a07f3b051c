namespace Bramlot.Game.Scenes;

/// <summary>
/// Every stored-settings key of the game, with the value read when a key is missing. The
/// menu's choices and the battle's outcome pass between scenes only through these.
/// </summary>
public static class SettingKeys
{
    /// <summary>int: the enemy's difficulty, Easy 0, Normal 1, Hard 2. Written by the battle menu, read by it and the enemy.</summary>
    public const string EnemyDifficulty = "EnemyDifficulty";

    /// <summary>int: the battle music, Random 0, Tenacity 1, Coolness 2, InPursuitOfUtopia 3, BattleOfBonds 4.</summary>
    public const string SelectedBGM = "SelectedBGM";

    /// <summary>string: the selected Gear's display name, written at battle start and read by nobody.</summary>
    public const string SelectedGear = "SelectedGear";

    /// <summary>int: whole seconds of play in the last battle, read by the result screen.</summary>
    public const string BattleTime = "BattleTime";

    /// <summary>int: 1 when the player won the last battle, anything else when the player lost.</summary>
    public const string BattleResult = "BattleResult";

    /// <summary>Read when <see cref="EnemyDifficulty"/> is missing: Normal.</summary>
    public const int DefaultEnemyDifficulty = 1;

    /// <summary>Read when <see cref="SelectedBGM"/> is missing: Random.</summary>
    public const int DefaultSelectedBGM = 0;

    /// <summary>The display name the menu writes for the one Gear there is.</summary>
    public const string DefaultSelectedGear = "Dromik Gear";

    /// <summary>Read when <see cref="BattleTime"/> is missing.</summary>
    public const int DefaultBattleTime = 0;

    /// <summary>Read when <see cref="BattleResult"/> is missing.</summary>
    public const int DefaultBattleResult = 0;

    /// <summary>The <see cref="BattleResult"/> value of a win.</summary>
    public const int PlayerWon = 1;
}
