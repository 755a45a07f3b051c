using Bramlot.Engine.Input;

namespace Bramlot.Game.Input;

/// <summary>
/// One row of the bindings table: a keyboard key, a mouse button or a gamepad button (or the
/// gamepad's right trigger pulled past <see cref="ControlBindings.triggerThreshold"/>) that
/// performs <see cref="Action"/>.
/// </summary>
public readonly record struct ControlBinding(ControlAction Action, ControlBinding.Device Source, int Code)
{
    /// <summary>Which device a binding reads.</summary>
    public enum Device
    {
        /// <summary><see cref="Code"/> is a <see cref="Key"/>.</summary>
        Keyboard,

        /// <summary><see cref="Code"/> is a <see cref="MouseButton"/>.</summary>
        Mouse,

        /// <summary><see cref="Code"/> is a <see cref="GamepadButton"/>.</summary>
        GamepadButton,

        /// <summary>The right trigger's travel, read as a button.</summary>
        GamepadRightTrigger,
    }

    /// <summary>A keyboard key.</summary>
    public static ControlBinding OfKey(ControlAction action, Key key) => new(action, Device.Keyboard, (int)key);

    /// <summary>A mouse button.</summary>
    public static ControlBinding OfMouse(ControlAction action, MouseButton button) => new(action, Device.Mouse, (int)button);

    /// <summary>A gamepad button.</summary>
    public static ControlBinding OfPad(ControlAction action, GamepadButton button) => new(action, Device.GamepadButton, (int)button);

    /// <summary>The gamepad's right trigger.</summary>
    public static ControlBinding OfRightTrigger(ControlAction action) => new(action, Device.GamepadRightTrigger, 0);

    /// <summary>How the README and a settings screen name the control, for example "Space" or "Gamepad A".</summary>
    public string DisplayName => Source switch
    {
        Device.Keyboard => KeyName((Key)Code),
        Device.Mouse => ((MouseButton)Code) + " mouse button",
        Device.GamepadButton => "Gamepad " + PadName((GamepadButton)Code),
        _ => "Gamepad right trigger",
    };

    /// <summary>A key as the player reads it on the keyboard: "1", "Num 1", "Left Shift", "Escape".</summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num " + (char)('0' + (key - Key.Keypad0)),
        Key.KeypadEnter => "Num Enter",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    private static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.RightShoulder => "right bumper",
        GamepadButton.LeftShoulder => "left bumper",
        GamepadButton.DPadUp => "d-pad up",
        GamepadButton.DPadDown => "d-pad down",
        GamepadButton.DPadLeft => "d-pad left",
        GamepadButton.DPadRight => "d-pad right",
        _ => button.ToString(),
    };
}
