/*
 * Runs the simulate command inside the test process and checks its exit code, its JSON, its
 * tables, its camera report and its error line. Each test goes through the private Simulate
 * helper, which returns the exit code with the text written to two string writers. Expected
 * digests come from BattleSimulator run directly with the same seed and difficulties, so no digest
 * is recorded here and the tests rely on a seed giving the same battle again. Where two runs are
 * compared line by line, the local Lines functions first drop the line that starts with "speed".
 */
using System.Globalization;
using System.Text.Json;
using Bramlot.Game.AI;
using Bramlot.Game.Scenes;

namespace Bramlot.Desktop.Tests;

public sealed class SimulateCommandTests
{
    [Fact]
    public void Json_lists_each_seeded_battle_with_its_digest_and_a_summary_that_adds_up()
    {
        // The two sides get different difficulties, so that a mix-up of enemy and player would
        // show in the assertions below.
        var (code, output, error) = Simulate("simulate", "--battles", "2", "--seed", "7", "--difficulty", "hard", "--player-difficulty", "easy", "--json");

        Assert.Equal((0, ""), (code, error));
        using var json = JsonDocument.Parse(output);
        var root = json.RootElement;
        Assert.Equal(("hard", "easy"), (root.GetProperty("enemyDifficulty").GetString(), root.GetProperty("playerDifficulty").GetString()));
        var results = root.GetProperty("results").EnumerateArray().ToList();
        // The seed goes up by one per battle: --seed 7 with two battles plays seeds 7 and 8.
        Assert.Equal([7, 8], results.Select(r => r.GetProperty("seed").GetInt32()));
        // Only the first battle, seed 7, is run again here and compared.
        var expected = BattleSimulator.Run(new BattleSetup { Battle = BattleOptions.Watch(player: EnemyAI.Difficulty.Easy, enemy: EnemyAI.Difficulty.Hard) with { Seed = 7 } });
        // The digest is a string of 16 lowercase hex digits, padded with zeros on the left, so the
        // format must match as well as the value.
        Assert.Equal(expected.Digest.ToString("x16", CultureInfo.InvariantCulture), results[0].GetProperty("digest").GetString());
        Assert.Equal(expected.Hits[0], results[0].GetProperty("hits").GetProperty("player").GetInt32());

        var summary = root.GetProperty("summary");
        var wins = summary.GetProperty("playerWins").GetInt32() + summary.GetProperty("enemyWins").GetInt32() + summary.GetProperty("draws").GetInt32();
        // Each battle must land in exactly one of the three counts, so they add up to the two that
        // were asked for.
        Assert.Equal(2, wins);
        Assert.Equal(0, summary.GetProperty("errorLines").GetInt32() + summary.GetProperty("exceptions").GetInt32() + summary.GetProperty("stalled").GetInt32());
        foreach (var r in results)
        {
            Assert.Contains(r.GetProperty("winner").GetString(), new[] { "player", "enemy" });
            // The stored result has to agree with the winner: 1 when the player won, 0 when the
            // enemy did.
            Assert.Equal(r.GetProperty("winner").GetString() == "player" ? 1 : 0, r.GetProperty("storedResult").GetInt32());
        }
    }

