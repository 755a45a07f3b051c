/*
 * Drives the dialog through the full battle scene of BattleFixture, either by taking the player's
 * last life or by calling ShowContinueDialog directly. The two ways differ in the clock: after a
 * lost battle the slow motion at 0.3 goes on behind the dialog, while a direct call stops time
 * altogether. The dialog's waits are therefore measured with RealTime. Labels and buttons are
 * reached by their path in the scene, so renaming a node there breaks the tests here.
 */
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.UI;

/// <summary>The continue dialog in the battle scene: shown on the player's last life, counting in real time, and always giving up.</summary>
public sealed class ContinueDialogTests : IDisposable
{
    private readonly BattleFixture battle = new();

    /// <summary>
    /// The countdown is played out first, so damage and the dialog meet a battle in progress.
    /// </summary>
    public ContinueDialogTests() => battle.PlayUntilCountdownEnds();

    public void Dispose() => battle.Dispose();

    private GameEngine Engine => battle.Engine;

    private ContinueDialog Dialog => battle.Dialog;

    private RichTextLabel Text(string name) => battle.Get<RichTextLabel>("OverlayCanvas/ContinueDialog/ContinuePanel/Box/" + name);

    private Button DialogButton(string name) => battle.Get<Button>("OverlayCanvas/ContinueDialog/ContinuePanel/Box/Buttons/" + name);

    [Fact]
    public void The_players_last_life_shows_the_dialog_over_the_slow_motion_counting_real_seconds_until_the_result_scene()
    {
        battle.TakeAllButOneLife(battle.Player);
        // Being down to one life is not enough; the dialog waits for that life to be lost.
        Assert.False(Dialog.IsShowing);
        battle.Player.TakeDamage(battle.Player.maxHP, false, false, System.Numerics.Vector3.Zero);

        // The dialog's own texts; the referee leaves the outcome to it; the lives store the loss.
        Assert.True(Dialog.IsShowing);
        Assert.Equal(("CONTINUE?", 48f), (Text("Title").Text, Text("Title").FontSize));
        Assert.Equal(("Watch an ad to continue the battle!", 24f), (Text("Message").Text, Text("Message").FontSize));
        Assert.Equal("Watch Ad & Continue", DialogButton("WatchAdButton").GetComponentInChildren<RichTextLabel>()!.Text);
        Assert.Equal("Give Up", DialogButton("GiveUpButton").GetComponentInChildren<RichTextLabel>()!.Text);
        Assert.Equal("10", Text("Countdown").Text);
        Assert.False(battle.Manager.gameEnded);
        // A stored defeat is 0, so the default of -1 tells it apart from nothing stored.
        Assert.Equal(0, Engine.Settings.GetInt(SettingKeys.BattleResult, -1));
        Assert.Equal(0.3f, Engine.Time.TimeScale);

        // Real seconds tick the countdown, although the battle runs at 0.3 behind it.
        battle.Host.StepSeconds(1.05f);
        // 1.05 real seconds are just 0.315 s at 0.3 speed, so a countdown on the scaled clock
        // would still show 10.
        Assert.Equal("9", Text("Countdown").Text);
        var group = Dialog.dialogFadeGroup!;
        Assert.Equal(1f, group.Alpha);

        // The 3 real seconds of slow motion have about 1.95 left here, while the dialog's own
        // countdown has almost 9, so it is the slow motion that brings the result scene.
        battle.Host.RunUntil(() => Engine.Scenes.ActiveSceneName == SceneNames.ResultScene, 2.5f, "the result scene");
        Assert.Equal(1f, Engine.Time.TimeScale);
    }

    public enum Device
    {
        Mouse,
        Keyboard,
        Gamepad,
    }

    [Theory]
    [InlineData(Device.Mouse)]
    [InlineData(Device.Keyboard)]
    [InlineData(Device.Gamepad)]
    public void The_watch_ad_button_says_the_feature_is_disabled_and_gives_up_two_real_seconds_later_even_with_time_stopped(Device device)
    {
        // Shown on its own, the dialog stops time; nothing else will move the flow on.
        Dialog.ShowContinueDialog();
        Assert.Equal(0f, Engine.Time.TimeScale);
        battle.Host.Step();
        // Enter and the South button act on the selected button, so those two cases rely on this
        // selection.
        Assert.Same(DialogButton("WatchAdButton"), Engine.UI.Selected);
        switch (device)
        {
            case Device.Mouse:
                battle.Click(DialogButton("WatchAdButton"));
                break;
            case Device.Keyboard:
                battle.Host.Input.TapKey(Key.Enter);
                battle.Host.Step();
                break;
            default:
                battle.Host.Input.TapGamepadButton(0, GamepadButton.South);
                battle.Host.Step();
                break;
        }

        Assert.Equal("Continue feature temporarily disabled.", Text("Message").Text);
        // Exactly one entry: a press handled twice would log twice.
        Assert.Single(battle.Host.LogSink.Entries, e => e.Message == "[ContinueDialog] Watch ad clicked - Feature disabled");
        var clickedAt = Engine.Time.RealTime;
        battle.Host.RunUntil(() => !Dialog.IsShowing, 3f, "the dialog to give up");
        // The tolerance is a little more than one frame of 1/60 s.
        Assert.InRange(Engine.Time.RealTime - clickedAt, 2f - 0.02f, 2f + 0.02f);
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.Equal((true, GameManager.GameState.PlayerLose), (battle.Manager.gameEnded, battle.Manager.GetGameState()));
        // The key or button that confirmed the dialog must not also have made the player jump.
        Assert.False(battle.Player.IsJumping);
    }

    [Fact]
    public void Left_alone_the_countdown_runs_down_in_ten_real_seconds_and_gives_up_and_the_give_up_button_ends_it_at_once()
    {
        Dialog.ShowContinueDialog();
        var shownAt = Engine.Time.RealTime;
        battle.Host.RunUntil(() => !Dialog.IsShowing, 11f, "the countdown to run out");
        Assert.InRange(Engine.Time.RealTime - shownAt, 10f - 0.05f, 10f + 0.05f);
        Assert.Equal((1f, GameManager.GameState.PlayerLose), (Engine.Time.TimeScale, battle.Manager.GetGameState()));

        // A second showing, and "Give Up" at once; pausing is refused while it is up.
        battle.Manager.gameEnded = false;
        Dialog.ShowContinueDialog();
        battle.Host.Input.TapKey(Key.Escape);
        battle.Host.Step();
        // The flag was cleared above because an ended battle refuses a pause by itself, which
        // would hide whether the dialog does.
        Assert.False(battle.Manager.IsPaused());
        battle.Click(DialogButton("GiveUpButton"));
        Assert.False(Dialog.IsShowing);
        Assert.False(Dialog.isCountingDown);
        Assert.Equal(1f, Engine.Time.TimeScale);
    }
}
