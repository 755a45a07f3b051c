/*
 * Drives a battle through its fixture's host with keys, gamepad buttons, clicks and focus changes,
 * and checks when it pauses, what stands still and how it goes on. The usual path is to play out
 * the countdown, queue an input, step the host so that the frame handles it, and then read the
 * manager, the clock and the pause panel. xUnit creates the class anew for each test case, so no
 * case sees the battle of another. Tests that need other battle options or no menu scene build a
 * fixture of their own.
 */
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Input;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.UI;
using Bramlot.Game.UI.Hud;

namespace Bramlot.Game.Tests.UI;

/// <summary>Pausing the battle scene from every device, and what stands still meanwhile.</summary>
public sealed class PauseTests : IDisposable
{
    private readonly BattleFixture battle = new();

    public void Dispose() => battle.Dispose();

    private GameEngine Engine => battle.Engine;

    public enum Way
    {
        Escape,
        GamepadStart,
        PauseButton,
        FocusLoss,
    }

    /// <summary>
    /// The first three ways are toggles, so the same call also resumes a paused battle. Focus loss
    /// only pauses, and it leaves the window unfocused, so a caller that needs the focus back must
    /// set it.
    /// </summary>
    private void PauseBy(Way way)
    {
        switch (way)
        {
            case Way.Escape:
                battle.Host.Input.TapKey(Key.Escape);
                battle.Host.Step();
                break;
            case Way.GamepadStart:
                battle.Host.Input.TapGamepadButton(0, GamepadButton.Start);
                battle.Host.Step();
                break;
            case Way.PauseButton:
                // No step follows here, yet callers read the paused state straight after, so the
                // click has to run the frames it needs itself.
                battle.Click(battle.PauseButton);
                break;
            default:
                battle.Host.Window.IsFocused = false;
                battle.Host.Step();
                break;
        }
    }