    [Fact]
    public void The_tables_show_a_line_per_battle_and_the_summary()
    {
        // Without --battles and the difficulty options the command plays one battle, normal
        // against normal, which the expected digest and summary below rely on.
        var (code, output, _) = Simulate("simulate", "--seed", "3");

        Assert.Equal(0, code);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("battle", lines[0].TrimStart(), StringComparison.Ordinal);
        var digest = BattleSimulator.Run(new BattleSetup { Battle = BattleOptions.Watch(EnemyAI.Difficulty.Normal, EnemyAI.Difficulty.Normal) with { Seed = 3 } }).Digest.ToString("x16", CultureInfo.InvariantCulture);
        Assert.Matches(@"^\s+0\s+3\s+(player|enemy)\s+\d+\.\d\s+\d+/\d+\s+\d+/\d+\s+\d+/\d+\s+" + digest + "$", lines[1]);
        Assert.Contains(lines, l => l.StartsWith("1 battles, seeds 3 to 3, enemy normal, player normal", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("stalled", StringComparison.Ordinal) && l.TrimEnd().EndsWith(" 0", StringComparison.Ordinal));
    }

    [Fact]
    public void A_battle_that_does_not_end_within_the_cap_fails_the_run_with_one_line()
    {
        // Three seconds are too short for either battle to end, so both stall and the exit code
        // becomes 1.
        var (code, output, error) = Simulate("simulate", "--battles", "2", "--max-seconds", "3");

        Assert.Equal(1, code);
        Assert.Equal(2, output.Split('\n').Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+\d+\s+\d+\s+stalled ")));
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("bramlot simulate: 2 of 2 battles did not end cleanly (2 stalled, 0 failed, 0 without a stored result, 0 with errors)", line);
    }

    [Fact]
    public void Battles_side_by_side_print_the_same_lines_in_the_same_order_as_one_after_another()
    {
        // Short battles (a 20 s cap, stalled or not) so that several finish out of order.
        string[] Lines(string jobs)
        {
            // The exit code is ignored, because a battle that stalls at the cap makes it non-zero
            // and that is allowed here.
            var (_, output, _) = Simulate("simulate", "--battles", "8", "--seed", "11", "--max-seconds", "20", "--jobs", jobs);
            return [.. output.Split('\n').Where(l => !l.TrimStart().StartsWith("speed", StringComparison.Ordinal))];
        }

        var one = Lines("1");
        Assert.Equal(one, Lines("4"));
        // Two empty outputs would also be equal, so the eight battle rows are counted too; \w+
        // takes "stalled" as well as a winner.
        Assert.Equal(8, one.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+\d+\s+\d+\s+\w+\s")));
    }

    [Fact]
    public void The_camera_report_gives_both_views_at_each_size_from_the_battles_simulate_plays()
    {
        var (code, output, error) = Simulate("simulate", "--camera-report", "--battles", "2", "--seed", "4", "--max-seconds", "30", "--jobs", "2");

        Assert.Equal((0, ""), (code, error));
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.StartsWith("camera report: 2 watched battles at each size, seeds 4 to 5, enemy normal, player normal", lines[0], StringComparison.Ordinal);
        // Each row holds seven numbers: the frames at 0, three percentages at 1 to 3, and at 4 to
        // 6 the counts of frames that missed.
        var rows = new Dictionary<(string Size, string View), double[]>();
        foreach (var line in lines)
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, @"^\s+(\S+)\s+(follow|framing)\s+(\d+)\s+([\d.]+) %\s+([\d.]+) %\s+([\d.]+) %\s+(\d+)\s+(\d+)\s+(\d+)$");
            if (m.Success)
            {
                // Groups 1 and 2 are the key; Range(3, 7) yields groups 3 to 9, the numbers.
                rows[(m.Groups[1].Value, m.Groups[2].Value)] = [.. Enumerable.Range(3, 7).Select(g => double.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture))];
            }
        }

        // Three sizes and the "all" total, each with two views, make eight rows.
        Assert.Equal(8, rows.Count);
        foreach (var size in new[] { "1280x720", "800x600", "2560x1080" })
        {
            // The same battles' frames for both views, at every size: 30 s of each battle at most.
            var follow = rows[(size, "follow")];
            var framing = rows[(size, "framing")];
            Assert.Equal(follow[0], framing[0]);
            // At 60 frames a second, two battles of 20 to 30 s give 2400 to 3600 frames.
            Assert.InRange(follow[0], 2 * 20 * 60, 2 * 30 * 60);

            // The counts of frames that missed agree with the shares.
            foreach (var row in new[] { follow, framing })
            {
                // With 3000 frames and 30 misses the share is 100 × 2970 / 3000 = 99.00 %,
                // compared to two decimals. The second share takes off both of the first two
                // counts, so a frame may be counted in only one of them; the third share depends
                // on its own count alone.
                Assert.Equal(100.0 * (row[0] - row[4]) / row[0], row[1], 2);
                Assert.Equal(100.0 * (row[0] - row[4] - row[5]) / row[0], row[2], 2);
                Assert.Equal(100.0 * (row[0] - row[6]) / row[0], row[3], 2);
            }

            Assert.True(framing[2] >= 95.0, $"the framing view kept the opponent clear of the HUD in only {framing[2]} % of the frames at {size}");
            Assert.Equal(100.0, framing[3]);
        }

        // The total row sums the sizes, and each size sees the same frames, hence three times one
        // of them.
        Assert.Equal(rows[("all", "follow")][0], 3 * rows[("1280x720", "follow")][0]);
    }

    [Fact]
    public void The_battles_print_the_same_lines_with_the_hit_effects_and_without()
    {
        // Whole battles, each ending in the slow motion and its banner, hits and knockdowns on the way.
        string[] Lines(params string[] extra)
        {
            var (code, output, _) = Simulate(["simulate", "--battles", "4", "--seed", "21", .. extra]);
            Assert.Equal(0, code);
            return [.. output.Split('\n').Where(l => !l.TrimStart().StartsWith("speed", StringComparison.Ordinal))];
        }

        var with = Lines();
        Assert.Equal(with, Lines("--no-hit-effects"));
        // Only a named winner matches here, so a stalled battle would fail the count even if both
        // runs stalled alike.
        Assert.Equal(4, with.Count(l => System.Text.RegularExpressions.Regex.IsMatch(l, @"^\s+\d+\s+\d+\s+(player|enemy)\s")));
    }

    private static (int Code, string Output, string Error) Simulate(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();
        // The last argument is what the command line calls to play the game; it throws, so a
        // simulate call that fell through to the game would fail the test.
        var code = BramlotCommandLine.Run(args, output, error, _ => throw new InvalidOperationException("played"));
        return (code, output.ToString(), error.ToString());
    }
}
