/*
 * Declares the command-line options of a play run, registers them on a command and turns a parsed
 * command line into a PlayRequest. Each option object is both what gets registered and the key its
 * value is read back with, so AddTo and Read must be called on the same instance, AddTo first.
 * Single values are checked while parsing, by custom parsers that report through AddError and
 * return null; clashes between two options are caught by a validator on the command. Read relies
 * on both having passed and takes null to mean "not given". SimulateCommand borrows ParseInt for
 * its own numbers.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Bramlot.Desktop;
using Bramlot.Engine.Advertising;

namespace Bramlot;

/// <summary>The options of <c>bramlot play</c>, with their help and their checks.</summary>
internal sealed class PlayOptions
{
    /// <summary>
    /// Smallest window width accepted. ParseSize derives the smallest height from it at 16:9, so
    /// changing this moves both limits; keep it a multiple of 16, or the integer division there
    /// rounds down.
    /// </summary>
    private const int MinSize = 320;

    /// <summary>The largest window side asked for on the command line: bigger than any monitor, and slow to draw.</summary>
    public const int MaxSize = 8192;

    /// <summary>
    /// No custom parser here: an unknown scene name passes the parse and travels on in the request
    /// as typed.
    /// </summary>
    private readonly Option<string?> scene = new("--scene")
    {
        Description = "Start in the scene NAME instead of the game's first scene.",
        HelpName = "NAME",
    };

    private readonly Option<bool> windowed = new("--windowed")
    {
        Description = "Play in a window (the default).",
    };

    /// <summary>
    /// The value is optional, so a bare --fullscreen is legal. The type is nullable because null
    /// has to remain free for "no usable value"; Read settles that case as borderless once it knows
    /// the option was present.
    /// </summary>
    private readonly Option<WindowMode?> fullScreen = new("--fullscreen")
    {
        Description = "Play full screen: 'borderless' (the default when the value is left out) covers the monitor with a frameless window, 'exclusive' gives the monitor to the game. F11 switches in play.",
        HelpName = "borderless|exclusive",
        Arity = ArgumentArity.ZeroOrOne,
        CustomParser = ParseFullScreen,
    };

    /// <summary>
    /// The method group binds to the one-argument ParseSize, which supplies the option's name for
    /// the error messages.
    /// </summary>
    private readonly Option<(int Width, int Height)?> size = new("--size")
    {
        Description = $"Size of the window in pixels, for example 1920x1080 (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight}).",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };

    /// <summary>
    /// Nullable so that a given 0 differs from no seed at all: PlayRequest picks its fixed seed for
    /// counted runs only when this is null. The range is that of int, so only a number that does
    /// not fit in one is out of range.
    /// </summary>
    private readonly Option<int?> seed = new("--seed")
    {
        Description = "Seed of the random source: the same seed replays the same battle (a run with --frames or --screenshot takes 1 when none is given).",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--seed", int.MinValue, int.MaxValue, "a whole number"),
    };

    /// <summary>
    /// Checked here only for being usable as a path; Read makes it absolute.
    /// </summary>
    private readonly Option<string?> settings = new("--settings")
    {
        Description = "Keep the stored settings in the file PATH instead of the default one.",
        HelpName = "PATH",
        CustomParser = r => ParsePath(r, "--settings", "a file path, for example --settings ~/bramlot-settings.json"),
    };

    private readonly Option<string?> screenshot = new("--screenshot")
    {
        Description = "Save the last frame as a PNG to PATH, a name ending in .png (absolute or relative to the current folder), and quit; see --frames.",
        HelpName = "PATH",
        CustomParser = ParseScreenshot,
    };

    /// <summary>
    /// The upper limit is a plain sanity bound: 100,000,000 frames at 1/60 s are about 19 days of
    /// game time.
    /// </summary>
    private readonly Option<int?> frames = new("--frames")
    {
        Description = "Run N frames and quit, each stepping the game by 1/60 s whatever the clock says, so that the same command shows the same frames (with --screenshot: the frames drawn before the picture is taken; default 1).",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--frames", 1, 100_000_000, "a number of frames of at least 1"),
    };

    private readonly Option<int?> fpsCap = new("--fps-cap")
    {
        Description = "Draw at most N frames per second (for this run; the settings screen stores a cap).",
        HelpName = "N",
        CustomParser = r => ParseInt(r, "--fps-cap", 1, 1000, "a number of frames per second from 1 to 1000"),
    };

    private readonly Option<bool> showFps = new("--show-fps")
    {
        Description = "Show the frame rate in the top-left corner.",
    };

    /// <summary>
    /// PlayRequest.Battle asks for this before --watch, so it would win if both were set; the
    /// validator in AddTo refuses that pair first.
    /// </summary>
    private readonly Option<bool> demo = new("--demo")
    {
        Description = "Both Gears of the battle walk, step, jump and dash on a fixed pattern by themselves, to watch the battle move.",
    };

    private readonly Option<bool> watch = new("--watch")
    {
        Description = "The computer opponent flies both Gears, so that two of them fight while you watch (the stored difficulty sets both); starts in the battle unless --scene says otherwise.",
    };

    private readonly Option<bool> logPresses = new("--log-presses")
    {
        Description = "Log every key and mouse button press the game registers, and what the player's Gear starts doing (a jump, a dash, a beam, a saber strike, a walk, a step), one info line each (to check that no quick click or tap is lost): in the log file, and on the terminal with --verbose.",
    };

    /// <summary>
    /// Stored the other way round: the request holds AdsEnabled, so Read negates this flag.
    /// </summary>
    private readonly Option<bool> noAds = new("--no-ads")
    {
        Description = "Turn the ads off: no banners and no interstitials (the game's ads are simulated and never use the network).",
    };

    /// <summary>
    /// There is no word for "no fault" on the command line. Leaving the option out gives null,
    /// which Read turns into SimulatedAdFault.None.
    /// </summary>
    private readonly Option<SimulatedAdFault?> adsFault = new("--ads-fault")
    {
        Description = "Make the simulated ads misbehave, to try the game's fallbacks: 'never-init' (the SDK never reports ready), 'fail-load' (every load fails), 'fail-show' (interstitials fail when shown), 'late' (the SDK and every load report after 7 s).",
        HelpName = "never-init|fail-load|fail-show|late",
        CustomParser = ParseAdsFault,
    };

    private readonly Option<bool> verbose = new("--verbose")
    {
        Description = "Show every log line on the terminal (it shows warnings and errors only otherwise), and the details of a crash; the log file keeps the info lines either way.",
    };

    // For the tests that play the whole loop: ends every battle with this outcome as soon as its
    // countdown is over. Hidden from the help; a player has no use for it.
    private readonly Option<ForcedOutcome?> debugBattleOutcome = new("--debug-battle-outcome")
    {
        Description = "Debugging: end every battle with this outcome ('win' or 'lose') right after its countdown.",
        HelpName = "win|lose",
        Hidden = true,
        CustomParser = ParseOutcome,
    };

    // For the tests of a crash: one line on the terminal, the details in the log file.
    private readonly Option<CrashSite?> debugCrash = new("--debug-crash")
    {
        Description = "Debugging: stop the game on an unexpected error as soon as its log is open, on the main thread ('main') or on another one ('thread').",
        HelpName = "main|thread",
        Hidden = true,
        CustomParser = ParseCrashSite,
    };

    // For the tests of a window larger than the GL draws: every GL here draws far larger ones
    // than a monitor shows, so the limit is pretended.
    private readonly Option<(int Width, int Height)?> debugMaxViewport = new("--debug-max-viewport")
    {
        Description = "Debugging: take WxH as the largest viewport the GL draws, instead of asking it.",
        HelpName = "WxH",
        Hidden = true,
        CustomParser = r => ParseSize(r, "--debug-max-viewport"),
    };

    /// <summary>Adds the options to <paramref name="command"/>.</summary>
    public void AddTo(Command command)
    {
        // An option that is missing from this array is not recognised on the command line even
        // though its field exists, so a new option has to be added here as well as in Read. The
        // array type is the common base Option because the value types differ.
        foreach (var option in new Option[] { scene, windowed, fullScreen, size, seed, settings, screenshot, frames, fpsCap, showFps, demo, watch, logPresses, noAds, adsFault, verbose, debugBattleOutcome, debugCrash, debugMaxViewport })
        {
            command.Options.Add(option);
        }

        // Runs as part of the parse, before Read. The three checks are independent, so a command
        // line with two clashes gets both messages.
        command.Validators.Add(result =>
        {
            // Presence is tested, not the value: "--windowed false --fullscreen" is refused too,
            // because --windowed has a result there.
            if (result.GetResult(windowed) is not null && result.GetResult(fullScreen) is not null)
            {
                result.AddError("choose either --windowed or --fullscreen, not both");
            }

            if (result.GetResult(demo) is not null && result.GetResult(watch) is not null)
            {
                result.AddError("choose either --demo or --watch, not both");
            }

            // A simulated fault can only show with the ads running, so asking for one while
            // turning them off is refused rather than silently ignored.
            if (result.GetResult(noAds) is not null && result.GetResult(adsFault) is not null)
            {
                result.AddError("--ads-fault needs the ads on; leave out --no-ads");
            }
        });
    }

    /// <summary>Reads what was asked from a parse without errors.</summary>
    public PlayRequest Read(ParseResult result)
    {
        // What is not on the command line comes from the stored settings.
        WindowMode? mode = result.GetResult(fullScreen) is not null
            ? result.GetValue(fullScreen) ?? WindowMode.BorderlessFullScreen
            : result.GetValue(windowed) ? WindowMode.Windowed : null;
        // Width and height come from one option, so the request has either both or neither.
        var asked = result.GetValue(size);
        // Values left null here mean "not given" and are resolved later against the stored
        // settings or the request's own rules. The settings path is resolved against the current
        // folder at this moment, so a later change of folder does not move it; the screenshot path
        // is passed on as typed.
        return new PlayRequest
        {
            Scene = result.GetValue(scene),
            Mode = mode,
            Width = asked?.Width,
            Height = asked?.Height,
            Seed = result.GetValue(seed),
            SettingsPath = result.GetValue(settings) is { } path ? Path.GetFullPath(path) : null,
            ScreenshotPath = result.GetValue(screenshot),
            Frames = result.GetValue(frames),
            FpsCap = result.GetValue(fpsCap),
            ShowFps = result.GetValue(showFps),
            Demo = result.GetValue(demo),
            Watch = result.GetValue(watch),
            LogPresses = result.GetValue(logPresses),
            AdsEnabled = !result.GetValue(noAds),
            AdFault = result.GetValue(adsFault) ?? SimulatedAdFault.None,
            DebugBattleOutcome = result.GetValue(debugBattleOutcome),
            Verbose = result.GetValue(verbose),
            DebugCrash = result.GetValue(debugCrash),
            DebugViewportLimit = result.GetValue(debugMaxViewport),
        };
    }

    /// <summary>
    /// Gives the window mode for the value of --fullscreen, or null after adding an error. An error
    /// fails the parse, so that null is not mistaken by Read for a missing value.
    /// </summary>
    private static WindowMode? ParseFullScreen(ArgumentResult result)
    {
        // The option's arity allows no value, so an empty token list is a valid request here,
        // unlike in the other parsers.
        if (result.Tokens.Count == 0)
        {
            return WindowMode.BorderlessFullScreen;
        }

        switch (result.Tokens[0].Value.ToLowerInvariant())
        {
            case "borderless":
                return WindowMode.BorderlessFullScreen;
            case "exclusive":
                return WindowMode.ExclusiveFullScreen;
            default:
                // Quotes the token as typed, not the lower-case copy that was compared.
                result.AddError($"--fullscreen is 'borderless' or 'exclusive', not '{result.Tokens[0].Value}'");
                return null;
        }
    }

    /// <summary>
    /// Maps the four words to their faults. Another word adds an error and returns null, which Read
    /// does not get to see as "none" because the parse has failed.
    /// </summary>
    private static SimulatedAdFault? ParseAdsFault(ArgumentResult result)
    {
        // A missing token is treated as empty text, which matches no case and ends in the error
        // below instead of an index out of range.
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        switch (text.ToLowerInvariant())
        {
            case "never-init":
                return SimulatedAdFault.NeverInitialize;
            case "fail-load":
                return SimulatedAdFault.FailToLoad;
            case "fail-show":
                return SimulatedAdFault.FailToShow;
            case "late":
                return SimulatedAdFault.LoadLate;
            default:
                result.AddError($"--ads-fault is 'never-init', 'fail-load', 'fail-show' or 'late', not '{text}'");
                return null;
        }
    }

    /// <summary>
    /// Same pattern as ParseAdsFault, with null after an error; without the option the request's
    /// outcome is null and battles play normally.
    /// </summary>
    private static ForcedOutcome? ParseOutcome(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        switch (text.ToLowerInvariant())
        {
            case "win":
                return ForcedOutcome.Win;
            case "lose":
                return ForcedOutcome.Lose;
            default:
                result.AddError($"--debug-battle-outcome is 'win' or 'lose', not '{text}'");
                return null;
        }
    }

    /// <summary>
    /// Decides on which thread the requested crash happens. The words are matched without regard to
    /// case, and an unknown one fails the parse.
    /// </summary>
    private static CrashSite? ParseCrashSite(ArgumentResult result)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        switch (text.ToLowerInvariant())
        {
            case "main":
                return CrashSite.Main;
            case "thread":
                return CrashSite.Thread;
            default:
                result.AddError($"--debug-crash is 'main' or 'thread', not '{text}'");
                return null;
        }
    }

    /// <summary>
    /// CustomParser takes a function of the result alone, so this overload fixes the name for
    /// --size; --debug-max-viewport passes its own through a lambda.
    /// </summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult result) => ParseSize(result, "--size");

    /// <summary>
    /// Parses WIDTHxHEIGHT into a pair, or adds one error and returns null. Accepted sizes run from
    /// 320x180 to 8192x8192, and the same limits hold for both options that use it.
    /// </summary>
    private static (int Width, int Height)? ParseSize(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // "1920x1080" gives two parts. "1920" gives one and "1x2x3" three, which the count
        // refuses; "1920x" gives two, but the empty second one fails to parse as a number.
        var parts = text.Split('x', 'X');
        // 320 / 16 * 9 = 20 * 9 = 180.
        const int minHeight = MinSize / 16 * 9;
        // BigInteger lets a number too long for an int still count as a number, so it reaches the
        // "too large" message and not the one about the format. NumberStyles.None takes digits
        // only: a sign, a space or a decimal point makes the text malformed.
        if (parts.Length != 2
            || !System.Numerics.BigInteger.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            || !System.Numerics.BigInteger.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            result.AddError($"{name} needs WIDTHxHEIGHT in pixels, for example 1920x1080, not '{text}'");
            return null;
        }

        // Tested before the upper limit, so 100x9000 is reported as too small.
        if (width < MinSize || height < minHeight)
        {
            result.AddError($"{name} {text} is too small: the window is at least {MinSize}x{minHeight}");
            return null;
        }

        if (width > MaxSize || height > MaxSize)
        {
            result.AddError($"{name} {text} is too large: the window is at most {MaxSize}x{MaxSize}");
            return null;
        }

        // The casts cannot overflow: both numbers are at most MaxSize here.
        return ((int)width, (int)height);
    }

    /// <summary>
    /// Parses a whole number from min to max, both included, or adds one error and returns null.
    /// The error tells three cases apart: too large, too small and not a whole number, where the
    /// last uses the text in "what". SimulateCommand's options share it.
    /// </summary>
    internal static int? ParseInt(ArgumentResult result, string name, int min, int max, string what)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Only a leading sign is allowed besides digits, in the invariant culture, so "1,000",
        // "1.5" and " 5" are refused on every machine alike.
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        // A whole number out of range is told apart from something that is not a number at all.
        if (System.Numerics.BigInteger.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var whole))
        {
            // Reaching this point means the number is outside min to max, so one that is not above
            // max must be below min. For --fps-cap, 5000 is "at most 1000" and 0 is "at least 1";
            // --seed 3000000000 does not fit an int and still gets "at most 2147483647".
            result.AddError(whole > max
                ? $"{name} {text} is too large: it is at most {max.ToString(CultureInfo.InvariantCulture)}"
                : $"{name} {text} is too small: it is at least {min.ToString(CultureInfo.InvariantCulture)}");
            return null;
        }

        result.AddError($"{name} needs {what}, not '{text}'");
        return null;
    }

    /// <summary>
    /// Adds the rule about the file ending on top of ParsePath.
    /// </summary>
    private static string? ParseScreenshot(ArgumentResult result)
    {
        var path = ParsePath(result, "--screenshot", "a file path, for example --screenshot shot.png");
        // A null path has already reported its error, so it skips this check and the user sees one
        // message, not two. The ending may be in any case: "shot.PNG" passes.
        if (path is not null && !path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            result.AddError($"--screenshot saves a PNG: give a name ending in .png, not '{path}'");
            return null;
        }

        return path;
    }

    /// <summary>
    /// Returns the text unchanged when it can serve as a path. Whether the file or its folder
    /// exists is not looked at.
    /// </summary>
    private static string? ParsePath(ArgumentResult result, string name, string what)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        // Path.GetFullPath throws on empty text and on a NUL character, so both are turned into a
        // normal option error here, before Read calls it for --settings.
        if (text.Length > 0 && text.IndexOf('\0') < 0)
        {
            return text;
        }

        // The text is not quoted as in the other messages, since it is empty or holds a NUL.
        result.AddError($"{name} needs {what}");
        return null;
    }
}
