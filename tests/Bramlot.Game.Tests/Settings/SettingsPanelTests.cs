/*
 * Drives the settings panel as a player would and checks what it changes. The constructor opens
 * the panel on a headless engine, so a test starts on the General page with the panel shown. Tests
 * then click, tap keys or set a widget's value, step a frame where input has to be taken in, and
 * compare three places: the widget's text, the settings in force and the engine's stored values.
 * The later tests cover the prompt that waits for a new control, and how the panel closes and
 * hands the selection back.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;

namespace Bramlot.Game.Tests.Settings;

public sealed class SettingsPanelTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly GameSettings settings;
    private readonly SettingsPanel panel;
    /// <summary>
    /// Counts calls of the callback given to Open, which tells a closed panel from one that merely
    /// used up the Escape key.
    /// </summary>
    private int closings;

    public SettingsPanelTests()
    {
        // The panel is opened on the same engine, so its changes show up in this object.
        settings = GameSettings.Of(host.Engine);
        panel = SettingsPanel.Open(host.Engine, () => closings++);
        host.Step();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Sends a real pointer click to the middle of the widget's screen rectangle, so a widget that
    /// is hidden or covered does not react. The frame stepped afterwards delivers the click.
    /// </summary>
    private void Click(Selectable widget)
    {
        host.Input.Click(widget.RectTransform.GetScreenRect().Center);
        host.Step();
    }

    [Fact]
    public void The_general_pages_rows_stand_one_under_another_between_the_tabs_and_Back()
    {
        host.Step();
        // The order is the expected order on the page from top to bottom; a new row has to be
        // inserted at its place.
        Selectable[] rows =
        [
            panel.MasterSlider!, panel.MusicSlider!, panel.EffectsSlider!, panel.WindowModeDropdown!, panel.ResolutionDropdown!,
            panel.VSyncButton!, panel.FrameRateDropdown!, panel.FrameRateCounterButton!, panel.TouchControlsButton!, panel.GraphicsDropdown!,
        ];
        var tabs = panel.BackButton!.SceneObject.Transform.Parent!.Find("GeneralTab")!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        var back = panel.BackButton!.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
        // Screen y grows downwards. This holds the lower edge of the last box checked, starting
        // with the tabs; a row may touch it but not start above it.
        var above = tabs.YMax;
        foreach (var row in rows)
        {
            var box = row.SceneObject.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(box.YMin >= above, $"{row.SceneObject.Name} ({box}) overlaps what is above it (to y {above})");
            above = box.YMax;
        }

        Assert.True(above <= back.YMin, $"the last row reaches y {above}, into Back ({back})");
    }

    [Fact]
    public void Sliders_buttons_and_lists_change_the_setting_store_it_and_show_it_at_once()
    {
        // The recording display keeps each request in Applied, so the test can count them.
        var display = new DesktopSettingsTests.RecordingDisplay();
        settings.Display = display;
        Assert.Equal(SettingsPanel.Page.General, panel.CurrentPage);
        Assert.Equal(20f, panel.MasterSlider!.Value);

        // Keyboard: select the master slider, step it down twice with the arrow key.
        host.Input.TapKey(Key.Down);
        host.Step();
        Assert.Same(panel.MasterSlider, host.Engine.UI.Selected);
        // Each tap gets its own frame so that it counts as a separate step. Two steps down from 20
        // leave 18, which is stored as 90: one slider step is worth five points of volume.
        host.Input.TapKey(Key.Left);
        host.Step();
        host.Input.TapKey(Key.Left);
        host.Step();
        Assert.Equal(90, settings.Current.MasterVolume);
        Assert.Equal(90, host.Engine.Settings.GetInt(SettingKeys.MasterVolume));

        Click(panel.VSyncButton!);
        Assert.False(settings.Current.VSync);
        Assert.Equal("Off", panel.VSyncButton!.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<RichTextLabel>()!.Text);

        Assert.Equal("Display", panel.FrameRateDropdown!.CaptionText!.Text);
        // Assigning Value acts like a choice from the list and takes effect within the assignment,
        // so no frame is stepped before the cap is read.
        panel.FrameRateDropdown!.Value = 2;
        Assert.Equal(60, settings.Current.FrameRateCap);

        // The enum's number serves as the list index, so the options must stand in the order of
        // DisplayMode.
        panel.WindowModeDropdown!.Value = (int)DisplayMode.Borderless;
        host.Step();
        Assert.Equal(DisplayMode.Borderless, settings.Current.WindowMode);
        Assert.False(panel.ResolutionDropdown!.IsInteractable(), "the size is for windowed mode only");
        Assert.Equal(DisplayMode.Borderless, display.Applied[^1].WindowMode);
        // VSync, the frame-rate cap and the window mode make one request each; the two volume
        // steps make none.
        Assert.Equal(3, display.Applied.Count);
        // The stored number has to be 1, as 1 + 1 = 2.
        Assert.Equal(2, host.Engine.Settings.GetInt(SettingKeys.WindowMode) + 1);
    }

    [Fact]
    public void The_camera_button_flips_between_the_two_views_names_the_one_chosen_and_stores_it()
    {
        var label = panel.CameraButton!.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<RichTextLabel>()!;
        Assert.Equal("Framing", label.Text);
        // The panel starts on Framing, so the first click must give Follow and the second must
        // come back round.
        foreach (var (view, name) in new[] { (CameraView.Follow, "Follow"), (CameraView.Framing, "Framing") })
        {
            Click(panel.CameraButton!);
            Assert.Equal(view, settings.Current.CameraView);
            // With -1 as the fallback, a key that was never stored cannot pass for a view numbered
            // 0.
            Assert.Equal((int)view, host.Engine.Settings.GetInt(SettingKeys.CameraView, -1));
            Assert.Equal(name, label.Text);
        }
    }

    [Fact]
    public void A_slot_listens_for_the_next_key_and_a_taken_key_swaps_with_its_action()
    {
        Click(panel.SlotButton(ControlAction.MoveUp, 0)); // on the General page: not reachable
        Assert.Null(panel.Capturing);

        panel.ShowPage(SettingsPanel.Page.Controls);
        host.Step();
        Assert.Equal("J", panel.SlotText(ControlAction.Beam, 0));
        Click(panel.SlotButton(ControlAction.Beam, 0));
        // The click that opened the prompt must not count as its answer, although mouse buttons
        // can be bound: the slot is still listening a frame later.
        Assert.Equal((ControlAction.Beam, 0), panel.Capturing);
        Assert.StartsWith("Press a key or mouse button for Beam", panel.Status, StringComparison.Ordinal);

        // K belongs to the saber: the saber takes J.
        host.Input.TapKey(Key.K);
        host.Step();
        Assert.Null(panel.Capturing);
        Assert.Equal("K", panel.SlotText(ControlAction.Beam, 0));
        Assert.Equal("J", panel.SlotText(ControlAction.Saber, 0));
        Assert.Equal("K now does Beam; Saber took the old control.", panel.Status);
        // The whole table is stored as one string, so both sides of the swap are saved together.
        Assert.Equal(settings.Bindings.Serialize(), host.Engine.Settings.GetString(SettingKeys.ControlBindings));
    }

    [Fact]
    public void Escape_can_be_bound_while_a_slot_listens_and_closes_the_panel_otherwise()
    {
        panel.ShowPage(SettingsPanel.Page.Controls);
        // Escape is the default here. Without clearing the slot first, the text would read
        // "Escape" even if the capture did nothing.
        settings.Bindings.Clear(ControlAction.Pause, 0);
        host.Step();
        panel.BeginCapture(ControlAction.Pause, 0);
        host.Step();

        host.Input.TapKey(Key.Escape);
        host.Step();
        Assert.Equal("Escape", panel.SlotText(ControlAction.Pause, 0));
        // The listening slot uses up the key, so this first Escape binds and does not close.
        Assert.Equal(0, closings);

        host.Input.TapKey(Key.Escape);
        host.Step();
        Assert.Equal(1, closings);
        Assert.False(SettingsPanel.IsOpen(host.Engine));
        // The panel counts as closed at once, but its object leaves the scene only with a further
        // frame.
        host.Step();
        Assert.Null(host.Engine.Find(SettingsPanel.ObjectName));
    }

    [Fact]
    public void The_window_keys_and_the_left_button_are_refused_and_a_prompt_with_no_answer_gives_up_after_five_seconds()
    {
        panel.ShowPage(SettingsPanel.Page.Controls);
        host.Step();
        panel.BeginCapture(ControlAction.Saber, 1);
        host.Step();

        // A refused control changes the status line and leaves the slot listening, so several can
        // be tried in one prompt.
        host.Input.TapKey(Key.F11);
        host.Step();
        Assert.StartsWith("F11 is kept for full screen.", panel.Status, StringComparison.Ordinal);
        host.Input.Click(new Vector2(5f, 5f));
        host.Step();
        Assert.StartsWith("The left mouse button works the on-screen controls.", panel.Status, StringComparison.Ordinal);
        Assert.NotNull(panel.Capturing);

        // A gamepad button is no answer for a key slot either; the prompt counts down in real time.
        host.Input.ConnectGamepad(0);
        host.Input.TapGamepadButton(0, GamepadButton.North);
        // With game time stopped, the prompt can only run out on unscaled time. The 5.1 seconds
        // exceed the limit even when counted from the last refusal.
        host.Engine.Time.TimeScale = 0f;
        host.StepSeconds(5.1f);
        Assert.Null(panel.Capturing);
        Assert.Equal("Nothing changed.", panel.Status);
        Assert.Equal("K", ControlPrompts.Keys(settings.Bindings, ControlAction.Saber));
        host.Engine.Time.TimeScale = 1f;
    }

    [Fact]
    public void A_gamepad_slot_takes_a_button_or_the_right_trigger_and_reset_brings_every_control_back()
    {
        host.Input.ConnectGamepad(0);
        panel.ShowPage(SettingsPanel.Page.Controls);
        host.Step();
        panel.BeginCapture(ControlAction.Saber, 2);
        host.Step();
        // The key arrives in the same frame as the button and must be passed over, as slot 2 is
        // for the gamepad. Saber's default there reads "X", so "Y" shows that the button was
        // taken.
        host.Input.TapKey(Key.X);
        host.Input.TapGamepadButton(0, GamepadButton.North);
        host.Step();
        Assert.Equal("Y", panel.SlotText(ControlAction.Saber, 2));

        panel.BeginCapture(ControlAction.JumpDash, 3);
        host.Step();
        // The arguments after the pad index are left and right. Jump's slot 3 was empty, so Beam
        // gives up the trigger, gets nothing in return and keeps only the bumper.
        host.Input.SetTriggers(0, 0f, 1f);
        host.Step();
        Assert.Equal("Gamepad A / Gamepad right trigger", ControlPrompts.Pad(settings.Bindings, ControlAction.JumpDash));
        Assert.Equal("Gamepad right bumper", ControlPrompts.Pad(settings.Bindings, ControlAction.Beam));

        Click(panel.ResetControlsButton!);
        Assert.Equal(ControlBindings.CreateDefault().Serialize(), settings.Bindings.Serialize());
        Assert.Equal("X", panel.SlotText(ControlAction.Saber, 2));
    }

    [Fact]
    public void The_panel_covers_the_scene_below_and_gives_its_selection_back_on_close()
    {
        // The panel from the constructor goes first, so that the scene's own button can be built
        // and selected without it.
        panel.Close();
        host.Step();
        var canvas = RectTransform.Create(host.Engine, "Menu");
        canvas.SceneObject.AddComponent<Canvas>();
        var below = canvas.CreateChild("Start");
        below.SizeDelta = new Vector2(100f, 60f);
        below.AnchoredPosition = new Vector2(-560f, -310f); // in a corner, outside the panel's board
        below.SceneObject.AddComponent<Image>();
        var start = below.SceneObject.AddComponent<Button>();
        var pressed = 0;
        start.OnClick.AddListener(() => pressed++);
        // Selects the button by keyboard, so there is a selection for the panel to take away and
        // give back.
        host.Input.TapKey(Key.Down);
        host.Step();
        Assert.Same(start, host.Engine.UI.Selected);

        var again = SettingsPanel.Open(host.Engine);
        // Opening twice returns the panel already open instead of stacking a second one.
        Assert.Same(again, SettingsPanel.Open(host.Engine));
        host.Step();
        // The button lies outside the panel's board, so this shows that the panel blocks clicks
        // beyond its visible area too.
        host.Input.Click(below.GetScreenRect().Center);
        host.Step();
        Assert.Equal(0, pressed);
        Assert.NotSame(start, host.Engine.UI.Selected);

        Click(again.BackButton!);
        Assert.Same(start, host.Engine.UI.Selected);
        // Enter presses whatever is selected, so the count going from 0 to 1 proves that the
        // restored selection works and is not just reported.
        host.Input.TapKey(Key.Enter);
        host.Step();
        Assert.Equal(1, pressed);
    }
}
