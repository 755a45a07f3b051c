namespace Bramlot.Desktop.Tests;

/// <summary>
/// raylib has one trace-log callback per process, and it writes into the log installed last:
/// tests that read raylib's lines in a log of their own take turns.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RaylibTraceLogCollection
{
    public const string Name = "raylib's trace log";
}
