/*
 * Checks how ControlReader turns keyboard, mouse and gamepad state into one stick vector and a set
 * of action presses, using the default bindings. Each test changes the host's simulated input and
 * then calls Frame, which runs one engine frame and lets the reader read it. Presses are true for
 * a single reading, whereas the stick and JumpDown follow what is held, so the number and order of
 * Frame calls matter.
 */
using System.Numerics;
using Bramlot.Engine.Hosting;
using Bramlot.Engine.Input;
using Bramlot.Game.Input;

namespace Bramlot.Game.Tests.Input;

public sealed class ControlReaderTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly ControlReader reader = new(ControlBindings.CreateDefault());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Keys are summed by direction and then brought to length 1: W and D give (1,1), which becomes
    /// about (0.71,0.71). Opposite keys cancel. W, Up and S also give zero, which shows that two
    /// keys for the same direction count once; added up they would leave a push of 1.
    /// </summary>
    public static TheoryData<Key[], float, float> KeyMoves => new()
    {
        { [Key.W], 0f, 1f },
        { [Key.Up], 0f, 1f },
        { [Key.S], 0f, -1f },
        { [Key.Down], 0f, -1f },
        { [Key.A], -1f, 0f },
        { [Key.Left], -1f, 0f },
        { [Key.D], 1f, 0f },
        { [Key.Right], 1f, 0f },
        { [Key.W, Key.D], MathF.Sqrt(0.5f), MathF.Sqrt(0.5f) },
        { [Key.Down, Key.A], -MathF.Sqrt(0.5f), -MathF.Sqrt(0.5f) },
        { [Key.A, Key.D], 0f, 0f },
        { [Key.W, Key.Up, Key.S], 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(KeyMoves))]
    public void Held_keys_move_in_the_camera_plane_at_full_push(Key[] keys, float x, float y)
    {
        foreach (var key in keys)
        {
            host.Input.PressKey(key);
        }

        Frame();
        Assert.Equal(x, reader.Stick.X, 1e-5f);
        Assert.Equal(y, reader.Stick.Y, 1e-5f);

        foreach (var key in keys)
        {
            host.Input.ReleaseKey(key);
        }

        Frame();
        Assert.Equal(Vector2.Zero, reader.Stick);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_pushes_for_that_frame_only()
    {
        // The key is already up again when the frame is read, so the reader has to honour the
        // press itself and not only the held state.
        host.Input.TapKey(Key.D);
        Frame();
        Assert.Equal(Vector2.UnitX, reader.Stick);
        Frame();
        Assert.Equal(Vector2.Zero, reader.Stick);
    }

    [Fact]
    public void The_left_stick_moves_after_its_dead_zone_and_keys_win_over_it()
    {
        host.Input.ConnectGamepad(1);
        // This push has a length of about 0.18 and must be swallowed by the dead zone.
        host.Input.SetSticks(1, new Vector2(0.1f, 0.15f), Vector2.Zero);
        Frame();
        Assert.Equal(Vector2.Zero, reader.Stick);

        // A corner push is about 1.41 long and must come out at length 1, still pointing up and
        // left.
        host.Input.SetSticks(1, new Vector2(-1f, 1f), Vector2.Zero);
        Frame();
        Assert.Equal(1f, reader.Stick.Length(), 1e-5f);
        Assert.True(reader.Stick.X < 0f && reader.Stick.Y > 0f);

        // The stick is still pushed up and left here, so an exact (0,-1) shows that a key replaces
        // the stick and is not mixed with it.
        host.Input.PressKey(Key.S);
        Frame();
        Assert.Equal(-Vector2.UnitY, reader.Stick);
    }

    /// <summary>
    /// Tells Push which kind of input to drive. Only Key and PadButton use the accompanying code;
    /// the mouse button and the trigger are fixed, so their rows pass 0.
    /// </summary>
    public enum Press
    {
        Key,
        RightMouse,
        PadButton,
        RightTrigger,
    }

    public static TheoryData<ControlAction, Press, int> Presses => new()
    {
        { ControlAction.JumpDash, Press.Key, (int)Key.Space },
        { ControlAction.JumpDash, Press.PadButton, (int)GamepadButton.South },
        { ControlAction.Beam, Press.Key, (int)Key.J },
        { ControlAction.Beam, Press.RightMouse, 0 },
        { ControlAction.Beam, Press.PadButton, (int)GamepadButton.RightShoulder },
        { ControlAction.Beam, Press.RightTrigger, 0 },
        { ControlAction.Saber, Press.Key, (int)Key.K },
        { ControlAction.Saber, Press.PadButton, (int)GamepadButton.West },
        { ControlAction.Pause, Press.Key, (int)Key.Escape },
        { ControlAction.Pause, Press.PadButton, (int)GamepadButton.Start },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_binding_presses_its_action_once_per_push(ControlAction action, Press how, int code)
    {
        host.Input.ConnectGamepad(0);
        Push(how, code, down: true);
        Frame();
        // Comparing the whole list also catches a binding that sets off a second action.
        Assert.Equal([action], PressedActions());
        Assert.Equal(action == ControlAction.JumpDash, reader.JumpDown);

        // Held: no second press.
        Frame();
        Assert.Empty(PressedActions());

        // The release needs a frame of its own: the reader must see the input up before the next
        // push can count as a new press.
        Push(how, code, down: false);
        Frame();
        Assert.Empty(PressedActions());
        Assert.False(reader.JumpDown);

        Push(how, code, down: true);
        Frame();
        Assert.Equal([action], PressedActions());
    }

    [Fact]
    public void A_jump_tap_within_one_frame_is_pressed_and_already_up()
    {
        host.Input.TapKey(Key.Space);
        Frame();
        Assert.True(reader.JumpPressed);
        Assert.False(reader.JumpDown);
    }

    [Fact]
    public void Gamepad_controls_count_only_while_a_pad_is_connected()
    {
        // No ConnectGamepad call comes first, so slot 0 holds a full trigger and a pressed button
        // that the reader must pass over.
        host.Input.SetTriggers(0, 0f, 1f);
        host.Input.PressGamepadButton(0, GamepadButton.South);
        Frame();
        Assert.Empty(PressedActions());
    }

    [Fact]
    public void Every_action_has_a_keyboard_and_a_gamepad_binding()
    {
        var entries = ControlBindings.CreateDefault().Entries;
        foreach (var action in Enum.GetValues<ControlAction>())
        {
            Assert.Contains(entries, e => e.Action == action && e.Source == ControlBinding.Device.Keyboard);
            // The four moves are let off the gamepad check because the left stick drives them, as
            // the dead zone test shows, and not a button or trigger.
            var moves = action is ControlAction.MoveUp or ControlAction.MoveDown or ControlAction.MoveLeft or ControlAction.MoveRight;
            Assert.True(moves || entries.Any(e => e.Action == action && e.Source is ControlBinding.Device.GamepadButton or ControlBinding.Device.GamepadRightTrigger), $"{action} has no gamepad binding");
        }
    }

    /// <summary>
    /// For each kind the case with "when down" comes first and the plain case after it handles the
    /// release. The trigger is analogue: 0.8 must count as pressed and 0.2 as released, so the
    /// release is tested without going back to zero. Gamepad input goes to slot 0, which the caller
    /// has to connect first.
    /// </summary>
    private void Push(Press how, int code, bool down)
    {
        switch (how)
        {
            case Press.Key when down: host.Input.PressKey((Key)code); break;
            case Press.Key: host.Input.ReleaseKey((Key)code); break;
            case Press.RightMouse when down: host.Input.PointerDown(button: MouseButton.Right); break;
            case Press.RightMouse: host.Input.PointerUp(button: MouseButton.Right); break;
            case Press.PadButton when down: host.Input.PressGamepadButton(0, (GamepadButton)code); break;
            case Press.PadButton: host.Input.ReleaseGamepadButton(0, (GamepadButton)code); break;
            case Press.RightTrigger: host.Input.SetTriggers(0, 0f, down ? 0.8f : 0.2f); break;
        }
    }

    /// <summary>
    /// The host steps first so that the reader sees the input of the frame just run. One reading
    /// per frame is what makes a press last for one Frame call.
    /// </summary>
    private void Frame()
    {
        host.Step();
        reader.Read(host.Engine.Input);
    }

    /// <summary>
    /// Collects the presses of the latest reading in a fixed order, so a test can compare them as
    /// one list and an empty list means that nothing was pressed.
    /// </summary>
    private List<ControlAction> PressedActions()
    {
        var pressed = new List<ControlAction>();
        if (reader.JumpPressed)
        {
            pressed.Add(ControlAction.JumpDash);
        }

        if (reader.BeamPressed)
        {
            pressed.Add(ControlAction.Beam);
        }

        if (reader.SaberPressed)
        {
            pressed.Add(ControlAction.Saber);
        }

        if (reader.PausePressed)
        {
            pressed.Add(ControlAction.Pause);
        }

        return pressed;
    }
}
