namespace Bramlot.Desktop.Tests;

/// <summary>A test that needs an X display (the test script starts a virtual one); skipped with the reason when none can be opened.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    // Probed once: xunit builds these attributes on several threads at once, and opening
    // displays from several threads at once can fail in libX11.
    private static readonly Lazy<string?> displayProblem = new(() => DisplayProbe.CanOpenDisplay(out var reason) ? null : reason);

    public DisplayFactAttribute(bool needsXdotool = false)
    {
        if (displayProblem.Value is { } reason)
        {
            Skip = $"no display to open a window on ({reason}); run the tests through ./test, which starts a virtual screen";
        }
        else if (needsXdotool && !GameProcess.HasXdotool)
        {
            Skip = "xdotool is not installed (apt-get install xdotool; ./test installs it as root)";
        }
    }
}
