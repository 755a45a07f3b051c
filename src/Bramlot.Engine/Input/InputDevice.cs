namespace Bramlot.Engine.Input;

/// <summary>The kinds of device a player plays with, as <see cref="InputState.LastDevice"/> tells them apart.</summary>
public enum InputDevice
{
    /// <summary>Nothing has been used yet.</summary>
    None = 0,

    /// <summary>The mouse: moved, a button pressed or the wheel turned.</summary>
    Mouse = 1,

    /// <summary>A finger on a touch screen.</summary>
    Touch = 2,

    /// <summary>A key pressed.</summary>
    Keyboard = 3,

    /// <summary>A gamepad: a button pressed, or a stick or trigger pushed from rest.</summary>
    Gamepad = 4,
}
