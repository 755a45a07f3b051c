using Bramlot.Desktop.Platform;

namespace Bramlot.Desktop.Tests.Platform;

public sealed class UrlOpenerTests
{
    [Fact]
    public void Program_opener_without_its_program_returns_false()
    {
        var missing = new ProgramUrlOpener("bramlot-test-no-such-program");

        Assert.False(missing.Open(new Uri("https://example.com")));
    }

    [Fact]
    public void Program_opener_refuses_addresses_that_are_not_web_addresses()
    {
        // "true" starts and exits at once, so only the address check can make this false.
        var opener = new ProgramUrlOpener("true");

        Assert.False(opener.Open(new Uri("file:///etc/passwd")));
        Assert.True(opener.Open(new Uri("https://example.com")));
    }

    public static TheoryData<string> NotWeb => new()
    {
        "file:///C:/Windows/System32/calc.exe",
        "ms-settings:privacy",
        "mailto:someone@example.com",
        "javascript:alert(1)",
        "\\\\server\\share\\run.bat",
    };

    // The shell runs whatever a file: or a registered scheme names: nothing but http and https
    // may reach it, whoever calls the opener.
    [Theory]
    [MemberData(nameof(NotWeb))]
    public void Shell_opener_never_hands_the_shell_anything_but_a_web_address(string raw)
    {
        Assert.False(new ShellUrlOpener().Open(new Uri(raw)));
    }

    // A Windows command line is text the shell splits by its own rules: the address goes in as
    // the one thing to open, escaped, with no arguments beside it.
    [Theory]
    [InlineData("https://example.com/a b\"c", "https://example.com/a%20b%22c")]
    [InlineData("http://example.com/?q=1&r=\"2\" & calc", "http://example.com/?q=1&r=%222%22%20&%20calc")]
    [InlineData("https://example.com/%20x", "https://example.com/%20x")]
    public void Shell_opener_hands_over_the_escaped_address_alone(string raw, string handed)
    {
        var start = ShellUrlOpener.Start(new Uri(raw));

        Assert.True(start.UseShellExecute);
        Assert.Equal(handed, start.FileName);
        Assert.Empty(start.Arguments);
        Assert.Empty(start.ArgumentList);
    }
}
