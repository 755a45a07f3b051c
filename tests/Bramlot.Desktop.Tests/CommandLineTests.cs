/*
 * Checks the game's command line in two ways. Most tests call BramlotCommandLine in-process and
 * compare the parsed request, the battle built from it, the exit code or the printed text, passing
 * Run a callback in place of the game so that nothing opens a window. The string tables feed the
 * theories, and Describe flattens a request into text that a table row can state. The two tests
 * about displays start bramlot.dll from the test output folder as a child process and read its
 * exit code and standard error. These need dotnet on the path, and one also needs Xvfb; the README
 * test reads the repository's own file.
 */
using System.Diagnostics;

namespace Bramlot.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// The expected text follows the order in which Describe meets the request's properties, not
    /// the order typed: "--watch --seed 3" is expected as "Seed=3 Watch=True". Since Describe
    /// prints every field that differs from a default, a row also proves that its options changed
    /// nothing else. Upper-case rows such as 1920X1080 and FAIL-SHOW pin that case is ignored
    /// there, and 320x180 and 8192x8192 pin that both size limits are themselves allowed.
    /// </summary>
    public static TheoryData<string[], string> Accepted => new()
    {
        // arguments, what play is asked for (the request's fields that differ from the defaults)
        { [], "" },
        { ["play"], "" },
        { ["play", "--scene", "Demo", "--seed", "-7"], "Scene=Demo Seed=-7" },
        { ["--fullscreen"], "Mode=BorderlessFullScreen" },
        { ["--fullscreen", "exclusive", "--size", "1920X1080"], "Mode=ExclusiveFullScreen Width=1920 Height=1080" },
        { ["--windowed", "--size", "320x180"], "Mode=Windowed Width=320 Height=180" },
        { ["--size", "8192x8192"], "Width=8192 Height=8192" },
        { ["--screenshot", "shots/a.png", "--frames", "3"], "ScreenshotPath=shots/a.png Frames=3" },
        { ["--fps-cap", "30", "--show-fps"], "FpsCap=30 ShowFps=True" },
        { ["--settings", "/tmp/s.json"], "SettingsPath=/tmp/s.json" },
        { ["play", "--demo"], "Demo=True" },
        { ["--watch", "--seed", "3"], "Seed=3 Watch=True" },
        { ["--no-ads"], "AdsEnabled=False" },
        { ["--ads-fault", "never-init"], "AdFault=NeverInitialize" },
        { ["--ads-fault", "fail-load"], "AdFault=FailToLoad" },
        { ["--ads-fault", "FAIL-SHOW"], "AdFault=FailToShow" },
        { ["--ads-fault", "late"], "AdFault=LoadLate" },
        { ["--debug-battle-outcome", "win"], "DebugBattleOutcome=Win" },
        { ["--verbose"], "Verbose=True" },
        { ["play", "--debug-crash", "thread", "--verbose"], "Verbose=True DebugCrash=Thread" },
        { ["--debug-crash", "MAIN"], "DebugCrash=Main" },
        { ["--debug-max-viewport", "800x450"], "DebugViewportLimit=(800, 450)" },
    };

    /// <summary>
    /// Messages are compared as prefixes, so a row may stop before the line's end. Several rows sit
    /// one step outside a limit, such as 1280x8193 against 8192 or 100000001 frames against
    /// 100000000. The twenty-digit values fit neither an int nor a long, yet must be reported as
    /// too large rather than as not being numbers. A negative width, in contrast, counts as a
    /// malformed size, not as one that is too small.
    /// </summary>
    public static TheoryData<string[], string> Refused => new()
    {
        // arguments, the start of the one line the player sees
        { ["--settings"], "bramlot: Required argument missing for option: '--settings'" },
        { ["--size", "1280"], "bramlot: --size needs WIDTHxHEIGHT in pixels" },
        { ["--size", "100x100"], "bramlot: --size 100x100 is too small: the window is at least 320x180" },
        { ["--size", "100000x100000"], "bramlot: --size 100000x100000 is too large: the window is at most 8192x8192" },
        { ["--size", "1280x8193"], "bramlot: --size 1280x8193 is too large: the window is at most 8192x8192" },
        { ["--size", "16384x16384"], "bramlot: --size 16384x16384 is too large: the window is at most 8192x8192" },
        { ["--debug-max-viewport", "100x100"], "bramlot: --debug-max-viewport 100x100 is too small: the window is at least 320x180" },
        { ["--size", "99999999999999999999x720"], "bramlot: --size 99999999999999999999x720 is too large: the window is at most 8192x8192" },
        { ["--size", "-1280x720"], "bramlot: --size needs WIDTHxHEIGHT in pixels" },
        { ["--frames", "0"], "bramlot: --frames 0 is too small: it is at least 1" },
        { ["--frames", "many"], "bramlot: --frames needs a number of frames of at least 1, not 'many'" },
        { ["--seed", "99999999999999999999"], "bramlot: --seed 99999999999999999999 is too large: it is at most 2147483647" },
        { ["--seed", "-99999999999"], "bramlot: --seed -99999999999 is too small: it is at least -2147483648" },
        { ["--seed", "seven"], "bramlot: --seed needs a whole number, not 'seven'" },
        { ["--frames", "100000001"], "bramlot: --frames 100000001 is too large: it is at most 100000000" },
        { ["--screenshot", "shot.jpg"], "bramlot: --screenshot saves a PNG: give a name ending in .png, not 'shot.jpg'" },
        { ["--fps-cap", "0"], "bramlot: --fps-cap 0 is too small: it is at least 1" },
        { ["--fullscreen", "sideways"], "bramlot: --fullscreen is 'borderless' or 'exclusive', not 'sideways'" },
        { ["--windowed", "--fullscreen"], "bramlot: choose either --windowed or --fullscreen, not both" },
        { ["--demo", "--watch"], "bramlot: choose either --demo or --watch, not both" },
        { ["--show-fps", "--frames"], "bramlot: Required argument missing for option: '--frames'" },
        { ["fight"], "bramlot: Unrecognized command or argument 'fight'" },
        { ["play", "play"], "bramlot: Unrecognized command or argument 'play'" },
        { ["simulate", "--battles", "0"], "bramlot: --battles 0 is too small: it is at least 1" },
        { ["simulate", "--battles", "ten"], "bramlot: --battles needs a number of battles from 1 to 1,000,000, not 'ten'" },
        { ["simulate", "--difficulty", "medium"], "bramlot: --difficulty is easy, normal or hard, not 'medium'" },
        { ["simulate", "--player-difficulty", ""], "bramlot: --player-difficulty is easy, normal or hard, not ''" },
        { ["simulate", "--max-seconds", "0"], "bramlot: --max-seconds 0 is too small: it is at least 1" },
        { ["simulate", "--jobs", "0"], "bramlot: --jobs 0 is too small: it is at least 1" },
        { ["simulate", "--seed"], "bramlot: Required argument missing for option: '--seed'" },
        { ["simulate", "--watch"], "bramlot: Unrecognized command or argument '--watch'" },
        { ["--ads-fault", "sometimes"], "bramlot: --ads-fault is 'never-init', 'fail-load', 'fail-show' or 'late', not 'sometimes'" },
        { ["--ads-fault"], "bramlot: Required argument missing for option: '--ads-fault'" },
        { ["--no-ads", "--ads-fault", "late"], "bramlot: --ads-fault needs the ads on; leave out --no-ads" },
        { ["--debug-battle-outcome", "draw"], "bramlot: --debug-battle-outcome is 'win' or 'lose', not 'draw'" },
        { ["--debug-crash", "later"], "bramlot: --debug-crash is 'main' or 'thread', not 'later'" },

        // What was typed is quoted back escaped: a newline or an escape code stays text.
        { ["--size", "1\nerror: [GameManager] forged\u001b[2J"], "bramlot: --size needs WIDTHxHEIGHT in pixels, for example 1920x1080, not '1\\u000aerror: [GameManager] forged\\u001b[2J'" },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Play_options_become_the_request(string[] args, string expected)
    {
        // Parse reports failure through the error text and a null request, so both are checked
        // before Describe reads the request; a wrongly refused row then fails on its own error
        // message.
        var request = BramlotCommandLine.Parse(args, out var error);

        Assert.Null(error);
        Assert.NotNull(request);
        Assert.Equal(expected, Describe(request));
    }

    /// <summary>
    /// A "-" after "seed" stands for a null seed, meaning that none was fixed. The last row shows
    /// the precedence: with three frames and seed 4 the battle gets 4, not the seed 1 that a run of
    /// counted frames receives by default.
    /// </summary>
    public static TheoryData<string[], string> Battles => new()
    {
        // arguments, the battle they ask for: who flies the player's Gear and the enemy's, the seed, the ads
        { [], "PlayerControls ComputerOpponent seed - ads on None" },
        { ["--demo", "--seed", "5"], "ScriptedPattern ScriptedPattern seed 5 ads on None" },
        { ["--watch"], "ComputerOpponent ComputerOpponent seed - ads on None" },
        { ["--no-ads"], "PlayerControls ComputerOpponent seed - ads off None" },
        { ["--ads-fault", "late", "--seed", "-1"], "PlayerControls ComputerOpponent seed -1 ads on LoadLate" },

        // A run of a set number of frames is seeded even when no seed is given: it shows the same frames every time.
        { ["--screenshot", "a.png"], "PlayerControls ComputerOpponent seed 1 ads on None" },
        { ["--watch", "--frames", "600"], "ComputerOpponent ComputerOpponent seed 1 ads on None" },
        { ["--frames", "3", "--seed", "4"], "PlayerControls ComputerOpponent seed 4 ads on None" },
    };

    [Theory]
    [MemberData(nameof(Battles))]
    public void Play_options_become_the_battle_the_scenes_are_built_for(string[] args, string expected)
    {
        // The error is discarded and the request assumed to be present: these rows must all be
        // valid command lines, or the test stops with a null reference instead of a readable
        // mismatch.
        var battle = BramlotCommandLine.Parse(args, out _)!.Battle();

        // The seed is formatted with the invariant culture so that -1 reads the same under a
        // machine culture with another minus sign.
        Assert.Equal(expected, $"{battle.Player.Input} {battle.Enemy.Input} seed {battle.Seed?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"} ads {(battle.AdsEnabled ? "on" : "off")} {battle.AdFault}");

        // The command line leaves the difficulty to the menu's stored choice.
        Assert.Null(battle.Player.Difficulty ?? battle.Enemy.Difficulty);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void Bad_values_are_one_line_and_exit_code_2(string[] args, string message)
    {
        // Output and errors are captured apart because a refusal must write to the error stream
        // only; the normal output is checked to be empty at the end.
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var played = false;

        // The callback stands in for the game and returns 0, so a refused command line that still
        // got through would show up both in the flag and in the exit code.
        var code = BramlotCommandLine.Run(args, output, errors, _ =>
        {
            played = true;
            return 0;
        });

        Assert.Equal(2, code);
        Assert.False(played);
        // Dropping empty entries removes the piece after the final line break, leaving one entry
        // for a one-line message. A typed newline echoed raw would split the message in two and
        // fail here.
        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith(message, line, StringComparison.Ordinal);
        Assert.DoesNotContain(line, char.IsControl);
        Assert.Empty(output.ToString());
    }

    [Fact]
    public void Help_explains_every_option_and_plays_nothing()
    {
        using var output = new StringWriter();
        // The callback throws rather than returning 0, so a game started by mistake cannot hand
        // back the very exit code expected below.
        var code = BramlotCommandLine.Run(["--help"], output, TextWriter.Null, _ => throw new InvalidOperationException("played"));

        Assert.Equal(0, code);
        var help = output.ToString();
        foreach (var option in new[] { "--scene", "--windowed", "--fullscreen", "--size", "--seed", "--settings", "--screenshot", "--frames", "--fps-cap", "--show-fps", "--demo", "--watch", "--no-ads", "--ads-fault", "--verbose" })
        {
            // The trailing space keeps a longer option with the same beginning from matching, and
            // Single demands exactly one help line that starts with the option.
            var line = Assert.Single(help.Split('\n'), l => l.TrimStart().StartsWith(option + " ", StringComparison.Ordinal));
            // The 40 characters include the indentation and the option's name, so a line holding
            // little more than the name fails.
            Assert.True(line.Length > 40, $"{option} has no explanation: '{line}'");
        }

        // The debugging switches that end battles or crash the game are for scripted runs, not for players.
        Assert.DoesNotContain("--debug-battle-outcome", help, StringComparison.Ordinal);
        Assert.DoesNotContain("--debug-crash", help, StringComparison.Ordinal);
        Assert.DoesNotContain("--debug-max-viewport", help, StringComparison.Ordinal);

        // --fullscreen's value may be left out, and the help says so.
        Assert.Contains("--fullscreen [borderless|exclusive] ", help, StringComparison.Ordinal);
    }

    [Fact]
    public void The_version_is_printed_by_the_command_line_and_shown_in_the_credits()
    {
        using var output = new StringWriter();
        Assert.Equal(0, BramlotCommandLine.Run(["--version"], output, TextWriter.Null, _ => 0));

        var version = output.ToString().Trim();
        // Exactly three numeric parts are accepted: 1.2.3 passes, while 1.2.3-beta or a version
        // with build metadata after it does not.
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        Assert.Equal(version, Bramlot.Game.UI.MenuTexts.Version);
        // The newline after the version makes the match end there; without it, version 1.2.3 would
        // also be found in credits that say 1.2.30.
        Assert.Contains("Version " + version + "\n", Bramlot.Game.UI.MenuTexts.Credits, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("simulate --help")]
    [InlineData("monkey --help")]
    public void Every_option_in_the_help_is_in_the_README(string command)
    {
        using var output = new StringWriter();
        BramlotCommandLine.Run(command.Split(' '), output, TextWriter.Null, _ => 0);
        // Five steps up lead from the usual bin, configuration and framework folders, through the
        // test project and the tests folder, to the repository root. A different output layout or
        // a moved project needs another count.
        var readme = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "README.md"));

        // Only a long option that comes first on an indented line is collected, so options
        // mentioned inside an explanation are not. Options left out of the help, such as the
        // debugging switches, are therefore not required in the README.
        var options = System.Text.RegularExpressions.Regex.Matches(output.ToString(), @"^\s+(--[a-z-]+)", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => m.Groups[1].Value).Where(o => o is not ("--help" or "--version")).ToList();
        // Assert.All passes on an empty list, so without this check a change in the help's layout
        // that defeats the pattern would make the test succeed while checking nothing.
        Assert.NotEmpty(options);
        // Only the opening backtick is required, which lets the README put an option's value
        // inside the same code span.
        Assert.All(options, option => Assert.Contains("`" + option, readme, StringComparison.Ordinal));
    }

    /// <summary>
    /// A plain path is shown just as it was given. Null, an empty string, a name with a space and
    /// one with an escape character all fall back to "bramlot".
    /// </summary>
    [Theory]
    [InlineData("./play", "./play")]
    [InlineData("/home/pilot/bramlot/play", "/home/pilot/bramlot/play")]
    [InlineData(null, "bramlot")]
    [InlineData("", "bramlot")]
    [InlineData("./pl ay", "bramlot")]
    [InlineData("./play\u001b[2J", "bramlot")]
    public void The_usage_line_names_the_command_as_it_was_typed(string? given, string shown)
    {
        Assert.Equal(shown, BramlotCommandLine.NameFrom(given));
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData(":4321", "the display ':4321' cannot be opened")]
    public void Without_a_display_the_game_says_so_in_one_line_and_how_to_use_a_virtual_screen(string? display, string reason)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "bramlot.dll"));
        // The child inherits this process's environment, so on a desktop machine it would find the
        // real display and open the game. Removing the variable first gives both cases the same
        // start; the second then sets its own value.
        start.Environment.Remove("DISPLAY");
        if (display is not null)
        {
            start.Environment["DISPLAY"] = display;
        }

        using var process = Process.Start(start)!;
        // The stream is read to its end before waiting for the exit: a child blocked on a full
        // pipe would never finish, and neither would the wait.
        var stderr = process.StandardError.ReadToEnd();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();

        Assert.Equal(2, process.ExitCode);
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains("xvfb-run -a ./play", line, StringComparison.Ordinal);
    }

    [Fact]
    public void A_display_without_OpenGL_is_refused_in_one_line_instead_of_crashing_in_the_window()
    {
        // An X server without GLX: the display opens, but a window on it would take the process
        // down. The server tells its display number on its standard output once it is ready.
        var server = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        // The argument 1 after -displayfd is the file descriptor of standard output. With this
        // option the server picks a free display number itself, so the test does not clash with
        // displays already in use.
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-extension", "GLX", "-nolisten", "tcp" })
        {
            server.ArgumentList.Add(argument);
        }

        using var xvfb = Process.Start(server)!;
        try
        {
            // Blocks until the server reports its number, which also serves as the signal that it
            // is ready. If the server ends without reporting one, the result is null and the test
            // fails with the server's own error text.
            var number = xvfb.StandardOutput.ReadLine();
            if (string.IsNullOrWhiteSpace(number))
            {
                Assert.Fail("Xvfb did not start: " + xvfb.StandardError.ReadToEnd());
            }

            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "bramlot.dll"));
            // A limit of one frame keeps the test from hanging on an endless game if the display
            // were accepted after all; the exit code check would then be what fails.
            start.ArgumentList.Add("--frames");
            start.ArgumentList.Add("1");
            // The server prints a bare number while DISPLAY needs a colon before it: 5 becomes
            // ":5".
            start.Environment["DISPLAY"] = ":" + number.Trim();
            using var game = Process.Start(start)!;
            var stderr = game.StandardError.ReadToEnd();
            game.StandardOutput.ReadToEnd();
            game.WaitForExit();

            Assert.Equal(2, game.ExitCode);
            Assert.Contains("has no OpenGL (its X server lacks the GLX extension)", stderr, StringComparison.Ordinal);
        }
        finally
        {
            // The server does not stop when the game does, so it is ended here even after a failed
            // assertion. Waiting afterwards makes sure it is gone before the test returns.
            xvfb.Kill();
            xvfb.WaitForExit();
        }
    }

    /// <summary>
    /// Lists the public properties whose values differ from those of a fresh PlayRequest, as
    /// Name=value joined by spaces; a request with only defaults gives an empty string. Reflection
    /// sets the order, so reordering or renaming properties can change the texts that the Accepted
    /// table must expect.
    /// </summary>
    private static string Describe(PlayRequest request)
    {
        var defaults = new PlayRequest();
        var parts = new List<string>();
        foreach (var property in typeof(PlayRequest).GetProperties())
        {
            var value = property.GetValue(request);
            // Both values arrive as objects, so the static Equals is used: it compares boxed
            // numbers and enums by value and copes with null, where != would compare references
            // and report every boxed value as changed.
            if (!Equals(value, property.GetValue(defaults)))
            {
                parts.Add($"{property.Name}={value}");
            }
        }

        return string.Join(' ', parts);
    }
}
