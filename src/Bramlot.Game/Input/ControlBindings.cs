using Bramlot.Engine.Input;

namespace Bramlot.Game.Input;

/// <summary>
/// The one table of the battle's keyboard, mouse and gamepad bindings. The gamepad's left
/// stick always moves, like W A S D; everything else is a row of <see cref="Entries"/>.
/// The table is plain data so that a settings screen can remap it and store it later.
/// </summary>
public sealed class ControlBindings
{
    /// <summary>Right trigger travel (0 to 1) beyond which it counts as held.</summary>
    public float triggerThreshold = 0.5f;

    private readonly List<ControlBinding> entries;

    /// <summary>Creates a table with <paramref name="entries"/>.</summary>
    public ControlBindings(IEnumerable<ControlBinding> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        this.entries = [.. entries];
    }

    /// <summary>The rows, in the order the README lists them.</summary>
    public IReadOnlyList<ControlBinding> Entries => entries;

    /// <summary>The game's bindings.</summary>
    public static ControlBindings CreateDefault() => new(
    [
        ControlBinding.OfKey(ControlAction.MoveUp, Key.W),
        ControlBinding.OfKey(ControlAction.MoveUp, Key.Up),
        ControlBinding.OfKey(ControlAction.MoveLeft, Key.A),
        ControlBinding.OfKey(ControlAction.MoveLeft, Key.Left),
        ControlBinding.OfKey(ControlAction.MoveDown, Key.S),
        ControlBinding.OfKey(ControlAction.MoveDown, Key.Down),
        ControlBinding.OfKey(ControlAction.MoveRight, Key.D),
        ControlBinding.OfKey(ControlAction.MoveRight, Key.Right),
        ControlBinding.OfKey(ControlAction.JumpDash, Key.Space),
        ControlBinding.OfPad(ControlAction.JumpDash, GamepadButton.South),
        ControlBinding.OfKey(ControlAction.Beam, Key.J),
        ControlBinding.OfMouse(ControlAction.Beam, MouseButton.Right),
        ControlBinding.OfPad(ControlAction.Beam, GamepadButton.RightShoulder),
        ControlBinding.OfRightTrigger(ControlAction.Beam),
        ControlBinding.OfKey(ControlAction.Saber, Key.K),
        ControlBinding.OfPad(ControlAction.Saber, GamepadButton.West),
        ControlBinding.OfKey(ControlAction.Pause, Key.Escape),
        ControlBinding.OfPad(ControlAction.Pause, GamepadButton.Start),
    ]);

    /// <summary>
    /// True while a control bound to <paramref name="action"/> is held. <paramref name="pad"/>
    /// is null when no gamepad is connected; <paramref name="rightTriggerHeld"/> says whether
    /// the right trigger is pulled past <see cref="triggerThreshold"/>.
    /// </summary>
    public bool IsDown(InputState input, GamepadState? pad, ControlAction action, bool rightTriggerHeld) =>
        Any(input, pad, action, rightTriggerHeld, pressed: false);

    /// <summary>
    /// True when a control bound to <paramref name="action"/> went down this frame, also when it
    /// went up again within the frame; <paramref name="rightTriggerPulled"/> says whether the right
    /// trigger crossed <see cref="triggerThreshold"/> this frame.
    /// </summary>
    public bool WasPressed(InputState input, GamepadState? pad, ControlAction action, bool rightTriggerPulled) =>
        Any(input, pad, action, rightTriggerPulled, pressed: true);

    private bool Any(InputState input, GamepadState? pad, ControlAction action, bool trigger, bool pressed)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < entries.Count; i++)
        {
            var binding = entries[i];
            if (binding.Action == action && Reads(input, pad, binding, trigger, pressed))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Reads(InputState input, GamepadState? pad, ControlBinding binding, bool trigger, bool pressed) => binding.Source switch
    {
        ControlBinding.Device.Keyboard => pressed ? input.IsKeyPressed((Key)binding.Code) : input.IsKeyDown((Key)binding.Code),
        ControlBinding.Device.Mouse => pressed ? input.IsMouseButtonPressed((MouseButton)binding.Code) : input.IsMouseButtonDown((MouseButton)binding.Code),
        ControlBinding.Device.GamepadButton => pad is not null
            && (pressed ? pad.IsButtonPressed((GamepadButton)binding.Code) : pad.IsButtonDown((GamepadButton)binding.Code)),
        _ => pad is not null && trigger,
    };
}
