namespace Bramlot;

/// <summary>An outcome a debugging run can force on every battle.</summary>
internal enum ForcedOutcome
{
    /// <summary>The player wins.</summary>
    Win,

    /// <summary>The player loses.</summary>
    Lose,
}
