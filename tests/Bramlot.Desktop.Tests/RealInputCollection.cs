namespace Bramlot.Desktop.Tests;

/// <summary>
/// Tests that move the one X pointer and send keys through XTEST share the screen's input:
/// run in this collection, they take turns instead of stealing each other's clicks.
/// </summary>
[CollectionDefinition(Name)]
public sealed class RealInputCollection
{
    public const string Name = "Real window input";
}
