/*
 * Runs whole battles between two computer-driven Gears through the simulator and checks the
 * reports it returns. Each run is described by a setup holding seeded battle options, which
 * Watched builds. The tests compare reports of equal and different seeds, check the outcome of a
 * batch over mixed difficulties, compare runs with and without drawing and sound work, and cut one
 * battle short with a time cap. In the per-side arrays of a report, index 0 is the player and
 * index 1 the enemy.
 */
using Bramlot.Game.AI;
using BattleOptions = Bramlot.Game.Scenes.BattleOptions;
using static Bramlot.Game.AI.EnemyAI;

namespace Bramlot.Game.Tests.AI;

public sealed class BattleSimulatorTests
{
    [Fact]
    public void A_seeded_battle_replays_frame_for_frame_and_another_seed_plays_another()
    {
        var first = BattleSimulator.Run(new BattleSetup { Battle = Watched(2024) });
        var again = BattleSimulator.Run(new BattleSetup { Battle = Watched(2024) });
        var other = BattleSimulator.Run(new BattleSetup { Battle = Watched(2025) });

        Assert.True(first.IsClean, $"{first.Outcome}, stored {first.StoredResult}: {first.FirstError}");
        Assert.Equal((first.Digest, first.Frames, first.Outcome, first.StoredBattleTime), (again.Digest, again.Frames, again.Outcome, again.StoredBattleTime));
        // Joins the per-side arrays into one sequence on each side, so that xUnit compares them
        // value by value.
        Assert.Equal([.. first.Hits, .. first.BeamsFired, .. first.SaberStrikes], [.. again.Hits, .. again.BeamsFired, .. again.SaberStrikes]);
        Assert.NotEqual(first.Digest, other.Digest);
    }

    [Fact]
    public void A_short_soak_of_seeded_battles_ends_every_one_with_a_stored_result_and_no_error()
    {
        var difficulties = new[] { Difficulty.Easy, Difficulty.Normal, Difficulty.Hard };
        var reports = new List<BattleReport>();
        for (var i = 0; i < 24; i++)
        {
            // The enemy's difficulty changes with each battle and the player's with every third,
            // so i = 5 gives a Hard enemy and a Normal player. Nine battles cover each pairing
            // once; 24 make two full rounds and six more.
            reports.Add(BattleSimulator.Run(new BattleSetup
            {
                Battle = Watched(500 + i, enemy: difficulties[i % 3], player: difficulties[i / 3 % 3]),
            }));
        }

        foreach (var r in reports)
        {
            Assert.True(r.IsClean, $"seed {r.Seed}: {r.Outcome}, stored result {r.StoredResult}, {r.ErrorLines} errors: {r.FirstError}");
            Assert.Equal(r.Outcome == BattleOutcome.PlayerWin ? 1 : 0, r.StoredResult);
            // The stored time is in whole seconds, so the upper bound drops the fraction: a battle
            // of 93.7 seconds may store at most 93.
            Assert.InRange(r.StoredBattleTime!.Value, 1, (int)r.BattleSeconds);
            Assert.True(r.Hits[0] + r.Hits[1] > 0 && r.BeamsFired[0] + r.BeamsFired[1] > 0);

            // Every life of the loser went, one after another: the battle outlasts a single life.
            var loser = r.Outcome == BattleOutcome.PlayerWin ? 1 : 0;
            Assert.Equal(0, r.LivesLeft[loser]);
            Assert.InRange(r.LivesLeft[1 - loser], 1, 3);
            // Three lives of 600 make 1800 hit points, so 18 hits is the least possible if no hit
            // takes more than 100.
            Assert.True(r.Hits[1 - loser] >= 18, $"seed {r.Seed}: {r.Hits[1 - loser]} hits took three lives of 600 hit points");
        }

        // Both sides win some: the battle is not decided by which side a Gear starts on.
        Assert.Contains(reports, r => r.Outcome == BattleOutcome.PlayerWin);
        Assert.Contains(reports, r => r.Outcome == BattleOutcome.PlayerLose);
    }

    public static TheoryData<int, Difficulty, Difficulty> SkipCases => new()
    {
        { 11, Difficulty.Normal, Difficulty.Normal },
        { 12, Difficulty.Hard, Difficulty.Easy },
        { 13, Difficulty.Easy, Difficulty.Hard },
    };

    [Theory]
    [MemberData(nameof(SkipCases))]
    public void Skipping_the_work_only_drawing_and_listening_read_leaves_the_battle_as_it_was(int seed, Difficulty enemy, Difficulty player)
    {
        // Both runs copy this one setup and change only the two flags, so any difference in the
        // reports comes from the skipped work.
        var setup = new BattleSetup { Battle = Watched(seed, enemy, player) };
        var drawn = BattleSimulator.Run(setup with { NeverDrawn = false, NeverHeard = false });
        var skipped = BattleSimulator.Run(setup with { NeverDrawn = true, NeverHeard = true });

        Assert.True(drawn.IsClean, $"{drawn.Outcome}: {drawn.FirstError}");
        Assert.Equal((drawn.Digest, drawn.Frames, drawn.Outcome, drawn.StoredBattleTime, drawn.StoredResult), (skipped.Digest, skipped.Frames, skipped.Outcome, skipped.StoredBattleTime, skipped.StoredResult));
        Assert.Equal([.. drawn.Hits, .. drawn.BeamsFired, .. drawn.SaberStrikes, .. drawn.LivesLeft], [.. skipped.Hits, .. skipped.BeamsFired, .. skipped.SaberStrikes, .. skipped.LivesLeft]);
    }

    [Fact]
    public void A_battle_that_outlasts_the_cap_is_reported_as_stalled()
    {
        var report = BattleSimulator.Run(new BattleSetup { Battle = Watched(7), MaxSeconds = 5f });

        Assert.Equal(BattleOutcome.Stalled, report.Outcome);
        Assert.False(report.IsClean);
        // The battle may not stop short of the cap, and may run past it by at most 0.05 seconds.
        Assert.InRange(report.BattleSeconds, 5f, 5.05f);
        Assert.Null(report.StoredResult);
    }

    /// <summary>
    /// Takes the enemy's difficulty first, whereas BattleOptions.Watch takes the player's first.
    /// Swapping them here would exchange the sides without a compile error.
    /// </summary>
    private static BattleOptions Watched(int seed, Difficulty enemy = Difficulty.Normal, Difficulty player = Difficulty.Normal) =>
        BattleOptions.Watch(player, enemy) with { Seed = seed };
}
