using System.Numerics;
using Bramlot.Engine.Input;

namespace Bramlot.Game.Input;

/// <summary>
/// Reads one frame of keyboard, mouse and gamepad through a <see cref="ControlBindings"/>
/// table: the movement stick (keys or the first connected gamepad's left stick) and the
/// action buttons' presses. A key tapped and let go within one frame still moves for that
/// frame, so two quick taps of a direction reach the pad as two pushes.
/// </summary>
public sealed class ControlReader
{
    private bool rightTriggerWasHeld;

    /// <summary>Creates a reader over <paramref name="bindings"/>.</summary>
    public ControlReader(ControlBindings bindings) => Bindings = bindings ?? throw new ArgumentNullException(nameof(bindings));

    /// <summary>The table this reader follows.</summary>
    public ControlBindings Bindings { get; }

    /// <summary>The movement of this frame: x right, y up (forward), length at most 1, zero when nothing pushes.</summary>
    public Vector2 Stick { get; private set; }

    /// <summary>The jump/dash control went down this frame.</summary>
    public bool JumpPressed { get; private set; }

    /// <summary>The jump/dash control is held at the end of the frame.</summary>
    public bool JumpDown { get; private set; }

    /// <summary>The beam control went down this frame.</summary>
    public bool BeamPressed { get; private set; }

    /// <summary>The saber control went down this frame.</summary>
    public bool SaberPressed { get; private set; }

    /// <summary>The pause control went down this frame.</summary>
    public bool PausePressed { get; private set; }

    /// <summary>Reads this frame's state from <paramref name="input"/>.</summary>
    public void Read(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var pad = FirstConnectedPad(input);
        var triggerHeld = pad is not null && pad.RightTrigger > Bindings.triggerThreshold;
        var triggerPulled = triggerHeld && !rightTriggerWasHeld;
        rightTriggerWasHeld = triggerHeld;

        var keys = new Vector2(
            Axis(input, pad, ControlAction.MoveRight) - Axis(input, pad, ControlAction.MoveLeft),
            Axis(input, pad, ControlAction.MoveUp) - Axis(input, pad, ControlAction.MoveDown));

        // Keys give the eight directions at full push, as a finger on the pad's rim does.
        if (keys != Vector2.Zero)
        {
            Stick = Vector2.Normalize(keys);
        }
        else if (pad is not null)
        {
            var stick = pad.LeftStick;
            Stick = stick.LengthSquared() > 1f ? Vector2.Normalize(stick) : stick;
        }
        else
        {
            Stick = Vector2.Zero;
        }

        JumpPressed = Bindings.WasPressed(input, pad, ControlAction.JumpDash, triggerPulled);
        JumpDown = Bindings.IsDown(input, pad, ControlAction.JumpDash, triggerHeld);
        BeamPressed = Bindings.WasPressed(input, pad, ControlAction.Beam, triggerPulled);
        SaberPressed = Bindings.WasPressed(input, pad, ControlAction.Saber, triggerPulled);
        PausePressed = Bindings.WasPressed(input, pad, ControlAction.Pause, triggerPulled);
    }

    private float Axis(InputState input, GamepadState? pad, ControlAction action) =>
        Bindings.IsDown(input, pad, action, false) || Bindings.WasPressed(input, pad, action, false) ? 1f : 0f;

    /// <summary>The first connected gamepad, or null.</summary>
    public static GamepadState? FirstConnectedPad(InputState input)
    {
        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (pad.IsConnected)
            {
                return pad;
            }
        }

        return null;
    }
}
