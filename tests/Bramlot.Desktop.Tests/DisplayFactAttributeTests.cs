/*
 * Checks DisplayFactAttribute.Decide against a table of display, CI and xdotool states. Decide
 * takes these as arguments, so no row depends on the display or the CI variable of the machine
 * running the tests. The theory folds the returned pair of reasons into one Outcome, then looks
 * for a word in whichever reason was given.
 */
namespace Bramlot.Desktop.Tests;

/// <summary>When a test that needs the display runs, is skipped with the reason, or fails because CI has no display.</summary>
public sealed class DisplayFactAttributeTests
{
    /// <summary>
    /// Public because the public theory method takes it as a parameter.
    /// </summary>
    public enum Outcome
    {
        Runs,
        Skipped,
        Fails,
    }

    private const string NoDisplay = "DISPLAY is not set";

    public static TheoryData<string?, string?, bool, bool, Outcome, string?> Cases => new()
    {
        // display problem, CI, needs xdotool, has xdotool, outcome, a word of the reason
        { null, null, false, false, Outcome.Runs, null },
        { null, "true", false, false, Outcome.Runs, null },
        { NoDisplay, null, false, false, Outcome.Skipped, NoDisplay },
        { NoDisplay, "", false, false, Outcome.Skipped, NoDisplay },
        { NoDisplay, "false", false, false, Outcome.Skipped, NoDisplay },
        { NoDisplay, "FALSE", false, false, Outcome.Skipped, NoDisplay },
        { NoDisplay, "0", false, false, Outcome.Skipped, NoDisplay },
        { NoDisplay, "true", false, false, Outcome.Fails, NoDisplay },
        { NoDisplay, "True", true, true, Outcome.Fails, NoDisplay },
        { NoDisplay, "1", false, false, Outcome.Fails, "CI expects a display" },
        { null, null, true, false, Outcome.Skipped, "xdotool" },
        { null, "true", true, false, Outcome.Skipped, "xdotool" },
        { null, null, true, true, Outcome.Runs, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_missing_display_skips_the_test_with_the_reason_except_in_CI_where_it_fails(string? displayProblem, string? ci, bool needsXdotool, bool hasXdotool, Outcome outcome, string? reasonWord)
    {
        var (skip, failure) = DisplayFactAttribute.Decide(displayProblem, ci, needsXdotool, hasXdotool);

        // The failure is looked at first, so a pair with both reasons set would read as Fails
        // here; the check for both below catches that.
        var actual = failure is not null ? Outcome.Fails : skip is not null ? Outcome.Skipped : Outcome.Runs;
        Assert.Equal(outcome, actual);
        Assert.False(skip is not null && failure is not null, "a test cannot be both skipped and failed");
        if (reasonWord is not null)
        {
            // One reason at most is set by now. Rows that expect Runs have no word, as there is no
            // text to search.
            Assert.Contains(reasonWord, skip ?? failure, StringComparison.Ordinal);
        }
    }
}
