/*
 * Drives each change of scene from its trigger to the scene it loads, and checks the time scale
 * and the stored outcome found there. One theory covers the whole table of changes: it loads the
 * starting scene, disturbs the time scale, fires the trigger and runs frames until the target is
 * active. The other tests look at quitting and at how long the title takes to reach the menu.
 * Waits are counted in simulated frames, so the measured seconds don't depend on the machine.
 */
using Bramlot.Engine.Advertising;
using Bramlot.Engine.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Scenes;

/// <summary>Every change of scene the game makes, from its trigger, with the speed and the stored outcome it leaves.</summary>
public sealed class SceneFlowTests : IDisposable
{
    private readonly LoopHost loop = new(adService: _ => new DisabledAdService());

    public void Dispose() => loop.Dispose();

    /// <summary>
    /// A trigger is either one of the phrases the switch below knows or, failing that, the object
    /// name of a button to click.
    /// </summary>
    public static TheoryData<string, string, string> Changes => new()
    {
        // from, trigger, to
        { SceneNames.StartScene, "tap", SceneNames.MenuScene },
        { SceneNames.StartScene, "Enter", SceneNames.MenuScene },
        { SceneNames.StartScene, "gamepad A", SceneNames.MenuScene },
        { SceneNames.MenuScene, "BattleStartButton", SceneNames.BattleScene },
        { SceneNames.BattleScene, "the enemy destroyed", SceneNames.ResultScene },
        { SceneNames.BattleScene, "restart from a pause", SceneNames.BattleScene },
        { SceneNames.ResultScene, "RetryButton", SceneNames.BattleScene },
        { SceneNames.ResultScene, "MenuButton", SceneNames.MenuScene },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Each_trigger_leads_to_its_scene_at_normal_speed(string from, string trigger, string to)
    {
        var settings = loop.Settings;
        // An outcome is stored before every row, so that its removal on leaving the result screen
        // can be seen.
        settings.SetInt(SettingKeys.BattleResult, SettingKeys.PlayerWon);
        settings.SetInt(SettingKeys.BattleTime, 42);
        loop.Load(from);
        // Taken before the trigger, so that a restart can be told from the old battle by its new
        // manager. It is used only in the battle rows.
        var manager = GameManager.Instance;
        if (from == SceneNames.BattleScene)
        {
            loop.Host.RunUntil(() => !manager!.isCountdown, 5f, "the end of the countdown");
        }

        // A screen left in slow motion or paused must not carry that into the next scene.
        loop.Engine.Time.TimeScale = from == SceneNames.BattleScene ? 0f : 0.3f;
        switch (trigger)
        {
            case "tap":
                loop.Host.Input.TouchDown(1, new System.Numerics.Vector2(640f, 360f));
                break;
            case "Enter":
                loop.Host.Input.TapKey(Key.Enter);
                break;
            case "gamepad A":
                // The gamepad has to be connected before one of its buttons can be tapped.
                loop.Host.Input.ConnectGamepad(0);
                loop.Host.Input.TapGamepadButton(0, GamepadButton.South);
                break;
            case "the enemy destroyed":
                // An enemy is destroyed in a running battle, so this row takes back the zero speed
                // set above.
                loop.Engine.Time.TimeScale = 1f;
                manager!.OnEnemyDestroyed();
                break;
            case "restart from a pause":
                // The speed is still 0 here and nothing in the test raises it, so the normal speed
                // checked below has to come from the restart.
                manager!.RestartGame();
                break;
            default:
                loop.Click(trigger);
                break;
        }

        if (from == SceneNames.StartScene)
        {
            // The title's own clock is scaled: its flash and wait run once the speed is normal.
            loop.Engine.Time.TimeScale = 1f;
        }

        // A restart keeps the scene's name, so RunUntilScene would return at once without running
        // a frame. A different GameManager is the sign that the battle was really loaded again.
        if (from == to)
        {
            loop.Host.Step();
            Assert.NotSame(manager, GameManager.Instance);
        }
        else
        {
            loop.RunUntilScene(to, 10f);
        }

        Assert.Equal(to, loop.Scene);
        Assert.Equal(1f, loop.Engine.Time.TimeScale);
        if (from == SceneNames.ResultScene)
        {
            Assert.False(settings.HasKey(SettingKeys.BattleResult));
            Assert.False(settings.HasKey(SettingKeys.BattleTime));
            // Once deleted, the outcome reads as 0, which is why HasKey has to be asked as well.
            Assert.Equal(0, settings.GetInt(SettingKeys.BattleResult));
        }
        else if (from == SceneNames.BattleScene && to == SceneNames.ResultScene)
        {
            Assert.Equal(SettingKeys.PlayerWon, settings.GetInt(SettingKeys.BattleResult));
        }
    }

    [Theory]
    [InlineData(SceneNames.ResultScene, "QuitButton", true)]
    [InlineData(SceneNames.MenuScene, "QuitButton", false)]
    public void Quit_buttons_ask_the_application_to_quit_and_the_result_screen_forgets_the_outcome(string scene, string button, bool clearsOutcome)
    {
        loop.Settings.SetInt(SettingKeys.BattleResult, SettingKeys.PlayerWon);
        loop.Load(scene);
        loop.Click(button);

        // Quitting only raises a request here, so the engine lives on and its settings and log can
        // still be read.
        Assert.True(loop.Engine.Application.IsQuitRequested);
        Assert.Equal(clearsOutcome, !loop.Settings.HasKey(SettingKeys.BattleResult));
        Assert.True(loop.Host.LogSink.Contains("Quitting game..."));
    }

    [Fact]
    public void The_menu_loads_0_8_s_after_a_tap_and_a_tap_with_a_click_in_the_same_frame_starts_once()
    {
        loop.Load(SceneNames.StartScene);
        loop.Host.Input.TouchDown(1, new System.Numerics.Vector2(300f, 300f));
        // No frame is stepped between the touch and the click, so the title meets both at once and
        // must start a single transition.
        loop.Host.Input.Click(new System.Numerics.Vector2(600f, 300f));
        var seconds = loop.RunUntilScene(SceneNames.MenuScene, 3f);

        // 0.8 s is 48 frames at 60 a second; the band leaves a few frames for reading the input
        // and loading the scene.
        Assert.InRange(seconds, 0.78f, 0.85f);
        Assert.Single(loop.Host.LogSink.Messages, m => m.Contains("Screen tapped - starting transition", StringComparison.Ordinal));
        Assert.Equal(SceneNames.StartScene, SceneTransitionManager.Instance.GetPreviousSceneName());
    }

    [Fact]
    public void Without_its_prompt_the_title_loads_the_menu_0_3_s_after_the_tap()
    {
        loop.Load(SceneNames.StartScene);
        // The prompt is taken away after the title has loaded but before the click. Without it the
        // wait drops from 0.8 s to 0.3 s, which is 18 frames.
        loop.Widget<StartSceneManager>("StartSceneManager").pressStartText = null;
        loop.Host.Input.Click(new System.Numerics.Vector2(640f, 360f));
        var seconds = loop.RunUntilScene(SceneNames.MenuScene, 3f);

        Assert.InRange(seconds, 0.28f, 0.35f);
    }
}
