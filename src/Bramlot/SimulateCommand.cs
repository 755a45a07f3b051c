/*
 * Runs a series of computer-against-computer battles and reports them as a table or as JSON.
 * Create registers the options; its action has Read turn the parse into a SimulateRequest and
 * hands that to Run. Run passes a camera report on to CameraReportCommand, and otherwise takes the
 * battles from RunBattles, which spreads them over threads but yields them in index order. Table
 * lines are written as battles arrive, while the summary and the JSON wait for the last one. The
 * Summary built from the collected reports also decides the exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Bramlot.Game.AI;
using Bramlot.Game.Scenes;

namespace Bramlot;

/// <summary>
/// <c>bramlot simulate</c>: runs complete battles headless at full speed, the computer opponent
/// flying both Gears, battle i seeded with S + i; prints each battle's winner, time, hits, beams,
/// saber strikes and final-state digest, then a summary (or all of it as JSON). Exit code 0 when
/// every battle ended with a stored result and logged no error, 1 otherwise, 2 for bad options.
/// </summary>
internal sealed class SimulateCommand
{
    /// <summary>Exit code when a battle stalled, failed or logged an error.</summary>
    public const int BattleProblem = 1;

    /// <summary>
    /// Used in both the range check and its message, so the two stay in step.
    /// </summary>
    private const int MaxBattles = 1_000_000;
    /// <summary>
    /// Limit on what may be asked for; RunBattles also cuts the number of threads down to the
    /// number of battles.
    /// </summary>
    private const int MaxJobs = 1024;

    // The camera report watches seeds 1 to 20 unless told otherwise.
    private const int CameraReportBattles = 20;

    /// <summary>
    /// Has no fixed default of its own: Read fills in 1, or 20 for a camera report, so null must
    /// stay distinguishable from a given 1.
    /// </summary>
    private readonly Option<int?> battles = new("--battles")
    {
        Description = "Number of battles to run (default 1).",
        HelpName = "N",
        CustomParser = r => PlayOptions.ParseInt(r, "--battles", 1, MaxBattles, $"a number of battles from 1 to {MaxBattles:N0}"),
    };

    /// <summary>
    /// Any int is allowed. Adding the battle's index wraps around, so a first seed near the top of
    /// the range is valid as well.
    /// </summary>
    private readonly Option<int?> seed = new("--seed")
    {
        Description = "Seed of the first battle; battle i is seeded with S + i (default 1).",
        HelpName = "S",
        CustomParser = r => PlayOptions.ParseInt(r, "--seed", int.MinValue, int.MaxValue, "a whole number"),
    };

    private readonly Option<EnemyAI.Difficulty?> difficulty = new("--difficulty")
    {
        Description = "Difficulty of the enemy's computer opponent, and of the player's unless --player-difficulty says otherwise (default normal).",
        HelpName = "easy|normal|hard",
        CustomParser = r => ParseDifficulty(r, "--difficulty"),
    };

    /// <summary>
    /// When left out it follows --difficulty, so "--difficulty hard" alone makes both sides hard.
    /// </summary>
    private readonly Option<EnemyAI.Difficulty?> playerDifficulty = new("--player-difficulty")
    {
        Description = "Difficulty of the computer opponent that flies the player's Gear (default: the same as --difficulty).",
        HelpName = "easy|normal|hard",
        CustomParser = r => ParseDifficulty(r, "--player-difficulty"),
    };

    /// <summary>
    /// Counted in seconds of battle time, not of real time. Given as a whole number and held as a
    /// float in the request.
    /// </summary>
    private readonly Option<int?> maxSeconds = new("--max-seconds")
    {
        Description = $"Seconds of battle after which a battle that has not ended is reported as stalled (default {BattleSimulator.DefaultMaxSeconds:F0}).",
        HelpName = "T",
        CustomParser = r => PlayOptions.ParseInt(r, "--max-seconds", 1, 86_400, "a number of seconds from 1 to 86400"),
    };

    private readonly Option<int?> jobs = new("--jobs")
    {
        Description = "Battles run side by side, one per core (default: the cores this process may use). The output is the same whatever N is.",
        HelpName = "N",
        CustomParser = r => PlayOptions.ParseInt(r, "--jobs", 1, MaxJobs, $"a number of battles side by side from 1 to {MaxJobs}"),
    };

    /// <summary>
    /// Negated by Read into the HitEffects option of the battle.
    /// </summary>
    private readonly Option<bool> noHitEffects = new("--no-hit-effects")
    {
        Description = "Leave out what a hit shows (sparks, the view's shake, the white flash, the K.O. banner). The battles are the same with them or without.",
    };

    private readonly Option<bool> json = new("--json")
    {
        Description = "Print the battles and the summary as one JSON object instead of tables.",
    };

    private readonly Option<bool> cameraReport = new("--camera-report")
    {
        Description = "Instead of the battles' lines, watch the battles (20 unless --battles says otherwise) at 1280x720, 800x600 and 2560x1080 and report how often the follow and the framing views show the opponent on screen and clear of the HUD.",
    };

    /// <summary>The subcommand, with its options and its action writing to <paramref name="output"/> and <paramref name="error"/>.</summary>
    public static Command Create(TextWriter output, TextWriter error)
    {
        // The action below captures this instance, and the values can be read only through the
        // option objects it holds, so the same instance must supply both the registration and
        // Read.
        var options = new SimulateCommand();
        var command = new Command("simulate", "Run complete battles headless at full speed, the computer opponent flying both Gears, and report each one and a summary.");
        // An option that is not listed here is not recognised on the command line.
        foreach (var option in new Option[] { options.battles, options.seed, options.difficulty, options.playerDifficulty, options.maxSeconds, options.jobs, options.noHitEffects, options.json, options.cameraReport })
        {
            command.Options.Add(option);
        }

        // A parse with errors does not reach this action, so Read can take a null value to mean
        // that the option was not given.
        command.SetAction(result => Run(options.Read(result), output, error));
        return command;
    }

    /// <summary>Runs the battles of <paramref name="request"/> and returns the exit code.</summary>
    public static int Run(SimulateRequest request, TextWriter output, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Handled before anything is printed, as the camera report replaces the battle lines and
        // the summary.
        if (request.CameraReport)
        {
            return CameraReportCommand.Run(request, output, error);
        }

        // The capacity is capped so that a request for a million battles does not reserve the
        // whole list up front; beyond 10,000 the list grows as needed.
        var reports = new List<BattleReport>(Math.Min(request.Battles, 10_000));
        // RunBattles is lazy, so starting the clock here still measures the battles: they run
        // inside the loop below.
        var clock = Stopwatch.StartNew();
        // The column widths repeat those in Line and have to be changed together with them. In
        // JSON mode nothing but the JSON object may reach the output.
        if (!request.Json)
        {
            output.WriteLine($"{"battle",6} {"seed",11}  {"winner",-7} {"time s",7} {"hits P/E",9} {"beams P/E",9} {"saber P/E",9}  digest");
        }

        // Reports arrive in index order, so report i ends up at position i of the list; WriteJson
        // relies on that for its index.
        foreach (var (i, report) in RunBattles(request))
        {
            reports.Add(report);
            if (!request.Json)
            {
                output.WriteLine(Line(i, report));
                // Shows each battle at once even when the output is buffered, for example in a
                // pipe.
                output.Flush();
            }
        }

        clock.Stop();
        var summary = new Summary(reports, clock.Elapsed.TotalSeconds);
        if (request.Json)
        {
            WriteJson(output, request, reports, summary);
        }
        else
        {
            WriteSummary(output, request, summary);
        }

        // Problems counts battles that are not clean, each once, whatever else went wrong in them.
        if (summary.Problems == 0)
        {
            return 0;
        }

        // The numbers in brackets can overlap and need not add up to the first one: a failed
        // battle that also logged an error counts under both "failed" and "with errors".
        error.WriteLine($"bramlot simulate: {summary.Problems} of {reports.Count} battles did not end cleanly ({summary.Stalled} stalled, {summary.Failed} failed, {summary.Unstored} without a stored result, {summary.WithErrors} with errors)");
        return BattleProblem;
    }

    // The battles in order of their index, run on up to request.Jobs threads of their own. Each
    // battle is a whole engine of its own, so they share nothing but the read-only assets; a
    // battle already run waits for the ones before it, which keeps the output the same for any
    // number of jobs.
    private static IEnumerable<(int Index, BattleReport Report)> RunBattles(SimulateRequest request)
    {
        var count = request.Battles;
        // More threads than battles would have nothing to do. Needs at least one battle, because
        // Math.Clamp throws when its upper limit is below its lower one; the option's range
        // ensures that.
        var jobs = Math.Clamp(request.Jobs, 1, count);
        // Runs battle i on a copy of the requested battle with its own seed. The sum wraps instead
        // of throwing: with a first seed of 2147483647, battle 1 gets -2147483648.
        BattleReport Battle(int i) => BattleSimulator.Run(new BattleSetup
        {
            Battle = request.Battle with { Seed = unchecked(request.Seed + i) },
            MaxSeconds = request.MaxSeconds,
        });

        // A single job runs on the caller's thread, each battle only when the caller asks for the
        // next one. No threads or locks are needed.
        if (jobs == 1)
        {
            for (var i = 0; i < count; i++)
            {
                yield return (i, Battle(i));
            }

            yield break;
        }

        // One slot per battle, filled by whichever worker ran it and emptied when it is handed
        // out. Read and written under the gate only.
        var done = new BattleReport?[count];
        // Starts at -1 because Interlocked.Increment returns the raised value, so the first claim
        // gets index 0.
        var next = -1;
        var gate = new object();
        // Shared with the workers through the closure, hence the Volatile reads and writes.
        var stop = false;
        var workers = new Thread[jobs];
        for (var w = 0; w < jobs; w++)
        {
            // Background threads do not keep the process alive if the caller gives up before the
            // last battle.
            workers[w] = new Thread(() =>
            {
                int i;
                // Each increment hands an index to exactly one worker. With 3 battles and 2 jobs,
                // the claims 0, 1 and 2 run, and the claims 3 and 4 end the two loops. The stop
                // flag is looked at between battles, so a battle that has begun is played out.
                while (!Volatile.Read(ref stop) && (i = Interlocked.Increment(ref next)) < count)
                {
                    // Outside the lock; holding it here would make the battles run one after
                    // another.
                    var report = Battle(i);
                    lock (gate)
                    {
                        done[i] = report;
                        // Wakes the loop below after each finished battle, whether or not it is
                        // the one being waited for.
                        Monitor.PulseAll(gate);
                    }
                }
            })
            { IsBackground = true, Name = "Battle " + w.ToString(CultureInfo.InvariantCulture) };
            workers[w].Start();
        }

        // The finally also runs when the caller leaves its loop early or throws, since that
        // disposes the iterator. The workers then stop after their current battle.
        try
        {
            for (var i = 0; i < count; i++)
            {
                BattleReport report;
                lock (gate)
                {
                    // Checked again after each wake-up, because the pulse may have come from a
                    // later battle. If battle 1 finishes before battle 0, its report stays in its
                    // slot until 0 has been handed out.
                    while (done[i] is null)
                    {
                        Monitor.Wait(gate);
                    }

                    report = done[i]!;
                    // Index i is not asked for again, so the array need not keep the report alive.
                    done[i] = null;
                }

                // Outside the lock, so a caller that is slow to print does not hold up workers
                // storing their reports.
                yield return (i, report);
            }
        }
        finally
        {
            Volatile.Write(ref stop, true);
        }

        // Reached only after the last report was handed out, when the workers have no battles left
        // to claim, so this wait is short. A caller that stops early skips it.
        foreach (var worker in workers)
        {
            worker.Join();
        }
    }

    /// <summary>
    /// Fills in the defaults for what was not given and builds the request. Expects a parse without
    /// errors.
    /// </summary>
    private SimulateRequest Read(ParseResult result)
    {
        // Settled first because the player's difficulty falls back to it.
        var enemy = result.GetValue(difficulty) ?? EnemyAI.Difficulty.Normal;
        // Battles defaults to 20 for a camera report and to 1 otherwise. Jobs defaults to the
        // processor count here, while a SimulateRequest made directly in code starts with 1.
        return new SimulateRequest
        {
            Battles = result.GetValue(battles) ?? (result.GetValue(cameraReport) ? CameraReportBattles : 1),
            Battle = BattleOptions.Watch(player: result.GetValue(playerDifficulty) ?? enemy, enemy: enemy) with { Seed = result.GetValue(seed) ?? BattleSetup.DefaultSeed, HitEffects = !result.GetValue(noHitEffects) },
            MaxSeconds = result.GetValue(maxSeconds) ?? BattleSimulator.DefaultMaxSeconds,
            Jobs = result.GetValue(jobs) ?? Environment.ProcessorCount,
            Json = result.GetValue(json),
            CameraReport = result.GetValue(cameraReport),
        };
    }

    /// <summary>
    /// Serves both difficulty options, so the name is passed in for the message. Case does not
    /// matter; an unknown word adds an error and gives null.
    /// </summary>
    private static EnemyAI.Difficulty? ParseDifficulty(ArgumentResult result, string name)
    {
        var text = result.Tokens.Count > 0 ? result.Tokens[0].Value : string.Empty;
        switch (text.ToLowerInvariant())
        {
            case "easy":
                return EnemyAI.Difficulty.Easy;
            case "normal":
                return EnemyAI.Difficulty.Normal;
            case "hard":
                return EnemyAI.Difficulty.Hard;
            default:
                result.AddError($"{name} is easy, normal or hard, not '{text}'");
                return null;
        }
    }

    /// <summary>
    /// The word for a result, used by both the table and the JSON. An outcome not named here reads
    /// "failed", just as Summary counts it.
    /// </summary>
    private static string Winner(BattleOutcome outcome) => outcome switch
    {
        BattleOutcome.PlayerWin => "player",
        BattleOutcome.PlayerLose => "enemy",
        BattleOutcome.Draw => "draw",
        BattleOutcome.Stalled => "stalled",
        _ => "failed",
    };

    /// <summary>
    /// Gives the same lower-case word that the options accept, for example "normal".
    /// </summary>
    private static string Name(EnemyAI.Difficulty d) => d.ToString().ToLowerInvariant();

    /// <summary>
    /// Formats one row of the table under the header printed by Run, in the invariant culture so
    /// that decimals have a point on every machine. Notes about problems are appended behind the
    /// last column, where they do not disturb the layout.
    /// </summary>
    private static string Line(int index, BattleReport r)
    {
        // x16 pads the digest with zeros to 16 hex digits, so digests line up and can be compared
        // as text.
        var line = string.Create(CultureInfo.InvariantCulture, $"{index,6} {r.Seed,11}  {Winner(r.Outcome),-7} {r.BattleSeconds,7:F1} {Pair(r.Hits),9} {Pair(r.BeamsFired),9} {Pair(r.SaberStrikes),9}  {r.Digest:x16}");
        // A stalled or failed battle is not expected to have a stored result, so the note appears
        // only for a win, a loss or a draw. Summary applies the same test for Unstored; change
        // them together.
        if (r.StoredResult is null && r.Outcome is not (BattleOutcome.Stalled or BattleOutcome.Failed))
        {
            line += "  no stored result";
        }

        if (r.ErrorLines > 0 || r.Exceptions > 0)
        {
            // Only the first line of the error is shown, which keeps each battle to one row; the
            // JSON has the full text.
            line += string.Create(CultureInfo.InvariantCulture, $"  {r.ErrorLines} error lines, {r.Exceptions} exceptions: {FirstLine(r.FirstError)}");
        }

        return line;
    }

    /// <summary>
    /// Index 0 is the player's side and 1 the enemy's, as in the "P/E" headings.
    /// </summary>
    private static string Pair(int[] sides) => string.Create(CultureInfo.InvariantCulture, $"{sides[0]}/{sides[1]}");

    /// <summary>
    /// Cuts at the first line feed and drops a carriage return before it: "a\r\nb" gives "a". Null
    /// gives empty text.
    /// </summary>
    private static string FirstLine(string? text)
    {
        if (text is null)
        {
            return string.Empty;
        }

        var end = text.IndexOf('\n', StringComparison.Ordinal);
        return end < 0 ? text : text[..end].TrimEnd('\r');
    }

    private static void WriteSummary(TextWriter output, SimulateRequest request, Summary s)
    {
        var c = CultureInfo.InvariantCulture;
        output.WriteLine();
        // The last seed wraps just as in RunBattles. Seed 5 with 20 battles prints "seeds 5 to
        // 24".
        output.WriteLine(string.Create(c, $"{s.Battles} battles, seeds {request.Seed} to {unchecked(request.Seed + s.Battles - 1)}, enemy {Name(request.EnemyDifficulty)}, player {Name(request.PlayerDifficulty)}, cap {request.MaxSeconds:F0} s"));
        output.WriteLine(string.Create(c, $"  {"player wins",-22} {s.PlayerWins,8} {Percent(s.PlayerWins, s.Battles),7}"));
        output.WriteLine(string.Create(c, $"  {"enemy wins",-22} {s.EnemyWins,8} {Percent(s.EnemyWins, s.Battles),7}"));
        output.WriteLine(string.Create(c, $"  {"draws",-22} {s.Draws,8} {Percent(s.Draws, s.Battles),7}"));
        output.WriteLine(string.Create(c, $"  {"stalled",-22} {s.Stalled,8}"));
        output.WriteLine(string.Create(c, $"  {"failed",-22} {s.Failed,8}"));
        output.WriteLine(string.Create(c, $"  {"without stored result",-22} {s.Unstored,8}"));
        output.WriteLine(string.Create(c, $"  {"exceptions",-22} {s.Exceptions,8}"));
        output.WriteLine(string.Create(c, $"  {"error lines",-22} {s.ErrorLines,8}"));
        output.WriteLine(string.Create(c, $"  {"battle time s",-22} min {s.MinSeconds:F1}, mean {s.MeanSeconds:F1}, max {s.MaxSeconds:F1}"));
        output.WriteLine(string.Create(c, $"  {"per battle P/E",-22} hits {s.Mean(0, r => r.Hits):F1}/{s.Mean(1, r => r.Hits):F1}, beams {s.Mean(0, r => r.BeamsFired):F1}/{s.Mean(1, r => r.BeamsFired):F1}, saber strikes {s.Mean(0, r => r.SaberStrikes):F1}/{s.Mean(1, r => r.SaberStrikes):F1}"));
        // Repeats the clamp from RunBattles to show the number of threads really used, not the
        // number asked for. The inner Math.Max keeps the clamp's limits valid for an empty list.
        output.WriteLine(string.Create(c, $"  {"speed",-22} {s.SimulatedSeconds:F0} s of battle in {s.WallSeconds:F2} s: {s.Speed:F0}x real time, {Math.Clamp(request.Jobs, 1, Math.Max(1, s.Battles))} side by side"));
    }

    /// <summary>
    /// No battles give 0.0 % instead of a division by zero; 1 of 8 gives "12.5 %". The 100.0 comes
    /// first so that the division is not done in integers.
    /// </summary>
    private static string Percent(int count, int total) =>
        string.Create(CultureInfo.InvariantCulture, $"{(total == 0 ? 0.0 : 100.0 * count / total):F1} %");

    /// <summary>
    /// Writes one object holding the request, the results in index order and the summary.
    /// </summary>
    private static void WriteJson(TextWriter output, SimulateRequest request, List<BattleReport> reports, Summary s)
    {
        // Utf8JsonWriter writes bytes to a stream while the output takes text, so the document is
        // built in memory and converted at the end.
        using var stream = new MemoryStream();
        // An inner block, because disposing the writer flushes it; the stream must not be read
        // before that.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("seed", request.Seed);
            w.WriteNumber("battles", s.Battles);
            w.WriteString("enemyDifficulty", Name(request.EnemyDifficulty));
            w.WriteString("playerDifficulty", Name(request.PlayerDifficulty));
            w.WriteNumber("maxSeconds", request.MaxSeconds);
            w.WriteStartArray("results");
            for (var i = 0; i < reports.Count; i++)
            {
                var r = reports[i];
                w.WriteStartObject();
                w.WriteNumber("index", i);
                w.WriteNumber("seed", r.Seed);
                w.WriteString("winner", Winner(r.Outcome));
                w.WriteNumber("battleSeconds", Math.Round(r.BattleSeconds, 3));
                // Written as an explicit null when missing, so these two keys are present in each
                // result, whereas firstError below is left out when there is none.
                WriteNullable(w, "storedBattleTime", r.StoredBattleTime);
                WriteNullable(w, "storedResult", r.StoredResult);
                w.WriteNumber("frames", r.Frames);
                WriteSides(w, "hits", r.Hits);
                WriteSides(w, "beamsFired", r.BeamsFired);
                WriteSides(w, "saberStrikes", r.SaberStrikes);
                WriteSides(w, "livesLeft", r.LivesLeft);
                w.WriteNumber("errorLines", r.ErrorLines);
                w.WriteNumber("exceptions", r.Exceptions);
                if (r.FirstError is not null)
                {
                    w.WriteString("firstError", r.FirstError);
                }

                // Kept as text, the same as in the table: many JSON readers hold numbers as
                // doubles, which cannot represent 16 hex digits exactly.
                w.WriteString("digest", r.Digest.ToString("x16", CultureInfo.InvariantCulture));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteStartObject("summary");
            w.WriteNumber("playerWins", s.PlayerWins);
            w.WriteNumber("enemyWins", s.EnemyWins);
            w.WriteNumber("draws", s.Draws);
            w.WriteNumber("stalled", s.Stalled);
            w.WriteNumber("failed", s.Failed);
            w.WriteNumber("withoutStoredResult", s.Unstored);
            w.WriteNumber("exceptions", s.Exceptions);
            w.WriteNumber("errorLines", s.ErrorLines);
            w.WriteNumber("meanBattleSeconds", Math.Round(s.MeanSeconds, 3));
            w.WriteNumber("simulatedSeconds", Math.Round(s.SimulatedSeconds, 3));
            w.WriteNumber("wallSeconds", Math.Round(s.WallSeconds, 3));
            w.WriteNumber("speed", Math.Round(s.Speed, 1));
            // The same number as the table's "side by side", not the raw --jobs value.
            w.WriteNumber("jobs", Math.Clamp(request.Jobs, 1, Math.Max(1, s.Battles)));
            w.WriteEndObject();
            w.WriteEndObject();
        }

        output.WriteLine(System.Text.Encoding.UTF8.GetString(stream.ToArray()));
    }

    private static void WriteNullable(Utf8JsonWriter w, string name, int? value)
    {
        if (value is { } v)
        {
            w.WriteNumber(name, v);
        }
        else
        {
            w.WriteNull(name);
        }
    }

    /// <summary>
    /// Names the two entries of a per-side array: index 0 is the player, 1 the enemy.
    /// </summary>
    private static void WriteSides(Utf8JsonWriter w, string name, int[] sides)
    {
        w.WriteStartObject(name);
        w.WriteNumber("player", sides[0]);
        w.WriteNumber("enemy", sides[1]);
        w.WriteEndObject();
    }

    /// <summary>The totals over all battles.</summary>
    private sealed class Summary
    {
        /// <summary>
        /// Kept for Battles and Mean; the other totals are taken once in the constructor, so the
        /// list should not change afterwards.
        /// </summary>
        private readonly List<BattleReport> reports;

        public Summary(List<BattleReport> reports, double wallSeconds)
        {
            this.reports = reports;
            WallSeconds = wallSeconds;
            // Infinity lets the first battle set the minimum whatever its length.
            MinSeconds = double.PositiveInfinity;
            MaxSeconds = 0;
            foreach (var r in reports)
            {
                // Each battle falls into exactly one of these five counts, so together they add up
                // to Battles.
                switch (r.Outcome)
                {
                    case BattleOutcome.PlayerWin:
                        PlayerWins++;
                        break;
                    case BattleOutcome.PlayerLose:
                        EnemyWins++;
                        break;
                    case BattleOutcome.Draw:
                        Draws++;
                        break;
                    case BattleOutcome.Stalled:
                        Stalled++;
                        break;
                    default:
                        Failed++;
                        break;
                }

                if (r.StoredResult is null && r.Outcome is not (BattleOutcome.Stalled or BattleOutcome.Failed))
                {
                    Unstored++;
                }

                // Counts battles with errors, while Exceptions and ErrorLines below add up the
                // single events: one battle with 3 error lines adds 1 here and 3 there.
                if (r.ErrorLines > 0 || r.Exceptions > 0)
                {
                    WithErrors++;
                }

                // IsClean is the report's own verdict, and Run bases the exit code on this count.
                if (!r.IsClean)
                {
                    Problems++;
                }

                Exceptions += r.Exceptions;
                ErrorLines += r.ErrorLines;
                SimulatedSeconds += r.BattleSeconds;
                MinSeconds = Math.Min(MinSeconds, r.BattleSeconds);
                MaxSeconds = Math.Max(MaxSeconds, r.BattleSeconds);
            }

            // Without battles the minimum would still be infinity and be printed as such.
            if (reports.Count == 0)
            {
                MinSeconds = 0;
            }
        }

        public int Battles => reports.Count;

        public int PlayerWins { get; }

        public int EnemyWins { get; }

        public int Draws { get; }

        public int Stalled { get; }

        public int Failed { get; }

        public int Unstored { get; }

        public int WithErrors { get; }

        public int Problems { get; }

        public int Exceptions { get; }

        public int ErrorLines { get; }

        public double SimulatedSeconds { get; }

        public double WallSeconds { get; }

        public double MinSeconds { get; }

        public double MaxSeconds { get; }

        public double MeanSeconds => Battles == 0 ? 0 : SimulatedSeconds / Battles;

        /// <summary>
        /// Seconds of battle per second of real time, added up over the battles that ran side by
        /// side: 600 s of battle in 2 s give 300. A clock reading of zero gives 0 instead of
        /// infinity.
        /// </summary>
        public double Speed => WallSeconds > 0 ? SimulatedSeconds / WallSeconds : 0;

        /// <summary>
        /// Average per battle of one side's count, where side is 0 for the player or 1 for the
        /// enemy and counts picks the array. Hits of 3 and 4 in two battles give 3.5.
        /// </summary>
        public double Mean(int side, Func<BattleReport, int[]> counts)
        {
            // A long, so that a large run does not overflow the sum.
            var total = 0L;
            foreach (var r in reports)
            {
                total += counts(r)[side];
            }

            return Battles == 0 ? 0 : (double)total / Battles;
        }
    }
}

/// <summary>What <c>bramlot simulate</c> was asked for.</summary>
internal sealed record SimulateRequest
{
    /// <summary>
    /// Must be at least 1 for RunBattles; the command line's range check sees to that, but code
    /// that builds a request itself has to do the same.
    /// </summary>
    public int Battles { get; init; } = 1;

    /// <summary>The first battle: the computer opponent on both Gears at their difficulties; battle i is seeded with its seed + i.</summary>
    public BattleOptions Battle { get; init; } = BattleOptions.Watch(EnemyAI.Difficulty.Normal, EnemyAI.Difficulty.Normal) with { Seed = BattleSetup.DefaultSeed };

    /// <summary>
    /// Derived from Battle, so the seed has one home; change it with a new Battle, not here.
    /// </summary>
    public int Seed => Battle.Seed ?? BattleSetup.DefaultSeed;

    /// <summary>
    /// A pilot without a difficulty of its own is reported as normal.
    /// </summary>
    public EnemyAI.Difficulty EnemyDifficulty => Battle.Enemy.Difficulty ?? EnemyAI.Difficulty.Normal;

    public EnemyAI.Difficulty PlayerDifficulty => Battle.Player.Difficulty ?? EnemyAI.Difficulty.Normal;

    /// <summary>
    /// In seconds of battle time; each battle gets the whole limit for itself.
    /// </summary>
    public float MaxSeconds { get; init; } = BattleSimulator.DefaultMaxSeconds;

    /// <summary>Battles run side by side; the output does not depend on it.</summary>
    public int Jobs { get; init; } = 1;

    /// <summary>
    /// Run looks at this only when CameraReport is off.
    /// </summary>
    public bool Json { get; init; }

    /// <summary>Report the cameras' framing of the battles instead of the battles themselves.</summary>
    public bool CameraReport { get; init; }
}
