/*
 * Plays a battle between two computer pilots, with nothing drawn, up to a chosen moment, pauses it
 * and goes on stepping frames. A text snapshot of each Gear, model included, is taken at the pause
 * and compared with a new one after each frame, so a single changed line fails the test. At the
 * end the battle is resumed and the snapshots must differ, which proves that they can show a
 * change at all.
 */
using Bramlot.Engine.Hosting;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Tests.Gear;
using Bramlot.Game.UI;
using Difficulty = Bramlot.Game.AI.EnemyAI.Difficulty;

namespace Bramlot.Game.Tests.AI;

/// <summary>A battle paused at any moment stands still: both Gears, their models and what their pilots do with them.</summary>
public sealed class PausedBattleTests
{
    public static TheoryData<int, Difficulty, float> Moments => new()
    {
        // seed, both pilots' difficulty, seconds into the battle
        { 3, Difficulty.Normal, 9f },
        { 3, Difficulty.Normal, 23.5f },
        { 8, Difficulty.Easy, 17f },
        { 8, Difficulty.Hard, 31f },
        { 21, Difficulty.Hard, 12.25f },
        { 34, Difficulty.Easy, 40f },
    };

    [Theory]
    [MemberData(nameof(Moments))]
    public void Nothing_of_either_gear_changes_while_the_battle_is_paused(int seed, Difficulty difficulty, float seconds)
    {
        var battle = BattleOptions.Watch(difficulty, difficulty) with { Seed = seed };
        using var host = new HeadlessHost(1f / 60f, seed, e => GameScenes.Register(e, battle), neverDrawn: true, settingsInMemory: true, neverHeard: true);
        host.LoadScene(SceneNames.BattleScene);
        var gears = new[] { host.Engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!, host.Engine.Find(BattleScene.EnemyGearName)!.GetComponent<GearController>()! };
        host.RunUntil(() => host.Engine.Time.Now >= seconds, seconds + 10f, "the moment to pause");
        var manager = GameManager.Instance!;
        // A battle already decided could stand still by itself, so the seed and moment of each row
        // must leave it undecided.
        Assert.False(manager.gameEnded, "the battle is still on");

        manager.PauseGame();
        Assert.True(manager.IsPaused());
        var before = Array.ConvertAll(gears, g => GearState.Of(g, withModel: true));
        for (var frame = 1; frame <= 90; frame++)
        {
            host.Step();
            for (var side = 0; side < 2; side++)
            {
                var now = GearState.Of(gears[side], withModel: true);
                if (now != before[side])
                {
                    // Split into lines so that the message shows just those that changed; pairing
                    // them by index relies on both snapshots having the same number of lines.
                    var a = before[side].Split('\n');
                    var b = now.Split('\n');
                    var diff = string.Join(" | ", Enumerable.Range(0, a.Length).Where(i => a[i] != b[i]).Select(i => a[i] + " => " + b[i]));
                    Assert.Fail($"frame {frame} side {side}: {diff}");
                }
            }
        }

        manager.ResumeGame();
        host.StepSeconds(1f);
        Assert.NotEqual(before, Array.ConvertAll(gears, g => GearState.Of(g, withModel: true)));
    }
}
