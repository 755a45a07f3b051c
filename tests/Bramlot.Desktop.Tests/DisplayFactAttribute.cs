using Bramlot.Desktop.Platform;

namespace Bramlot.Desktop.Tests;

/// <summary>A test that needs an X display (the test script starts a virtual one); skipped with the reason when none can be opened.</summary>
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
    internal static string? SkipReason(bool needsXdotool)
    {
        if (displayProblem.Value is { } reason)
        {
            return $"no display to open a window on ({reason}); run the tests through ./test, which starts a virtual screen";
        }

        if (needsXdotool && !GameProcess.HasXdotool)
        {
            return "xdotool is not installed (apt-get install xdotool; ./test installs it as root)";
        }

        return null;
    }
}
