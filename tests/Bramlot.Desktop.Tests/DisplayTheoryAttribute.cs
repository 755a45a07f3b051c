namespace Bramlot.Desktop.Tests;

/// <summary>A table of cases that needs an X display, skipped with the reason as <see cref="DisplayFactAttribute"/> is.</summary>
public sealed class DisplayTheoryAttribute : TheoryAttribute
{
    public DisplayTheoryAttribute(bool needsXdotool = false)
    {
        Skip = DisplayFactAttribute.SkipReason(needsXdotool);
    }
}
