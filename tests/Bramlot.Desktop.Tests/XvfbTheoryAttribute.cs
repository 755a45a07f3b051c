namespace Bramlot.Desktop.Tests;

/// <summary>A table of tests each starting an X server of its own; skipped with the reason when Xvfb is not installed.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (!PrivateXServer.IsInstalled)
        {
            Skip = "Xvfb is not installed (apt-get install xvfb; ./test installs it as root)";
        }
    }
}
