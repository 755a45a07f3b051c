namespace Bramlot.Engine.Core;

/// <summary>An opener for headless runs and tests: it records every address instead of opening it.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    private readonly List<Uri> opened = [];

    /// <summary>The addresses handed over so far, oldest first.</summary>
    public IReadOnlyList<Uri> Opened => opened;

    /// <summary>What <see cref="Open"/> returns, so a test can play a machine with no browser. True by default.</summary>
    public bool Result { get; set; } = true;

    /// <summary>Records the address.</summary>
    /// <param name="address">The address.</param>
    /// <returns><see cref="Result"/>.</returns>
    public bool Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        opened.Add(address);
        return Result;
    }
}
