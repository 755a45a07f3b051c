using System.Diagnostics;

namespace Bramlot.Desktop.Tests;

public sealed class CommandLineTests
{
    public static TheoryData<string[], string?> Cases => new()
    {
        // arguments, the error the player sees (null: accepted)
        { [], null },
        { ["play"], null },
        { ["--help"], null },
        { ["play", "--settings", "/tmp/s.json"], null },
        { ["--settings"], "--settings needs a file path" },
        { ["--settings", "--help"], "--settings needs a file path" },
        { ["--fullscreen"], "unknown option '--fullscreen'" },
        { ["fight"], "unknown command 'fight'" },
        { ["--help", "play"], "unknown command 'play'" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Arguments_are_accepted_or_refused_with_a_message(string[] args, string? error)
    {
        var parsed = CommandLine.Parse(args, out var message);

        if (error is null)
        {
            Assert.NotNull(parsed);
        }
        else
        {
            Assert.Null(parsed);
            Assert.StartsWith(error, message, StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4321", "the display ':4321' cannot be opened")]
    public void Without_a_display_the_game_says_so_in_one_line_and_how_to_use_a_virtual_screen(string? display, string reason)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "bramlot.dll"));
        start.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start)!;
        var stderr = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(2, process.ExitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a ./play", line, StringComparison.Ordinal);
    }
}
