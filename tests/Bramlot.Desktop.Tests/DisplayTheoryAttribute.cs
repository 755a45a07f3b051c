using Xunit.Sdk;

namespace Bramlot.Desktop.Tests;

/// <summary>A table of cases that need an X display: skipped with the reason when none can be opened, failed in CI, as <see cref="DisplayFactAttribute"/>.</summary>
[XunitTestCaseDiscoverer("Bramlot.Desktop.Tests.DisplayTheoryDiscoverer", "Bramlot.Desktop.Tests")]
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(bool needsXdotool = false) => Skip = DisplayFactAttribute.SkipReason(needsXdotool);
}
