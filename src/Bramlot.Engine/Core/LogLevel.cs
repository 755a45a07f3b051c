namespace Bramlot.Engine.Core;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    /// <summary>Something worth knowing that needs no action: a scene loaded, an address opened.</summary>
    Info,

    /// <summary>Something went wrong and the game carried on without it.</summary>
    Warning,

    /// <summary>Something went wrong that the player will probably notice.</summary>
    Error,
}
