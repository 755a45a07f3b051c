using Bramlot.Engine.Core;
using Raylib_cs;

namespace Bramlot.Desktop.Tests;

/// <summary>
/// raylib's lines in the game's log: through raylib's own TraceLog and the C library's formatter
/// where that can be done without a window, and the window-opening rules on the managed half.
/// </summary>
[Collection(RaylibTraceLogCollection.Name)]
public sealed class RaylibTraceLogTests
{
    private readonly MemoryLogSink sink = new();

    public RaylibTraceLogTests() => Assert.True(RaylibTraceLog.Install(new Log(sink)), "the C library's vsnprintf or _exit was not found");

    public static TheoryData<TraceLogLevel, LogLevel?> Levels => new()
    {
        { TraceLogLevel.Trace, null },
        { TraceLogLevel.Debug, null },
        { TraceLogLevel.Info, LogLevel.Info },
        { TraceLogLevel.Warning, LogLevel.Warning },
        { TraceLogLevel.Error, LogLevel.Error },
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_line_raylib_writes_reaches_the_log_at_its_level_under_raylibs_name(TraceLogLevel level, LogLevel? expected)
    {
        // raylib takes the text as its format: no '%' in it.
        var text = $"TEST: a line at {level}, as written";
        Raylib.TraceLog(level, text);

        var entries = sink.Entries.Where(e => e.Message.EndsWith(text, StringComparison.Ordinal)).ToList();
        if (expected is { } logLevel)
        {
            var entry = Assert.Single(entries);
            Assert.Equal("[raylib] " + text, entry.Message);
            Assert.Equal(logLevel, entry.Level);
        }
        else
        {
            Assert.Empty(entries);
        }
    }

    [Fact]
    public void A_line_with_arguments_is_formatted_and_its_control_characters_replaced_from_any_thread()
    {
        // raylib formats the file name into its warning with %s; an escape sequence in the
        // name must not reach the terminal.
        var name = $"/nonexistent-{Guid.NewGuid():N}/\u001b[31mred\u0007.txt";
        var thread = new Thread(() => Raylib.LoadFileText(name));
        thread.Start();
        thread.Join();

        var entry = Assert.Single(sink.Entries, e => e.Message.Contains("nonexistent", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Warning, entry.Level);
        Assert.Equal($"[raylib] FILEIO: [{name.Replace('\u001b', '?').Replace('\u0007', '?')}] Failed to open text file", entry.Message);
    }

    [Theory]
    [InlineData("FILEIO: plain", "FILEIO: plain")]
    [InlineData("SHADER: [ID 3] Compile error:\n0:1(1): error\ttoo\r\n", "SHADER: [ID 3] Compile error: 0:1(1): error too")]
    [InlineData("name \u001b]0;title\u0007 \u009b2J\u007f", "name ?]0;title? ?2J?")]
    public void Control_characters_are_replaced_and_trailing_space_cut(string text, string expected) =>
        Assert.Equal(expected, RaylibTraceLog.Clean(text));

    public static TheoryData<string[], string?, string[]> Openings => new()
    {
        // The display refused GLFW: its description is the reason, and nothing is logged.
        {
            ["GLFW: Error: 65544 Description: X11: Failed to open display :7", "GLFW: Failed to initialize GLFW"],
            "raylib could not make its window: X11: Failed to open display :7",
            []
        },
        { ["GLFW: Failed to initialize Window"], "raylib could not make its window: GLFW: Failed to initialize Window", [] },
        { ["PLATFORM: Failed to initialize graphics device"], "raylib could not make its window: PLATFORM: Failed to initialize graphics device", [] },

        // GLFW complained, but the window came up: the complaint goes in as the warning it was.
        {
            ["DISPLAY: Device initialized successfully", "GLFW: Error: 65545 Description: X11: odd but harmless", "PLATFORM: DESKTOP (GLFW - X11): Initialized successfully"],
            null,
            ["Info [raylib] DISPLAY: Device initialized successfully", "Info [raylib] PLATFORM: DESKTOP (GLFW - X11): Initialized successfully", "Warning [raylib] GLFW: Error: 65545 Description: X11: odd but harmless"]
        },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void While_the_window_opens_a_GLFW_failure_goes_to_the_opener_with_its_reason(string[] warnings, string? failure, string[] logged)
    {
        var failures = new List<string>();
        using (RaylibTraceLog.OpeningWindow(failures.Add))
        {
            foreach (var line in warnings)
            {
                RaylibTraceLog.Write(line.Contains("successfully", StringComparison.Ordinal) ? TraceLogLevel.Info : TraceLogLevel.Warning, line);
            }
        }

        Assert.Equal(failure is null ? [] : [failure], failures);
        Assert.Equal(logged, Lines(warnings));
    }

    [Fact]
    public void Outside_the_window_opening_a_GLFW_failure_line_is_only_a_warning()
    {
        var failures = new List<string>();
        using (RaylibTraceLog.OpeningWindow(failures.Add))
        {
        }

        RaylibTraceLog.Write(TraceLogLevel.Warning, "GLFW: Failed to initialize GLFW");

        Assert.Empty(failures);
        Assert.Equal(["Warning [raylib] GLFW: Failed to initialize GLFW"], Lines(["GLFW: Failed to initialize GLFW"]));
    }

    [Fact]
    public void Warnings_go_in_as_info_only_while_the_game_reports_that_failure_itself()
    {
        using (RaylibTraceLog.WarningsAsInfo())
        {
            Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: Failed to initialize playback device");
            Raylib.TraceLog(TraceLogLevel.Error, "AUDIO: an error stays an error");
        }

        Raylib.TraceLog(TraceLogLevel.Warning, "AUDIO: Failed to start playback device");

        Assert.Equal(
            ["Info [raylib] AUDIO: Failed to initialize playback device", "Error [raylib] AUDIO: an error stays an error", "Warning [raylib] AUDIO: Failed to start playback device"],
            Lines(["AUDIO: Failed to initialize playback device", "AUDIO: an error stays an error", "AUDIO: Failed to start playback device"]));
    }

    // The log's lines carrying these texts, as "Level message": other tests' windows may write
    // raylib lines of their own into the log meanwhile.
    private IEnumerable<string> Lines(string[] texts) =>
        sink.Entries.Where(e => texts.Any(t => e.Message == "[raylib] " + t)).Select(e => $"{e.Level} {e.Message}");
}
