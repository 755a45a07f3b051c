/*
 * Turns the raw argument list into a settled request in one left-to-right pass. The pass stops at
 * the first bad argument, returning null with a message in error; on success error is empty. Help
 * is only recorded as a flag, so a bad argument after --help still fails the parse.
 */
namespace Bramlot;

/// <summary>What the player asked for on the command line.</summary>
internal sealed record CommandLine(string Command, string? SettingsPath, bool ShowHelp)
{
    public const string Usage = """
        usage: bramlot [play] [options]

        commands:
          play                 start the game (the default)

        options:
          --settings PATH      keep the stored settings in PATH instead of the default file
          -h, --help           show this help
        """;

    /// <summary>Parses the arguments; on bad input returns null and a message for the player.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = string.Empty;
        var command = "play";
        string? settings = null;
        var help = false;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            switch (arg)
            {
                case "-h" or "--help":
                    help = true;
                    break;
                case "--settings":
                    // A value starting with '-' is taken as the next option, so "--settings
                    // --help" is an error; a file named "-x" can be given as "./-x".
                    if (i + 1 >= args.Count || args[i + 1].Length == 0 || args[i + 1].StartsWith('-'))
                    {
                        error = "--settings needs a file path, for example --settings ~/bramlot-settings.json";
                        return null;
                    }

                    settings = Path.GetFullPath(args[++i]);
                    break;
                // Only the first argument may name the command: "--settings a.json play" ends in
                // the default case as an unknown command.
                case "play" when i == 0:
                    command = arg;
                    break;
                default:
                    error = arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unknown command '{arg}'";
                    return null;
            }
        }

        return new CommandLine(command, settings, help);
    }
}
