using Bramlot.Desktop.Platform;
using Xunit.Sdk;

namespace Bramlot.Desktop.Tests;

/// <summary>
/// A test that needs an X display (the test script starts a virtual one). Without one it is
/// skipped with the reason, except in CI (the CI variable set, as CI services do): there the
/// display is expected, so its absence fails the test with the reason instead of hiding it.
/// </summary>
[XunitTestCaseDiscoverer("Bramlot.Desktop.Tests.DisplayFactDiscoverer", "Bramlot.Desktop.Tests")]
public sealed class DisplayFactAttribute : FactAttribute
{
    // Probed once: xunit builds these attributes on several threads at once, and opening
    // displays from several threads at once can fail in libX11.
    private static readonly Lazy<string?> displayProblem = new(() =>
    {
        using var display = DesktopPlatform.Current.ConnectDisplay(out var reason);
        return display is null ? reason : null;
    });

    public DisplayFactAttribute(bool needsXdotool = false) => Skip = SkipReason(needsXdotool);

    /// <summary>Why a test that needs the display (and xdotool, when asked) cannot run here, or null.</summary>
    internal static string? SkipReason(bool needsXdotool) => Decide(displayProblem.Value, Environment.GetEnvironmentVariable("CI"), needsXdotool, GameProcess.HasXdotool).Skip;

    /// <summary>Why a test that needs the display must fail here (CI without a display), or null.</summary>
    internal static string? FailureReason(bool needsXdotool) => Decide(displayProblem.Value, Environment.GetEnvironmentVariable("CI"), needsXdotool, GameProcess.HasXdotool).Failure;

    /// <summary>
    /// What becomes of a test that needs the display: it runs (both null), is skipped, or fails
    /// before it starts. <paramref name="ci"/> is the CI variable: set to anything but "false" or
    /// "0", a display is expected. xdotool stays a reason to skip: ./test installs it where it can.
    /// </summary>
    internal static (string? Skip, string? Failure) Decide(string? displayProblem, string? ci, bool needsXdotool, bool hasXdotool)
    {
        if (displayProblem is not null)
        {
            return InCi(ci)
                ? (null, $"CI expects a display for this test, and there is none ({displayProblem}); ./test starts a virtual screen when xvfb-run is installed")
                : ($"no display to open a window on ({displayProblem}); run the tests through ./test, which starts a virtual screen", null);
        }

        if (needsXdotool && !hasXdotool)
        {
            return ("xdotool is not installed (apt-get install xdotool; ./test installs it as root)", null);
        }

        return (null, null);
    }

    private static bool InCi(string? ci) =>
        !string.IsNullOrWhiteSpace(ci) && !ci.Trim().Equals("false", StringComparison.OrdinalIgnoreCase) && ci.Trim() != "0";
}
