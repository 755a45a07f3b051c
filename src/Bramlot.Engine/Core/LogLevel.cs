namespace Bramlot.Engine.Core;

/// <summary>How serious a log line is, from the least to the most.</summary>
/// <remarks>
/// Every line reaches every sink; the terminal and the log file each leave out the levels
/// below their own minimum (<see cref="ConsoleLogSink.MinimumLevel"/>,
/// <see cref="FileLogSink.MinimumLevel"/>), so tests that read an in-memory sink still see
/// the Debug lines.
/// </remarks>
public enum LogLevel
{
    /// <summary>
    /// What a developer chasing a fault wants and a player never does: lines written every few
    /// frames or on every hit, step or strike (a flash's blinks, a step's foot positions).
    /// </summary>
    Debug,

    /// <summary>Something worth knowing that needs no action: a scene loaded, an address opened.</summary>
    Info,

    /// <summary>Something went wrong and the game carried on without it.</summary>
    Warning,

    /// <summary>Something went wrong that the player will probably notice.</summary>
    Error,
}
