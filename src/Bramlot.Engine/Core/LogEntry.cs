namespace Bramlot.Engine.Core;

/// <summary>One line of the log.</summary>
/// <param name="Level">How serious the line is.</param>
/// <param name="Message">The full message, starting with the source in square brackets
/// ("[GameManager] Enemy gear is null! Cannot connect events.").</param>
public readonly record struct LogEntry(LogLevel Level, string Message);
