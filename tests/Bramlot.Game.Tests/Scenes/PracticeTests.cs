/*
 * Plays practice battles and the settings screen the way a player reaches them, through the menu
 * and the keyboard. A shared helper clicks through the practice choice and returns once the
 * countdown is over, so the practice tests begin with Gears that can act. One test wears down a
 * still enemy and resets it, one watches a walking enemy and then starts a real battle, and one
 * follows the Escape key through settings, menu and pause screen. The engine is held in a field,
 * so scene, settings and input carry over between the steps of a test.
 */
using System.Numerics;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.AI;
using Bramlot.Game.Gear;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Scenes;

public sealed class PracticeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees the scenes or
    /// settings of another.
    /// </summary>
    private readonly LoopHost loop = new();

    public void Dispose() => loop.Dispose();

    private GearController Gear(string name) => loop.Engine.Find(name)!.GetComponent<GearController>()!;

    /// <summary>
    /// The choice is the object name of a button, "StandStillButton" or "WalkButton". On return the
    /// battle is running and its countdown has ended.
    /// </summary>
    private void StartPracticeFromTheMenu(string choice)
    {
        loop.Load(SceneNames.MenuScene);
        loop.Click("PracticeButton");
        Assert.True(loop.Widget<RectTransform>("PracticePanel").SceneObject.ActiveSelf);
        loop.Click(choice);
        loop.RunUntilScene(SceneNames.BattleScene, 3f);
        loop.Host.Step();
        // Read after the battle has loaded and run a frame, so the wait follows this battle's
        // manager.
        var manager = GameManager.Instance!;
        loop.Host.RunUntil(() => !manager.isCountdown, 6f, "the end of the countdown");
    }

    [Fact]
    public void A_still_enemy_practice_never_runs_out_of_lives_stores_nothing_and_the_reset_key_puts_both_Gears_back()
    {
        StartPracticeFromTheMenu("StandStillButton");
        var player = Gear(BattleScene.PlayerGearName);
        var enemy = Gear(BattleScene.EnemyGearName);
        Assert.Null(enemy.GetComponent<EnemyAI>());
        Assert.True(GameManager.Instance!.isPractice);
        Assert.Contains(loop.DrawnTexts(), t => t.StartsWith("PRACTICE: the enemy stands still", StringComparison.Ordinal) && t.EndsWith("R: reset", StringComparison.Ordinal));

        // Five lives lost on each side: the round goes on, and nothing reaches the result screen.
        var lives = new[] { player, enemy }.Select(g => g.GetComponent<LivesController>()!).ToArray();
        for (var i = 0; i < 5; i++)
        {
            foreach (var l in lives)
            {
                l.LoseLifeForTest();
            }

            // Waiting for both respawns keeps the five losses apart, each taken by a Gear that is
            // back in the fight.
            loop.Host.RunUntil(() => lives.All(l => !l.IsRespawning()), 5f, "both respawns");
        }

        // Five more seconds give a late end of the round time to show before the checks that none
        // came.
        loop.Host.StepSeconds(5f);
        Assert.Equal(SceneNames.BattleScene, loop.Scene);
        Assert.False(GameManager.Instance!.IsGameEnded());
        Assert.False(loop.Settings.HasKey(SettingKeys.BattleResult));
        Assert.False(loop.Settings.HasKey(SettingKeys.BattleTime));

        // Walk away and get hurt, then R: both back at their starts, whole.
        loop.Host.Input.PressKey(Key.A);
        loop.Host.StepSeconds(1f);
        // The key is let go before the reset, or the player would walk off its start again in the
        // frame that is checked.
        loop.Host.Input.ReleaseKey(Key.A);
        enemy.TakeDamage(150f, false, false, Vector3.Zero);
        // The last argument is a tolerance: the player must be more than 0.5 from its start, or
        // the reset below would prove nothing.
        Assert.NotEqual(BattleScene.PlayerStart.X, player.Transform.Position.X, 0.5f);
        loop.Host.Input.TapKey(Key.R);
        loop.Host.Step();
        Assert.Equal(BattleScene.PlayerStart.X, player.Transform.Position.X, 0.01f);
        Assert.Equal(BattleScene.EnemyStart.Z, enemy.Transform.Position.Z, 0.01f);
        // The enemy stood still, so its restored HP, not its position, is what shows that the
        // reset reached it.
        Assert.Equal(enemy.GetMaxHP(), enemy.GetCurrentHP());
        // One tap makes exactly one reset, although the key passes through more than one state.
        Assert.Equal(1, loop.Engine.FindObjectOfType<PracticeMode>()!.Resets);
    }

    [Fact]
    public void A_walking_enemy_moves_about_but_never_fires_or_strikes_and_the_next_real_battle_is_no_practice()
    {
        StartPracticeFromTheMenu("WalkButton");
        var player = Gear(BattleScene.PlayerGearName);
        var enemy = Gear(BattleScene.EnemyGearName);
        var ai = enemy.GetComponent<EnemyAI>()!;
        Assert.False(ai.attacksEnabled);
        var start = enemy.Transform.Position;
        var farthest = 0f;
        for (var t = 0f; t < 30f; t += loop.Host.FrameDelta)
        {
            loop.Host.Step();
            farthest = MathF.Max(farthest, Vector3.Distance(start, enemy.Transform.Position));
            // Checked on every frame, so a shot would be noticed even if the ammunition had filled
            // up again by the end.
            Assert.Equal(enemy.maxBeamAmmo, enemy.GetCurrentBeamAmmo());
            Assert.NotEqual(EnemyAI.AIState.Attacking, ai.CurrentState);
        }

        Assert.True(farthest > 3f, $"the enemy should move about, went {farthest} m");
        Assert.Equal(player.GetMaxHP(), player.GetCurrentHP());

        // Back to the menu through the pause screen, then a real battle.
        loop.Host.Input.TapKey(Key.Escape);
        // Gives the pause screen time to come up, as the click below goes to the place of its
        // button on the screen.
        loop.Host.Step(2);
        loop.Click("MenuButton");
        loop.RunUntilScene(SceneNames.MenuScene, 3f);
        loop.Host.Step();
        loop.Click("BattleStartButton");
        loop.RunUntilScene(SceneNames.BattleScene, 10f);
        loop.Host.Step();
        // The walking practice must not linger in the settings the menu hands on. The check also
        // passes when no next battle is stored at all.
        Assert.Null(GameSettings.Of(loop.Engine).NextBattle?.Practice);
        Assert.False(GameManager.Instance!.isPractice);
        Assert.True(Gear(BattleScene.EnemyGearName).GetComponent<EnemyAI>()!.attacksEnabled);
    }

    [Fact]
    public void The_settings_open_over_the_menu_and_the_pause_screen_and_close_back_to_them()
    {
        loop.Load(SceneNames.MenuScene);
        loop.Click("SettingsButton");
        // Kept from before the close, since the test asks afterwards whether this very panel was
        // destroyed.
        var panel = SettingsPanel.Find(loop.Engine)!;
        loop.Host.Input.TapKey(Key.Escape);
        loop.Host.Step();
        Assert.False(SettingsPanel.IsOpen(loop.Engine));
        Assert.Equal(SceneNames.MenuScene, loop.Scene);
        Assert.True(panel.IsDestroyed);

        loop.Click("BattleStartButton");
        loop.RunUntilScene(SceneNames.BattleScene, 10f);
        loop.Host.Step();
        var manager = GameManager.Instance!;
        loop.Host.RunUntil(() => !manager.isCountdown, 6f, "the end of the countdown");
        loop.Host.Input.TapKey(Key.Escape);
        loop.Host.Step(2);
        Assert.True(manager.IsPaused());
        Assert.Contains(loop.DrawnTexts(), t => t.StartsWith("Escape / Gamepad Start: resume\nMove W A S D", StringComparison.Ordinal));
        loop.Click("SettingsButton");
        Assert.True(SettingsPanel.IsOpen(loop.Engine));

        // Escape closes the settings only: the battle stays paused under the pause screen.
        loop.Host.Input.TapKey(Key.Escape);
        loop.Host.Step();
        Assert.False(SettingsPanel.IsOpen(loop.Engine));
        Assert.True(manager.IsPaused());
        // A second frame catches an Escape that reaches the pause screen one frame late and would
        // resume the battle.
        loop.Host.Step();
        Assert.True(manager.IsPaused());
        // With the settings gone, the same key now belongs to the pause screen and resumes.
        loop.Host.Input.TapKey(Key.Escape);
        loop.Host.Step();
        Assert.False(manager.IsPaused());
    }
}
