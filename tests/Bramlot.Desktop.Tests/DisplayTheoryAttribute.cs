namespace Bramlot.Desktop.Tests;

/// <summary>A table of cases that need an X display; skipped with the reason when none can be opened, as <see cref="DisplayFactAttribute"/>.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(bool needsXdotool = false) => Skip = DisplayFactAttribute.SkipReason(needsXdotool);
}
