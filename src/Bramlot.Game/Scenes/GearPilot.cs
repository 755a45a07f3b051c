using Bramlot.Game.AI;

namespace Bramlot.Game.Scenes;

/// <summary>Who flies one Gear of a battle, and from which input.</summary>
public sealed record GearPilot
{
    private GearPilot(InputSource input, EnemyAI.Difficulty? difficulty)
    {
        Input = input;
        Difficulty = difficulty;
    }

    /// <summary>Where a Gear's moves come from.</summary>
    public enum InputSource
    {
        /// <summary>The player's controls: the keyboard, the gamepad and the on-screen pad and buttons.</summary>
        PlayerControls = 0,

        /// <summary>The computer opponent.</summary>
        ComputerOpponent = 1,

        /// <summary>The demo's fixed pattern of walks, steps, jumps and dashes.</summary>
        ScriptedPattern = 2,
    }

    /// <summary>The player at the controls.</summary>
    public static GearPilot Controls { get; } = new(InputSource.PlayerControls, null);

    /// <summary>The demo's fixed pattern.</summary>
    public static GearPilot Scripted { get; } = new(InputSource.ScriptedPattern, null);

    /// <summary>Where the Gear's moves come from.</summary>
    public InputSource Input { get; }

    /// <summary>
    /// The computer opponent's difficulty; null plays the one stored as "EnemyDifficulty" (the
    /// menu's choice), read when the opponent starts. Null for the other inputs.
    /// </summary>
    public EnemyAI.Difficulty? Difficulty { get; }

    /// <summary>The computer opponent at <paramref name="difficulty"/>, or at the stored one when null.</summary>
    public static GearPilot Computer(EnemyAI.Difficulty? difficulty = null) => new(InputSource.ComputerOpponent, difficulty);
}
