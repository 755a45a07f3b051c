/*
 * Restarts a battle from the pause screen and checks that a new one begins in its countdown with
 * nothing carried over, that a restart outside a pause does nothing, and that a seed decides
 * whether the battle repeats. Each test owns its fixture, plays past the countdown, pauses,
 * restarts by input or by calling the button's handler, and steps the host so that the scene
 * loads. The restart replaces the game manager, so code that runs after it reads
 * GameManager.Instance afresh.
 */
using System.Numerics;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Gear;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

/// <summary>The pause screen's restart: the same battle again at once, and nothing of the one left behind.</summary>
public sealed class RestartTests
{
    public enum Way
    {
        ArrowsAndEnter,
        DPadAndA,
        MouseClick,
    }

    [Theory]
    [InlineData(Way.ArrowsAndEnter)]
    [InlineData(Way.DPadAndA)]
    [InlineData(Way.MouseClick)]
    public void Restart_starts_the_battle_again_at_once_with_no_ad_and_no_result(Way way)
    {
        using var battle = new BattleFixture();
        var engine = battle.Engine;
        var host = battle.Host;
        battle.PlayUntilCountdownEnds();
        // Walking and the 150 damage below move the battle away from its starting state; otherwise
        // the health and position checks at the end would pass without a restart.
        battle.Player.HandleMovementInput(Vector2.UnitY, VirtualPad.MovementType.Walk);
        host.StepSeconds(1f);
        battle.Player.TakeDamage(150f, false, false, Vector3.Zero);
        host.StepSeconds(1f);
        // Kept from before the restart, to prove later that the manager is another object and not
        // the old one reset.
        var left = battle.Manager;

        host.Input.TapKey(Key.Escape);
        host.Step();
        Assert.True(left.IsPaused());
        switch (way)
        {
            // The keyboard and gamepad cases leave their last press queued, and the steps after
            // the switch handle it.
            case Way.ArrowsAndEnter:
                host.Input.TapKey(Key.Down);
                host.Step();
                Assert.Equal("RestartButton", engine.UI.Selected?.Name);
                host.Input.TapKey(Key.Enter);
                break;
            case Way.DPadAndA:
                host.Input.TapGamepadButton(0, GamepadButton.DPadDown);
                host.Step();
                Assert.Equal("RestartButton", engine.UI.Selected?.Name);
                host.Input.TapGamepadButton(0, GamepadButton.South);
                break;
            default:
                battle.Click(battle.Get<Button>("OverlayCanvas/PausePanel/PauseMenu/RestartButton"));
                break;
        }

        // Loaded at the end of the frame that pressed it; the new battle's first frame follows.
        host.Step(2);
        var manager = GameManager.Instance!;
        Assert.NotSame(left, manager);
        Assert.Equal(SceneNames.BattleScene, engine.Scenes.ActiveSceneName);
        Assert.True(manager.isCountdown);
        Assert.False(manager.IsPaused());
        Assert.Equal(1f, engine.Time.TimeScale);
        var player = engine.Find(BattleScene.PlayerGearName)!.GetComponent<GearController>()!;
        // Only X and Z are compared with the start position; the height is left out.
        Assert.Equal((player.maxHP, BattleScene.PlayerStart.X, BattleScene.PlayerStart.Z), (player.CurrentHP, player.Transform.Position.X, player.Transform.Position.Z));

        // No ad, no result, no battle time: the battle left behind never finished.
        Assert.DoesNotContain(host.LogSink.Entries, e => e.Message.Contains("interstitial", StringComparison.OrdinalIgnoreCase));
        Assert.False(engine.Settings.HasKey(SettingKeys.BattleResult));
        Assert.False(engine.Settings.HasKey(SettingKeys.BattleTime));
    }

    [Fact]
    public void A_result_left_from_an_earlier_battle_is_not_taken_for_this_ones()
    {
        using var battle = new BattleFixture();
        // Planted before play as if an earlier battle had been won. This battle never finishes, so
        // no result may remain after its restart.
        battle.Engine.Settings.SetInt(SettingKeys.BattleResult, SettingKeys.PlayerWon);
        battle.PlayUntilCountdownEnds();
        battle.Host.Input.TapKey(Key.Escape);
        battle.Host.Step();
        battle.Pause.OnRestartButtonClicked();
        battle.Host.Step();
        Assert.False(battle.Engine.Settings.HasKey(SettingKeys.BattleResult));
    }

    [Fact]
    public void Restart_is_only_on_the_pause_screen()
    {
        using var battle = new BattleFixture();
        battle.PlayUntilCountdownEnds();
        var manager = battle.Manager;
        // Called without a pause, so the handler itself has to refuse; the hidden panel does not
        // protect against a direct call.
        battle.Pause.OnRestartButtonClicked();
        // As many frames as the first test allows for a restart, so one that was wrongly accepted
        // would show as a new manager.
        battle.Host.Step(2);
        Assert.Same(manager, GameManager.Instance);
    }

    /// <summary>
    /// A battle with a seed (here the same as the engine's, as the command line's <c>--seed</c>
    /// gives it) replays move for move after a restart; one without draws a new seed and plays
    /// another battle.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(null, false)]
    public void A_seeded_battle_replays_after_a_restart_and_an_unseeded_one_plays_anew(int? seed, bool replays)
    {
        using var battle = new BattleFixture(battle: BattleOptions.Default with { Seed = seed });
        var first = EnemyPath(battle);
        battle.Host.Input.TapKey(Key.Escape);
        battle.Host.Step();
        battle.Pause.OnRestartButtonClicked();
        // This frame loads the new scene. Without it the second path would be recorded from the
        // old manager and the old enemy.
        battle.Host.Step();
        var second = EnemyPath(battle);

        // The positions are compared one by one and exactly, so a single differing frame makes the
        // paths unequal. The unseeded row needs such a difference.
        Assert.Equal(replays, first.SequenceEqual(second));
        // The space before the number matters: with seed 1 a message ending in "seed 11" does not
        // match. Without a seed, any number is accepted.
        Assert.Contains(battle.Host.LogSink.Entries, e => e.Message.StartsWith("[PauseManager] Restart: the battle starts again with seed ", StringComparison.Ordinal)
            && (seed is null || e.Message.EndsWith(" " + seed.Value, StringComparison.Ordinal)));
    }

    // Where the computer opponent goes in the first four seconds of play, frame by frame.
    private static List<Vector3> EnemyPath(BattleFixture battle)
    {
        // Manager and enemy are looked up on each call, because a restart replaces both.
        var manager = GameManager.Instance!;
        battle.Host.RunUntil(() => !manager.isCountdown, 5f, "the end of the countdown");
        var enemy = battle.Engine.Find(BattleScene.EnemyGearName)!.Transform;
        var path = new List<Vector3>();
        // At 60 frames a second, 240 frames make the four seconds. Both recordings start at the
        // end of their countdown, so equal indexes mean equal moments of play.
        for (var frame = 0; frame < 240; frame++)
        {
            battle.Host.Step();
            path.Add(enemy.Position);
        }

        return path;
    }
}
