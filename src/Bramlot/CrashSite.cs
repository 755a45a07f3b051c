namespace Bramlot;

/// <summary>Where a debugging run stops the game on an unexpected error (the hidden option --debug-crash).</summary>
internal enum CrashSite
{
    /// <summary>On the main thread, which the game's loop runs on.</summary>
    Main,

    /// <summary>On a thread of its own, as a worker of a library might.</summary>
    Thread,
}
