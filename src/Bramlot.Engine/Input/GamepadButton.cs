namespace Bramlot.Engine.Input;

/// <summary>Gamepad buttons by position, as on a common twin-stick pad.</summary>
public enum GamepadButton
{
    /// <summary>The lower face button (A on an Xbox pad, cross on a PlayStation pad).</summary>
    South,

    /// <summary>The right face button (B, circle).</summary>
    East,

    /// <summary>The left face button (X, square).</summary>
    West,

    /// <summary>The upper face button (Y, triangle).</summary>
    North,

    /// <summary>D-pad up.</summary>
    DPadUp,

    /// <summary>D-pad down.</summary>
    DPadDown,

    /// <summary>D-pad left.</summary>
    DPadLeft,

    /// <summary>D-pad right.</summary>
    DPadRight,

    /// <summary>Left shoulder button.</summary>
    LeftShoulder,

    /// <summary>Right shoulder button.</summary>
    RightShoulder,

    /// <summary>Left trigger, as a button (its travel is <see cref="GamepadState.LeftTrigger"/>).</summary>
    LeftTrigger,

    /// <summary>Right trigger, as a button (its travel is <see cref="GamepadState.RightTrigger"/>).</summary>
    RightTrigger,

    /// <summary>The left middle button (Back, Select, Share).</summary>
    Back,

    /// <summary>The right middle button (Start, Options).</summary>
    Start,

    /// <summary>The centre button (Guide, PS).</summary>
    Guide,

    /// <summary>Left stick pressed in.</summary>
    LeftStick,

    /// <summary>Right stick pressed in.</summary>
    RightStick,
}
