namespace Bramlot.Desktop.Tests;

/// <summary>A test that starts an X server of its own; skipped with the reason when Xvfb is not installed.</summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (!PrivateXServer.IsInstalled)
        {
            Skip = "Xvfb is not installed (apt-get install xvfb; ./test installs it as root)";
        }
    }
}
