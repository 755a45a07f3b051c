using System.CommandLine;
using Bramlot.Engine.Core;

namespace Bramlot;

/// <summary>
/// The command line: <c>bramlot [play] [options]</c>. <c>play</c> is the default command;
/// the headless battle simulator (<c>simulate</c>) and the audio export join it here. A bad
/// value is one line on the error stream and exit code 2.
/// </summary>
internal static class BramlotCommandLine
{
    /// <summary>Exit code for a command line the game cannot follow.</summary>
    public const int UsageError = 2;

    /// <summary>What the player typed to start the game, for the help's usage line: ./play sets it, else "bramlot".</summary>
    public static string CommandName { get; } = NameFrom(Environment.GetEnvironmentVariable("BRAMLOT_COMMAND_NAME"));

    /// <summary>Parses <paramref name="args"/> and runs the command; returns the exit code.</summary>
    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error, Func<PlayRequest, int> play)
    {
        var result = Build(play, output, error).Parse(args);
        if (result.Errors.Count > 0)
        {
            // The message quotes what was typed: escaped, it cannot send the terminal an escape sequence.
            error.WriteLine($"bramlot: {LogText.Escape(result.Errors[0].Message)} ({CommandName} --help lists the options)");
            return UsageError;
        }

        // An exception escaping a command goes on to Program, which makes it one line and puts
        // its details in the log; the parser's own handler would print the stack trace.
        var invocation = new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false };
        if (result.Action is System.CommandLine.Help.HelpAction)
        {
            // The help writes every option's value as required; --fullscreen's may be left out.
            using var help = new StringWriter();
            var code = result.Invoke(new InvocationConfiguration { Output = help, Error = error, EnableDefaultExceptionHandler = false });
            output.Write(help.ToString().Replace("--fullscreen <borderless|exclusive>", "--fullscreen [borderless|exclusive]", StringComparison.Ordinal));
            return code;
        }

        return result.Invoke(invocation);
    }

    /// <summary>
    /// What <paramref name="args"/> ask <c>play</c> for, without playing: the request, or null
    /// with the message the player would see (null message too when only help was asked for).
    /// </summary>
    public static PlayRequest? Parse(IReadOnlyList<string> args, out string? error)
    {
        PlayRequest? request = null;
        using var output = new StringWriter();
        using var errors = new StringWriter();
        var code = Run(args, output, errors, r =>
        {
            request = r;
            return 0;
        });
        var message = errors.ToString().Trim();
        error = code == 0 ? null : message;
        return request;
    }

    private sealed class PrintVersion(TextWriter output) : System.CommandLine.Invocation.SynchronousCommandLineAction
    {
        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine(Bramlot.Game.UI.MenuTexts.Version);
            return 0;
        }
    }

    // A name with a space or a control character in it would garble the usage line: fall back.
    internal static string NameFrom(string? given) =>
        string.IsNullOrEmpty(given) || given.Length > 200 || given.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)) ? "bramlot" : given;

    private static RootCommand Build(Func<PlayRequest, int> play, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Bramlot: a one-on-one battle between two mechs on a square arena.") { HelpName = CommandName };
        var rootOptions = new PlayOptions();
        rootOptions.AddTo(root);

        // The game's own version, whichever program hosts the command line.
        root.Options.OfType<VersionOption>().Single().Action = new PrintVersion(output);
        root.SetAction(result => play(rootOptions.Read(result)));

        var playCommand = new Command("play", "Start the game (the default command).");
        var playOptions = new PlayOptions();
        playOptions.AddTo(playCommand);
        playCommand.SetAction(result => play(playOptions.Read(result)));
        root.Subcommands.Add(playCommand);

        var folder = new Argument<string>("DIR") { Description = "The folder to write the WAV files into (made when missing)." };
        var exportAudio = new Command("export-audio", "Write every sound effect and music track of the game as a 16-bit WAV file, to listen to them.");
        exportAudio.Arguments.Add(folder);
        exportAudio.SetAction(result => ExportAudioCommand.Run(result.GetValue(folder) ?? string.Empty, output, error));
        root.Subcommands.Add(exportAudio);

        // For tools/package, which draws the desktop entry's icon with it: not in the help.
        var iconPath = new Argument<string>("PATH") { Description = "The PNG file to write the icon to (missing folders are made)." };
        var exportIcon = new Command("export-icon", "Write the game's icon, the title's emblem, as a 256 × 256 PNG.") { Hidden = true };
        exportIcon.Arguments.Add(iconPath);
        exportIcon.SetAction(result => ExportIconCommand.Run(result.GetValue(iconPath) ?? string.Empty, output, error));
        root.Subcommands.Add(exportIcon);
        root.Subcommands.Add(SimulateCommand.Create(output, error));
        root.Subcommands.Add(MonkeyCommand.Create(output));
        return root;
    }
}