    [Theory]
    [InlineData(Way.Escape)]
    [InlineData(Way.GamepadStart)]
    [InlineData(Way.PauseButton)]
    [InlineData(Way.FocusLoss)]
    public void Every_way_of_pausing_is_refused_in_the_countdown_and_then_freezes_the_battle_until_the_player_resumes(Way way)
    {
        var button = battle.PauseButton.GetComponent<Button>()!;
        var image = button.GetComponent<Image>()!;
        Assert.False(button.Interactable);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), image.Color);
        PauseBy(way);
        Assert.False(battle.Manager.IsPaused());
        // The focus has to be back before play starts, or the FocusLoss case would be paused as
        // soon as the countdown ends.
        battle.Host.Window.IsFocused = true;

        battle.PlayUntilCountdownEnds();
        battle.Host.Step();
        Assert.True(button.Interactable);
        Assert.Equal((Color.White, HudSprites.Pause), (image.Color, image.Sprite));
        // The Gear is set walking so that the freeze below means something: a Gear at rest would
        // keep its position even if the pause did nothing.
        battle.Player.HandleMovementInput(Vector2.UnitY, VirtualPad.MovementType.Walk);
        battle.Host.StepSeconds(0.5f);
        var timer = Engine.FindObjectOfType<BattleTimer>()!;

        PauseBy(way);
        Assert.True(battle.Manager.IsPaused());
        Assert.Equal(0f, Engine.Time.TimeScale);
        Assert.False(BattleFixture.Music.IsPlaying);
        Assert.True(battle.Pause.IsPanelShown);
        // The button's picture is read one frame after the pause, while the time scale, music and
        // panel are expected to have changed already.
        battle.Host.Step();
        Assert.Equal(HudSprites.Play, image.Sprite);

        // Frozen: the Gears, the clock and the timer stand still; the focus coming back changes nothing.
        battle.Host.Window.IsFocused = true;
        // Taken once the pause is in place and the focus is back. The comparison after two seconds
        // of frames is exact, so even one frame of movement or clock time would fail it.
        var (at, now, elapsed) = (battle.Player.Transform.Position, Engine.Time.Now, timer.GetElapsedTime());
        battle.Host.StepSeconds(2f);
        Assert.Equal((at, now, elapsed), (battle.Player.Transform.Position, Engine.Time.Now, timer.GetElapsedTime()));
        Assert.True(battle.Manager.IsPaused());

        // The player resumes: by the same control, or from the menu after a lost focus.
        if (way == Way.FocusLoss)
        {
            // The focus is already back and did not resume the battle, so this case needs a press
            // on the menu.
            battle.Click(battle.Get<Button>("OverlayCanvas/PausePanel/PauseMenu/ResumeButton"));
        }
        else
        {
            PauseBy(way);
        }

        Assert.False(battle.Manager.IsPaused());
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.True(BattleFixture.Music.IsPlaying);
        Assert.False(battle.Pause.IsPanelShown);
        battle.Host.StepSeconds(0.5f);
        // Greater than the value frozen in the pause: the timer runs on from where it stopped,
        // where one that stayed stopped would be equal.
        Assert.True(timer.GetElapsedTime() > elapsed);
    }

    [Fact]
    public void A_focus_lost_in_the_countdown_pauses_when_play_starts_and_a_resume_without_the_focus_holds()
    {
        // The focus goes while pausing is still refused, and stays away. The pause must therefore
        // come when play starts, without a new focus change to trigger it.
        battle.Host.Window.IsFocused = false;
        battle.PlayUntilCountdownEnds();
        battle.Host.Step();
        Assert.True(battle.Manager.IsPaused());
        Assert.Contains(battle.Host.LogSink.Entries, e => e.Message == "[PauseManager] Paused: the window lost the focus");

        // A gamepad can resume without the focus; the game does not pause again on its own.
        battle.Host.Input.TapGamepadButton(0, GamepadButton.Start);
        // The window is still unfocused for this whole second, so a rule that paused whenever the
        // focus is missing would stop the battle again here.
        battle.Host.StepSeconds(1f);
        Assert.False(battle.Manager.IsPaused());
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_watched_or_demo_battle_plays_on_without_the_focus(bool scriptedPilots, bool watch)
    {
        // The first row gives a watched battle and the second a demo; the default options are
        // reached by neither.
        using var unattended = new BattleFixture(battle: scriptedPilots ? BattleOptions.Demo : watch ? BattleOptions.Watch() : BattleOptions.Default);
        // Same order as in the test above, where the player's battle ends up paused, so the
        // difference comes from the options alone.
        unattended.Host.Window.IsFocused = false;
        unattended.PlayUntilCountdownEnds();
        unattended.Host.StepSeconds(1f);

        Assert.False(unattended.Manager.IsPaused());
        // The log is checked as well because a pause that was lifted again would not show in the
        // final state.
        Assert.DoesNotContain(unattended.Host.LogSink.Entries, e => e.Message.Contains("lost the focus", StringComparison.Ordinal));
    }

    [Fact]
    public void While_paused_the_devices_reach_the_menu_and_not_the_gear_and_the_press_that_resumes_does_not_jump()
    {
        battle.PlayUntilCountdownEnds();
        PauseBy(Way.Escape);
        var start = battle.Player.Transform.Position;

        // W and Space stay down for the half second while J is only tapped, so both held and
        // single presses are tried against the paused Gear.
        battle.Host.Input.PressKey(Key.W);
        battle.Host.Input.PressKey(Key.Space);
        battle.Host.Input.TapKey(Key.J);
        battle.Host.StepSeconds(0.5f);
        Assert.False(battle.Player.IsJumping);
        Assert.Equal(8, battle.Player.GetCurrentBeamAmmo());
        // Released before the resume: a key still held would act on the Gear once play goes on and
        // spoil the position check at the end.
        battle.Host.Input.ReleaseKey(Key.W);
        battle.Host.Input.ReleaseKey(Key.Space);
        battle.Host.Step();

        // "RESUME" is selected; the gamepad's A presses it, and it does not jump the Gear too.
        var resume = battle.Get<Button>("OverlayCanvas/PausePanel/PauseMenu/ResumeButton");
        Assert.Same(resume, Engine.UI.Selected);
        // Held rather than tapped, so the button is still down in the frames after the resume,
        // where it could be taken for a jump.
        battle.Host.Input.PressGamepadButton(0, GamepadButton.South);
        battle.Host.StepSeconds(0.3f);
        Assert.False(battle.Manager.IsPaused());
        Assert.False(battle.Player.IsJumping);
        Assert.Equal(start, battle.Player.Transform.Position);
        battle.Host.Input.ReleaseGamepadButton(0, GamepadButton.South);
        battle.Host.Step();
    }

    [Fact]
    public void The_menu_button_leaves_at_normal_speed_without_music_or_result_and_keys_reach_it_and_one_more_button()
    {
        battle.PlayUntilCountdownEnds();
        // A result is planted so that its absence at the end proves that leaving removed it, not
        // that there never was one.
        Engine.Settings.SetInt(SettingKeys.BattleResult, 1);
        var extra = 0;
        var added = battle.Pause.AddMenuButton("ExtraButton", "EXTRA", () => extra++);
        Assert.NotNull(added);
        PauseBy(Way.Escape);

        // Down from "RESUME" is "RESTART", then "SETTINGS", "MENU" and the added button; Enter presses it.
        battle.Host.Input.TapKey(Key.Down);
        battle.Host.Step();
        Assert.Equal("RestartButton", Engine.UI.Selected?.Name);
        battle.Host.Input.TapKey(Key.Down);
        battle.Host.Step();
        Assert.Equal("SettingsButton", Engine.UI.Selected?.Name);
        battle.Host.Input.TapKey(Key.Down);
        battle.Host.Step();
        Assert.Equal("MenuButton", Engine.UI.Selected?.Name);
        battle.Host.Input.TapKey(Key.Down);
        battle.Host.Step();
        Assert.Same(added, Engine.UI.Selected);
        battle.Host.Input.TapKey(Key.Enter);
        battle.Host.Step();
        // Exactly one call: a single Enter must not press the button twice.
        Assert.Equal(1, extra);

        // Up goes from the added button back to the menu button, which shows that the list can be
        // walked both ways and that the added button left the pause menu open.
        battle.Host.Input.TapKey(Key.Up);
        battle.Host.Step();
        battle.Host.Input.TapKey(Key.Enter);
        battle.Host.Step();
        Assert.Equal(SceneNames.MenuScene, Engine.Scenes.ActiveSceneName);
        // The time scale belongs to the engine and not to the scene, so a pause that was not
        // undone would leave the menu standing still.
        Assert.Equal(1f, Engine.Time.TimeScale);
        Assert.False(BattleFixture.Music.IsPlaying);
        Assert.False(Engine.Settings.HasKey(SettingKeys.BattleResult));
    }

    [Fact]
    public void Without_a_menu_scene_the_menu_button_says_so_and_the_battle_stays_paused()
    {
        // Built without a menu scene, so the press has nowhere to go. The battle must stay paused
        // at time scale 0 and log a warning, not run on behind the player's back.
        using var lone = new BattleFixture(withMenu: false);
        lone.PlayUntilCountdownEnds();
        lone.Host.Input.TapKey(Key.Escape);
        lone.Host.Step();
        lone.Click(lone.Get<Button>("OverlayCanvas/PausePanel/PauseMenu/MenuButton"));
        Assert.True(lone.Manager.IsPaused());
        Assert.Equal(0f, lone.Engine.Time.TimeScale);
        Assert.Contains(lone.Host.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("'MenuScene' is not available", StringComparison.Ordinal));
    }
}
