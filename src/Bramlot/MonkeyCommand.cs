using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace Bramlot;

/// <summary>
/// <c>bramlot monkey --seed S --minutes M</c>: plays the whole game headless with random input
/// for M minutes of game time (see <see cref="Monkey"/>). Exit code 0 when nothing went wrong,
/// 1 with the fault on the last line otherwise.
/// </summary>
internal static class MonkeyCommand
{
    /// <summary>Exit code of a session that found a fault.</summary>
    public const int Failed = 1;

    /// <summary>The subcommand with its options.</summary>
    public static Command Create(TextWriter output)
    {
        var seed = new Option<int>("--seed")
        {
            Description = "Seed of the random input and of the game: the same seed plays the same session.",
            HelpName = "S",
            Required = true,
        };
        var minutes = new Option<double>("--minutes")
        {
            Description = "Minutes of game time to play (headless, much faster than real time).",
            HelpName = "M",
            Required = true,
            CustomParser = r => Parse(r, "--minutes", 0.01, 10_000, "a number of minutes above 0, for example 10"),
        };
        var sceneLimit = new Option<double?>("--scene-limit")
        {
            Description = "Seconds of game time one scene may run before the monkey tries to leave it (default 300); a scene it cannot leave then fails the run.",
            HelpName = "SECONDS",
            CustomParser = r => Parse(r, "--scene-limit", 1, 1_000_000, "a number of seconds of at least 1"),
        };

        var command = new Command("monkey", "Play the whole game headless with random pointer, key and gamepad input; fail on an exception, an error in the log or a scene input cannot leave.");
        command.Options.Add(seed);
        command.Options.Add(minutes);
        command.Options.Add(sceneLimit);
        command.SetAction(result =>
        {
            var monkey = new Monkey(result.GetValue(seed), output)
            {
                SceneLimit = (float)(result.GetValue(sceneLimit) ?? 300.0),
            };
            return monkey.Run(result.GetValue(minutes)) ? 0 : Failed;
        });
        return command;
    }

    private static double Parse(ArgumentResult result, string name, double min, double max, string what)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && value >= min && value <= max)
        {
            return value;
        }

        result.AddError($"{name} needs {what}, not '{text}'");
        return 0;
    }
}
