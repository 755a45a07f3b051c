using Bramlot.Desktop.Testing;

namespace Bramlot.Desktop.Tests;

/// <summary>
/// The process's render harness, for tests marked <see cref="DisplayFactAttribute"/> or
/// <see cref="DisplayTheoryAttribute"/>: those run only where a display was found (or where CI
/// expects one), so a harness that cannot open its window there fails the test with the reason.
/// </summary>
internal static class DisplayHarness
{
    public static RenderHarness Shared() =>
        RenderHarness.TryShared(out var reason) ?? throw new InvalidOperationException("the render harness has no window: " + reason);
}
