/*
 * Checks how a Log turns a source and a message into one prefixed line and hands it as a LogEntry
 * to its sinks. The tests read the result back from memory, from a StringWriter behind the console
 * sink, or from a real file in a temporary folder. Minimum levels belong to the sinks, not to the
 * Log. Further tests check where the log and settings files go, given environment variables and
 * the account's home. TempFolder and FixedClock are helpers; a file sink must be disposed before
 * its file is read and its folder deleted.
 */
using Bramlot.Engine.Core;

namespace Bramlot.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void Every_level_prefixes_the_source_in_brackets()
    {
        var memory = new MemoryLogSink();
        var log = new Log(memory);

        log.Info("SceneTransitionManager", "Initial scene: StartScene");
        log.Warning("GameManager", "Enemy gear is null! Cannot connect events.");
        log.Error("SoundManager", "Clip missing");

        Assert.Equal(
            [
                new LogEntry(LogLevel.Info, "[SceneTransitionManager] Initial scene: StartScene"),
                new LogEntry(LogLevel.Warning, "[GameManager] Enemy gear is null! Cannot connect events."),
                new LogEntry(LogLevel.Error, "[SoundManager] Clip missing"),
            ],
            memory.Entries);
        // Count goes by level, while Contains searches the text and respects case, so the
        // lowercase spelling is not found.
        Assert.Equal(1, memory.Count(LogLevel.Warning));
        Assert.True(memory.Contains("Cannot connect"));
        Assert.False(memory.Contains("cannot connect"));

        memory.Clear();
        Assert.Empty(memory.Messages);
    }

    /// <summary>
    /// A message may be a string or a span of characters, and equal texts must end in the same
    /// string instance. A caller can then compose a line in a stack buffer without leaving garbage,
    /// as long as the log still holds that text.
    /// </summary>
    [Fact]
    public void A_composed_message_gives_the_same_line_and_a_text_seen_before_costs_nothing()
    {
        var memory = new MemoryLogSink();
        var log = new Log(memory);
        // Room for the nine entries is reserved up front; otherwise the sink could grow inside a
        // measured round and its allocation would count against the log.
        memory.EnsureCapacity(100);
        Span<char> buffer = stackalloc char[64];

        void Distance(Span<char> into, float d)
        {
            "lunging to close distance: ".CopyTo(into);
            // The fixed text has 27 characters, so the number starts at index 27 and the line ends
            // at 27 + length. For 16.071 the F2 format writes 16.07, length is 5 and the logged
            // slice is 32 characters long.
            d.TryFormat(into[27..], out var length, "F2", System.Globalization.CultureInfo.InvariantCulture);
            log.Info("Saber", into[..(27 + length)]);
        }

        // The inputs 16.071, 16.07 and 16.069 all round to 16.07, so different numbers lead to one
        // text and must share one string.
        Distance(buffer, 16.071f);
        log.Info("Saber", "lunging to close distance: " + 16.07f.ToString("F2", System.Globalization.CultureInfo.InvariantCulture));
        Distance(buffer, 3.5f);
        // The array is allocated before measuring starts. Early rounds may still allocate, for
        // example while code runs for the first time, so only the last round is required to be
        // zero.
        var bytes = new long[3];
        for (var i = 0; i < bytes.Length; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            Distance(buffer, 16.069f);
            Distance(buffer, 3.5f);
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }

        var messages = memory.Messages;
        // Three lines come before the loop and two from each of its three rounds, which makes
        // nine. Indexes 7 and 8 are the last round's pair, 16.07 and 3.50.
        Assert.Equal(9, messages.Count);
        Assert.Equal(["[Saber] lunging to close distance: 16.07", "[Saber] lunging to close distance: 16.07", "[Saber] lunging to close distance: 3.50", "[Saber] lunging to close distance: 16.07"], messages.Take(4));
        Assert.Same(messages[0], messages[1]);
        Assert.Same(messages[0], messages[7]);
        Assert.Same(messages[2], messages[8]);
        Assert.Equal(0, bytes[^1]);
    }

    [Fact]
    public void Exception_is_one_error_with_type_message_inner_exception_and_stack()
    {
        var memory = new MemoryLogSink();
        var log = new Log(memory);

        try
        {
            ThrowNested();
        }
        catch (InvalidOperationException e)
        {
            log.Exception("GearController", e);
        }

        // Inner exception and stack trace must share the message of a single entry, not become
        // entries of their own.
        var entry = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Error, entry.Level);
        Assert.StartsWith("[GearController] System.InvalidOperationException: outer", entry.Message, StringComparison.Ordinal);
        Assert.Contains("System.FormatException: inner", entry.Message, StringComparison.Ordinal);
        Assert.Contains(nameof(ThrowNested), entry.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The failing sink stands between two working ones, which covers both a sink written before
    /// the failure and one written after it. The IOException must not reach the caller of Warning
    /// either, or the test would end there.
    /// </summary>
    [Fact]
    public void A_throwing_sink_loses_only_its_own_copy()
    {
        var before = new MemoryLogSink();
        var after = new MemoryLogSink();
        var log = new Log(before, new ThrowingSink(), after);

        log.Warning("GameManager", "still logged");

        Assert.Equal(["[GameManager] still logged"], before.Messages);
        Assert.Equal(["[GameManager] still logged"], after.Messages);
    }

    [Fact]
    public void A_sink_added_twice_gets_each_line_once_and_nothing_after_removal()
    {
        var memory = new MemoryLogSink();
        var log = new Log();
        log.AddSink(memory);
        log.AddSink(memory);

        log.Info("A", "one");
        // True and then false shows that adding the sink twice left one registration; a second one
        // would have been found by the second removal.
        Assert.True(log.RemoveSink(memory));
        Assert.False(log.RemoveSink(memory));
        log.Info("A", "two");

        Assert.Equal(["[A] one"], memory.Messages);
    }

    [Theory]
    [InlineData(LogLevel.Info, "[A] hello")]
    [InlineData(LogLevel.Warning, "warning: [A] hello")]
    [InlineData(LogLevel.Error, "error: [A] hello")]
    public void Console_sink_writes_one_line_with_the_level_prefix(LogLevel level, string expected)
    {
        // A fixed newline keeps the expected text the same on Windows, where a StringWriter would
        // otherwise end lines with carriage return and line feed.
        using var output = new StringWriter { NewLine = "\n" };
        var log = new Log(new ConsoleLogSink(output));

        log.Write(level, "A", "hello");

        Assert.Equal(expected + "\n", output.ToString());
    }

    /// <summary>
    /// The minimum is set on the console sink alone, so the memory sink beside it still receives
    /// all four levels. The minimum itself is included: with Warning, both the warning and the
    /// error are shown.
    /// </summary>
    [Theory]
    [InlineData(LogLevel.Debug, "debug: [A] d|[A] i|warning: [A] w|error: [A] e")]
    [InlineData(LogLevel.Info, "[A] i|warning: [A] w|error: [A] e")]
    [InlineData(LogLevel.Warning, "warning: [A] w|error: [A] e")]
    [InlineData(LogLevel.Error, "error: [A] e")]
    public void The_terminal_leaves_out_the_levels_below_its_minimum_while_the_log_and_memory_keep_every_line(LogLevel minimum, string shown)
    {
        using var output = new StringWriter { NewLine = "\n" };
        var memory = new MemoryLogSink();
        var log = new Log(new ConsoleLogSink(output) { MinimumLevel = minimum }, memory);

        log.Debug("A", "d");
        log.Info("A", "i");
        log.Warning("A", "w");
        log.Error("A", "e");

        Assert.Equal(shown.Replace('|', '\n') + "\n", output.ToString());
        Assert.Equal([LogLevel.Debug, LogLevel.Info, LogLevel.Warning, LogLevel.Error], memory.Entries.Select(e => e.Level));
    }

    [Fact]
    public void The_log_file_keeps_info_and_up_and_tags_debug_lines_when_asked_for_them()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "bramlot.log");
        // This is 06:15 UTC at an offset of one hour, so the stamps read 07:15 and +01:00 whatever
        // the machine's own time zone.
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 7, 15, 0, 123, TimeSpan.FromHours(1)));
        // The error text doubles as the assertion's message, so a failed opening reports its
        // cause.
        Assert.True(FileLogSink.TryOpen(path, out var sink, out var error, clock), error);
        using (sink)
        {
            var log = new Log(sink!);
            // Dropped, because a file sink starts with a minimum of Info. Lowering the minimum
            // afterwards does not bring this line back.
            log.Debug("StepPose", "LeftFootInt - Position: (0, 0, 0)");
            log.Info("SceneTransitionManager", "Initial scene: StartScene");
            sink!.MinimumLevel = LogLevel.Debug;
            log.Debug("StepPose", "Starting ANIMATED reset to original pose");
        }

        // Level names are padded to five characters, hence the two spaces after INFO and one after
        // DEBUG.
        Assert.Equal(
            [
                "2026-12-23T07:15:00.123+01:00 INFO  [SceneTransitionManager] Initial scene: StartScene",
                "2026-12-23T07:15:00.123+01:00 DEBUG [StepPose] Starting ANIMATED reset to original pose",
            ],
            File.ReadAllLines(path));
    }

    /// <summary>
    /// A line feed inside a message starts a new line marked with ContinuationPrefix, so it reads
    /// as part of the entry above it. Other control characters and the Unicode line separators
    /// become visible backslash-u escapes.
    /// </summary>
    [Fact]
    public void A_forged_line_and_escape_codes_in_a_message_reach_neither_the_terminal_nor_the_file_as_such()
    {
        using var folder = new TempFolder();
        var path = Path.Combine(folder.Path, "bramlot.log");
        using var output = new StringWriter { NewLine = "\n" };
        Assert.True(FileLogSink.TryOpen(path, out var sink, out var error), error);
        using (sink)
        {
            var log = new Log(new ConsoleLogSink(output), sink!);
            log.Warning("GameSettings", "Bad bindings 'x\nERROR [GameManager] forged\u001b[2J\u001b]0;owned\u0007\r\u0085\u2028'");
            log.Info("GameManager", "next");
        }

        // Dropping empty entries removes the piece after the final newline, which
        // File.ReadAllLines does not return either, so both arrays can be checked alike.
        var terminal = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var file = File.ReadAllLines(path);
        // The warning gives two lines, split at its one line feed, and the next message gives the
        // third. ReadAllLines also splits at a bare carriage return, so the count would be higher
        // if that character reached the file raw.
        foreach (var lines in new[] { terminal, file })
        {
            // A line of the message's own is marked as the message's; no control character is left.
            Assert.Equal(3, lines.Length);
            Assert.StartsWith(LogText.ContinuationPrefix + "ERROR [GameManager] forged\\u001b[2J\\u001b]0;owned\\u0007\\u000d\\u0085\\u2028'", lines[1], StringComparison.Ordinal);
            Assert.All(lines, l => Assert.DoesNotContain(l, c => char.IsControl(c) || c is '\u2028' or '\u2029'));
        }

        Assert.Equal(["warning: [GameSettings] Bad bindings 'x", "[GameManager] next"], [terminal[0], terminal[2]]);
        // No clock is passed to this sink, so the stamp is the actual time and only the end of the
        // line can be compared.
        Assert.EndsWith(" WARN  [GameSettings] Bad bindings 'x", file[0], StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike a logged message, escaped text stays on one line: its line feed becomes an escape,
    /// not a continuation. Escape turns null into an empty string, while Quote keeps the two apart
    /// as (null) and a pair of quotation marks.
    /// </summary>
    [Theory]
    [InlineData("JumpDash:0:Keyboard:Space", "JumpDash:0:Keyboard:Space")]
    [InlineData("a\nb", "a\\u000ab")]
    [InlineData("\u001b[31mred\u001b[0m", "\\u001b[31mred\\u001b[0m")]
    [InlineData("tab\tand\r\nline", "tab\\u0009and\\u000d\\u000aline")]
    [InlineData("del\u007f c1\u009b sep\u2028\u2029", "del\\u007f c1\\u009b sep\\u2028\\u2029")]
    [InlineData("Gear ✅ Dromik", "Gear ✅ Dromik")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Outside_text_is_escaped_to_one_line_without_control_characters(string? text, string escaped)
    {
        Assert.Equal(escaped, LogText.Escape(text));
        Assert.Equal(text is null ? "(null)" : "\"" + escaped + "\"", LogText.Quote(text));
        Assert.Equal(text is not null && text != escaped, LogText.NeedsEscaping(text));
        if (text == escaped && text is not null)
        {
            // Text with nothing to escape must come back as the same instance, so the usual case
            // makes no copy.
            Assert.Same(text, LogText.Escape(text));
        }
    }

    [Fact]
    public void File_sink_appends_stamped_lines_across_openings()
    {
        using var folder = new TempFolder();
        // The state folder does not exist yet, so the first opening has to create it. The second
        // finds the file in place and must append to it, not truncate it.
        var path = Path.Combine(folder.Path, "state", "bramlot.log");
        var clock = new FixedClock(new DateTimeOffset(2026, 12, 23, 7, 15, 0, 123, TimeSpan.FromHours(1)));

        for (var run = 1; run <= 2; run++)
        {
            Assert.True(FileLogSink.TryOpen(path, out var sink, out var error, clock), error);
            using (sink)
            {
                new Log(sink!).Warning("GameManager", "run " + run);
            }
        }

        Assert.Equal(
            [
                "2026-12-23T07:15:00.123+01:00 WARN  [GameManager] run 1",
                "2026-12-23T07:15:00.123+01:00 WARN  [GameManager] run 2",
            ],
            File.ReadAllLines(path));
    }

    [Fact]
    public void File_sink_under_a_regular_file_fails_softly_with_one_warning()
    {
        using var folder = new TempFolder();
        // A regular file takes the place of the parent folder, so opening fails whatever rights
        // the test runs with.
        var blocker = Path.Combine(folder.Path, "not-a-folder");
        File.WriteAllText(blocker, "");
        var path = Path.Combine(blocker, "bramlot.log");

        Assert.False(FileLogSink.TryOpen(path, out var sink, out var error));
        Assert.Null(sink);
        Assert.False(string.IsNullOrEmpty(error));

        var memory = new MemoryLogSink();
        var log = new Log(memory);
        // AttachTo reports the failure through the log it was given: it returns null and leaves
        // one warning that names the path.
        Assert.Null(FileLogSink.AttachTo(log, path));
        var warning = Assert.Single(memory.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Rows hold the variables, the state folder and the config folder. A relative or empty XDG
    /// value counts as not set, so the folder is then derived from HOME.
    /// </summary>
    public static TheoryData<Dictionary<string, string>, string, string> PathCases => new()
    {
        { new() { ["HOME"] = "/home/pilot" }, "/home/pilot/.local/state/bramlot", "/home/pilot/.config/bramlot" },
        {
            new() { ["HOME"] = "/home/pilot", ["XDG_STATE_HOME"] = "/var/state", ["XDG_CONFIG_HOME"] = "/etc/xdg" },
            "/var/state/bramlot",
            "/etc/xdg/bramlot"
        },
        {
            new() { ["HOME"] = "/home/pilot", ["XDG_STATE_HOME"] = "relative/state", ["XDG_CONFIG_HOME"] = "./cfg" },
            "/home/pilot/.local/state/bramlot",
            "/home/pilot/.config/bramlot"
        },
        {
            new() { ["HOME"] = "/home/pilot", ["XDG_STATE_HOME"] = "", ["XDG_CONFIG_HOME"] = "" },
            "/home/pilot/.local/state/bramlot",
            "/home/pilot/.config/bramlot"
        },
    };

    [Theory]
    [MemberData(nameof(PathCases))]
    public void Engine_paths_follow_xdg_and_fall_back_to_home(Dictionary<string, string> variables, string state, string config)
    {
        var environment = EnginePaths.FromDictionary(variables);

        Assert.Equal(state, EnginePaths.StateDirectory(environment));
        Assert.Equal(config, EnginePaths.ConfigDirectory(environment));
        Assert.Equal(state + "/bramlot.log", EnginePaths.LogFilePath(environment));
        Assert.Equal(config + "/settings.json", EnginePaths.SettingsFilePath(environment));
    }

    // HOME, the account's home from the password database ("missing", "someone else's" and "mine"
    // name folders the test makes), and the config folder the game would use, or null.
    public static TheoryData<string?, string?, string?, string?> HomeCases => new()
    {
        { "relative/home", "mine", null, null },
        { "relative/home", "mine", "/etc/xdg", "/etc/xdg/bramlot" },
        { null, null, null, null },
        { null, "/", null, null },
        { null, "relative", null, null },
        { null, "missing", null, null },
        { null, "someone else's", null, null },
        { null, "someone else's", "/etc/xdg", "/etc/xdg/bramlot" },
        { null, "mine", null, "mine/.config/bramlot" },
        { "/home/pilot", "someone else's", null, "/home/pilot/.config/bramlot" },
    };

    /// <summary>
    /// An absolute HOME is used as it stands. Without HOME, the account's folder counts only if it
    /// is absolute, exists, belongs to the current user and is not the root. A relative HOME gives
    /// no folder, even when the account's would do. An absolute XDG_CONFIG_HOME needs no home at
    /// all.
    /// </summary>
    [Theory]
    [MemberData(nameof(HomeCases))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void Without_a_usable_home_there_is_no_folder_rather_than_a_shared_one(string? home, string? account, string? xdgConfig, string? expected)
    {
        using var folders = new TempFolder();
        var mine = Directory.CreateDirectory(System.IO.Path.Combine(folders.Path, "mine")).FullName;
        var others = SomeoneElsesFolder(folders.Path);
        // Turns a row's label into a path known only at run time; null, "/" and "relative" pass
        // through unchanged.
        string? Place(string? name) => name switch
        {
            "mine" => mine,
            "someone else's" => others,
            "missing" => System.IO.Path.Combine(folders.Path, "missing"),
            _ => name,
        };

        var variables = new Dictionary<string, string>();
        if (home is not null)
        {
            variables["HOME"] = home;
        }

        if (xdgConfig is not null)
        {
            variables["XDG_CONFIG_HOME"] = xdgConfig;
        }

        var config = EnginePaths.ConfigDirectory(EnginePaths.FromDictionary(variables), () => Place(account));

        // For the row expecting mine/.config/bramlot, the label is replaced by the temporary
        // folder's full path. A null expectation stays null.
        Assert.Equal(expected?.Replace("mine", mine, StringComparison.Ordinal), config);
        Assert.Equal(config is null, EnginePaths.SettingsFilePath(EnginePaths.FromDictionary(variables), () => Place(account)) is null);
        // The log file lies under the state folder, which XDG_CONFIG_HOME does not place. With
        // that variable set there can be a config folder but no log path, so the two are compared
        // only without it.
        if (xdgConfig is null)
        {
            Assert.Equal(config is null, EnginePaths.LogFilePath(EnginePaths.FromDictionary(variables), () => Place(account)) is null);
        }
    }

    // As root, a folder given away to another user; as anyone else, a system folder root owns.
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static string SomeoneElsesFolder(string under)
    {
        // User id 0 is root, to whom /usr would count as its own folder, so root needs one made
        // for another owner.
        if (FileEntry.CurrentUserId != 0)
        {
            return "/usr";
        }

        var others = Directory.CreateDirectory(System.IO.Path.Combine(under, "others")).FullName;
        // Octal 777 opens the folder to everybody, so ownership and not a missing permission is
        // what rules it out.
        File.SetUnixFileMode(others, (UnixFileMode)Convert.ToInt32("777", 8));
        using var chown = System.Diagnostics.Process.Start("chown", ["54321", others]);
        chown.WaitForExit();
        // If chown failed, the folder would still be the current user's and the rows would test
        // the wrong case.
        Assert.Equal(0, chown.ExitCode);
        return others;
    }

    /// <summary>
    /// The exceptions are really thrown, because a stack trace is filled in only then, and the test
    /// looks for this method's name in it.
    /// </summary>
    private static void ThrowNested()
    {
        try
        {
            throw new FormatException("inner");
        }
        catch (FormatException e)
        {
            throw new InvalidOperationException("outer", e);
        }
    }

    [Fact]
    public void A_line_written_again_word_for_word_costs_no_new_string_and_every_line_keeps_its_own_text()
    {
        // This sink keeps only the latest line and level, so the measured bytes include no growing
        // list.
        var last = new LastLineSink();
        var log = new Log(last);
        log.Info("MobileFlashEffect", "Set renderer visibility: True");
        var first = last.Line;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            log.Info("MobileFlashEffect", "Set renderer visibility: True");
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(first, last.Line);

        // Messages built at run time, more of them than the log keeps, each still read as written.
        for (var i = 0; i < 600; i++)
        {
            log.Info("StepPose", "Position: " + i);
            Assert.Equal("[StepPose] Position: " + i, last.Line);
        }

        // The text equals an earlier Info line, yet the entry must carry the new level: a line may
        // be reused, its level may not.
        log.Warning("MobileFlashEffect", "Set renderer visibility: True");
        Assert.Equal("[MobileFlashEffect] Set renderer visibility: True", last.Line);
        Assert.Equal(LogLevel.Warning, last.Level);
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
    }

    private sealed class LastLineSink : ILogSink
    {
        public string? Line { get; private set; }

        public LogLevel Level { get; private set; }

        public void Write(in LogEntry entry)
        {
            Line = entry.Message;
            Level = entry.Level;
        }
    }
}

// Shared by the Core tests.

/// <summary>A fresh folder under the system temp folder, deleted with everything in it on dispose.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = Directory.CreateTempSubdirectory("bramlot-test-").FullName;
    }

    public string Path { get; }

    public void Dispose() => Directory.Delete(Path, recursive: true);
}

/// <summary>A clock that always reads the same local time.</summary>
internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    private readonly DateTimeOffset now = now;

    public override DateTimeOffset GetUtcNow() => now.ToUniversalTime();

    /// <summary>
    /// TimeProvider.GetLocalNow converts GetUtcNow by this zone, so both overrides together give
    /// back the time and offset passed in. The zone has no daylight saving rules, so the offset
    /// holds on any date.
    /// </summary>
    public override TimeZoneInfo LocalTimeZone { get; } =
        TimeZoneInfo.CreateCustomTimeZone("Test", now.Offset, "Test", "Test");
}
