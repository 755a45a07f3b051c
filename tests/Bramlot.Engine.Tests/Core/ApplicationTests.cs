/*
 * Checks how the application object handles a request to quit and requests to open web addresses.
 * A recording opener stands in for the system's browser and a memory sink takes the log, so each
 * test reads back both what was handed on and what was logged. An address has to pass the
 * application's own checks before the opener sees it, and the opener's answer then decides the
 * result.
 */
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Tests.Core;

public sealed class ApplicationTests
{
    private readonly MemoryLogSink memory = new();
    private readonly RecordingUrlOpener opener = new();
    private readonly Application application;

    public ApplicationTests()
    {
        application = new Application(new Log(memory), opener);
    }

    /// <summary>
    /// A second Quit keeps the flag set but must not run the subscribers again.
    /// </summary>
    [Fact]
    public void Quit_raises_the_event_once()
    {
        var raised = 0;
        application.QuitRequested += () => raised++;

        application.Quit();
        application.Quit();

        Assert.True(application.IsQuitRequested);
        Assert.Equal(1, raised);
    }

    /// <summary>
    /// The log shows the address as it was typed, capitals included, while the opener gets it as a
    /// parsed Uri.
    /// </summary>
    [Theory]
    [InlineData("https://example.com")]
    [InlineData("http://example.com/privacy?lang=en#top")]
    [InlineData("HTTPS://Example.COM/Path")]
    [InlineData("https://user@example.com:8443/x")]
    [InlineData("http://[::1]/")]
    [InlineData("https://example.com/a%20b")]
    public void Web_addresses_are_handed_to_the_opener(string address)
    {
        Assert.True(application.OpenUrl(address));

        var opened = Assert.Single(opener.Opened);
        Assert.Equal(new Uri(address), opened);
        Assert.Equal(["[Application] Opening " + address], memory.Messages);
        Assert.Equal(0, memory.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Only absolute http and https addresses with a host pass. Uri parsing by itself tolerates
    /// surrounding white space, so the rows with a leading space or a trailing newline need a check
    /// on the raw text. Port 99999 is above the limit of 65535.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("example.com")]
    [InlineData("/etc/passwd")]
    [InlineData("../privacy.html")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:pilot@example.com")]
    [InlineData("ftp://example.com/")]
    [InlineData("http://")]
    [InlineData("http:///path")]
    [InlineData("https://exa mple.com")]
    [InlineData(" https://example.com")]
    [InlineData("https://example.com\n")]
    [InlineData("https://example.com/\u001b[2J")]
    [InlineData("-https://example.com")]
    [InlineData("--help")]
    [InlineData("https://example.com:99999/")]
    public void Anything_else_is_refused_with_one_warning(string? address)
    {
        Assert.False(application.OpenUrl(address));

        Assert.Empty(opener.Opened);
        // Single over all entries, not just warnings, also proves that no "Opening" line was
        // logged.
        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.StartsWith("[Application] Refused to open address: ", warning.Message, StringComparison.Ordinal);

        // The refused text is shown escaped, so it cannot forge or wipe log lines.
        Assert.DoesNotContain(warning.Message, char.IsControl);
    }

    /// <summary>
    /// The address is valid, so the opener is asked exactly once, with no second try after it
    /// reports failure.
    /// </summary>
    [Fact]
    public void An_opener_that_fails_makes_OpenUrl_false_with_a_warning()
    {
        opener.Result = false;

        Assert.False(application.OpenUrl("https://example.com"));

        Assert.Single(opener.Opened);
        Assert.Equal(1, memory.Count(LogLevel.Warning));
    }
}
