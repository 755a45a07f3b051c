/*
 * Checks how controls are remapped and what in the game follows from it. The first three tests
 * work on a bindings table alone: taking a control over, writing the table as text and reading it
 * back, and refusing damaged text. The other three run a battle in a headless engine, where the
 * scenes are registered before one is loaded, input is simulated, and a frame is stepped before
 * its effect is read. They look at the countdown hint, the jump control and the hiding of the
 * touch controls.
 */
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Engine.UI;
using Bramlot.Game.Input;
using Bramlot.Game.Scenes;
using Bramlot.Game.Settings;
using Bramlot.Game.UI;

namespace Bramlot.Game.Tests.Settings;

public sealed class RemappingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each gets its own engine and
    /// input, and Dispose ends them.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_control_taken_from_another_action_swaps_the_two_slots_so_no_control_does_two_things()
    {
        var table = ControlBindings.CreateDefault();

        // K (saber) onto jump's first slot: saber gets Space back.
        var swapped = table.Rebind(ControlAction.JumpDash, 0, ControlBinding.OfKey(ControlAction.JumpDash, Key.K));
        // Rebind returns the slot that lost the control, or null when the control was free, as
        // with L further down.
        Assert.Equal((ControlAction.Saber, 0), swapped);
        Assert.Equal("K", ControlPrompts.Keys(table, ControlAction.JumpDash));
        Assert.Equal("Space", ControlPrompts.Keys(table, ControlAction.Saber));

        // Up onto forward's first slot, where W is: the two slots of the action trade places.
        table.Rebind(ControlAction.MoveUp, 0, ControlBinding.OfKey(ControlAction.MoveUp, Key.Up));
        // Up sat in this action's second slot, so a plain overwrite would leave it in both; the
        // swap moves W there.
        Assert.Equal("Up / W", ControlPrompts.Keys(table, ControlAction.MoveUp));

        // A free control into an empty slot: nothing else moves.
        Assert.Null(table.Rebind(ControlAction.Saber, 1, ControlBinding.OfKey(ControlAction.Saber, Key.L)));

        // A pad button held by a slot with nothing to give back leaves that slot empty.
        table.Rebind(ControlAction.Reset, 3, ControlBinding.OfPad(ControlAction.Reset, GamepadButton.South));
        // Slots 2 and 3 belong to the gamepad. Reset's slot 3 was empty, so the swap leaves jump
        // with no pad button and its prompt reads "none".
        Assert.Equal("none", ControlPrompts.Pad(table, ControlAction.JumpDash));
        Assert.Equal("Gamepad Back / Gamepad A", ControlPrompts.Pad(table, ControlAction.Reset));

        // A control is its source and code together, so equal codes from two devices do not count
        // as a clash.
        var controls = table.Entries.Select(b => (b.Source, b.Code)).ToList();
        Assert.Equal(controls.Count, controls.Distinct().Count());
        // Slots 0 and 1 take keys and mouse buttons, so a trigger is refused there with an
        // exception.
        Assert.Throws<ArgumentException>(() => table.Rebind(ControlAction.Beam, 0, ControlBinding.OfRightTrigger(ControlAction.Beam)));

        table.ResetToDefaults();
        Assert.Equal(ControlBindings.CreateDefault().Serialize(), table.Serialize());
    }

    /// <summary>
    /// An entry is action:slot:source:code, with semicolons between entries. The exact text is
    /// compared, so a new case must list its entries in the order Serialize writes them.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Beam:0:Keyboard:L;Beam:2:GamepadRightTrigger:RightTrigger;Pause:1:Mouse:Middle")]
    public void A_table_reads_back_what_it_wrote(string text)
    {
        Assert.True(ControlBindings.TryParse(text, out var table, out var error), error);
        Assert.Equal(text, table!.Serialize());
        Assert.True(ControlBindings.TryParse(ControlBindings.CreateDefault().Serialize(), out var defaults, out _));
        Assert.Equal(ControlBindings.CreateDefault().Entries, defaults!.Entries);
    }

    /// <summary>
    /// Each case breaks one rule: a part missing, an unknown action, a slot outside 0 to 3, a
    /// device in the other device's slots, a code that is no usable key, a control used twice, a
    /// slot filled twice. In the last two the first entry is valid alone, yet no table comes back.
    /// </summary>
    [Theory]
    [InlineData("Beam:0:Keyboard")]
    [InlineData("Fly:0:Keyboard:L")]
    [InlineData("Beam:4:Keyboard:L")]
    [InlineData("Beam:-1:Keyboard:L")]
    [InlineData("Beam:2:Keyboard:L")]
    [InlineData("Beam:0:GamepadButton:South")]
    [InlineData("Beam:0:Keyboard:999")]
    [InlineData("Beam:0:Keyboard:None")]
    [InlineData("Beam:0:Keyboard:L;Saber:0:Keyboard:L")]
    [InlineData("Beam:0:Keyboard:L;Beam:0:Keyboard:K")]
    public void A_damaged_line_is_refused_whole(string text)
    {
        Assert.False(ControlBindings.TryParse(text, out var table, out var error));
        Assert.Null(table);
        Assert.NotNull(error);
    }

    [Fact]
    public void The_countdown_hint_and_the_battles_keys_follow_a_remap_at_once()
    {
        GameScenes.Register(host.Engine);
        host.LoadScene(SceneNames.BattleScene);
        host.Step(2);
        var hint = host.Engine.Find("ControlsHint")!.GetComponent<RichTextLabel>()!;
        Assert.Equal("Move W A S D (twice: step) · Jump Space (twice: dash) · Beam J · Saber K · Pause Escape", hint.Text);
        Assert.True(hint.SceneObject.ActiveSelf);

        // No frame is stepped between these rebinds and the next look at the label, so a hint
        // refreshed once a frame would fail here.
        var bindings = GameSettings.Of(host.Engine).Bindings;
        bindings.Rebind(ControlAction.JumpDash, 0, ControlBinding.OfKey(ControlAction.JumpDash, Key.F));
        bindings.Rebind(ControlAction.MoveUp, 0, ControlBinding.OfKey(ControlAction.MoveUp, Key.I));
        Assert.Equal("Move I A S D (twice: step) · Jump F (twice: dash) · Beam J · Saber K · Pause Escape", hint.Text);

        var manager = GameManager.Instance!;
        host.RunUntil(() => !manager.isCountdown, 6f, "the end of the countdown");
        // The hint gets one frame after the countdown flag clears to hide itself.
        host.Step();
        Assert.False(hint.SceneObject.ActiveSelf, "the hint goes with the countdown");

        var jump = host.Engine.FindObjectOfType<JumpDashButton>()!;
        host.Input.PressKey(Key.Space);
        host.Step();
        Assert.False(jump.IsPressed(), "Space no longer jumps");
        // Space is let go first, so only F can account for the press seen next.
        host.Input.ReleaseKey(Key.Space);
        host.Input.PressKey(Key.F);
        host.Step();
        Assert.True(jump.IsPressed());
    }

    [Theory]
    [InlineData("a key", true)]
    [InlineData("a gamepad button", true)]
    [InlineData("the mouse", false)]
    [InlineData("a click", false)]
    [InlineData("nothing", false)]
    public void Touch_controls_start_hidden_when_keys_or_a_gamepad_brought_the_player_to_the_battle(string lastUsed, bool hidden)
    {
        GameScenes.Register(host.Engine);
        // The pad is connected in all five cases, so the last three also show that a connected but
        // unused pad hides nothing.
        host.Input.ConnectGamepad(0);
        switch (lastUsed)
        {
            case "a key": host.Input.TapKey(Key.Down); break;
            case "a gamepad button": host.Input.TapGamepadButton(0, GamepadButton.South); break;
            case "the mouse": host.Input.MovePointer(new System.Numerics.Vector2(300f, 200f)); break;
            case "a click": host.Input.Click(new System.Numerics.Vector2(5f, 5f)); break;
        }

        // This frame takes the input in before the battle is loaded, so the last device used has
        // to be remembered across the scene change.
        host.Step();
        host.LoadScene(SceneNames.BattleScene);
        host.Step();
        var visibility = host.Engine.FindObjectOfType<TouchControlsVisibility>()!;
        Assert.Equal(hidden, visibility.IsHidden);
        Assert.All(visibility.controls, g => Assert.Equal(hidden ? 0f : 1f, g.Alpha));

        // Asked to stay, they come back and stay.
        var settings = GameSettings.Of(host.Engine);
        settings.Apply(settings.Current with { HideTouchControls = false });
        host.Step();
        Assert.False(visibility.IsHidden);
    }

    [Fact]
    public void Touch_controls_fade_out_while_keys_play_by_default_come_back_at_a_touch_and_stay_when_asked()
    {
        GameScenes.Register(host.Engine);
        host.LoadScene(SceneNames.BattleScene);
        host.Step();
        var visibility = host.Engine.FindObjectOfType<TouchControlsVisibility>()!;
        var groups = visibility.controls;
        // Assert.All passes on an empty list, so the count keeps the alpha checks below from
        // passing on nothing.
        Assert.Equal(4, groups.Count);

        // On a desktop they hide by default once the keys play.
        host.Input.TapKey(Key.J);
        // One frame is enough: alpha must be exactly 0 here, not partway through a fade.
        host.Step();
        Assert.True(visibility.IsHidden);
        Assert.All(groups, g => Assert.Equal(0f, g.Alpha));

        host.Input.TouchDown(1, new System.Numerics.Vector2(640f, 100f));
        host.Step();
        Assert.False(visibility.IsHidden);
        Assert.All(groups, g => Assert.Equal(1f, g.Alpha));
        // The finger is lifted before the last part, so the key tapped there is the newest input
        // and would hide the controls under the default setting.
        host.Input.TouchUp(1);
        host.Step();

        // Asked to stay, they stay however the keys play.
        var settings = GameSettings.Of(host.Engine);
        settings.Apply(settings.Current with { HideTouchControls = false });
        host.Input.TapKey(Key.J);
        host.Step();
        Assert.False(visibility.IsHidden, "they stay when the player asks");
        Assert.All(groups, g => Assert.Equal(1f, g.Alpha));
    }
}
