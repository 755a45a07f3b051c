using Bramlot.Engine.Input;

namespace Bramlot.Game.Input;

/// <summary>Looks through a frame's input for the first control that went down, for "press a key" prompts.</summary>
public static class InputScan
{
    private static readonly Key[] keys = Enum.GetValues<Key>();
    private static readonly MouseButton[] mouseButtons = Enum.GetValues<MouseButton>();
    private static readonly GamepadButton[] padButtons = Enum.GetValues<GamepadButton>();

    /// <summary>The first key or mouse button that went down this frame, bound to <paramref name="action"/>, or null.</summary>
    public static ControlBinding? KeyOrMousePressed(InputState input, ControlAction action)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var key in keys)
        {
            if (key != Key.None && input.IsKeyPressed(key))
            {
                return ControlBinding.OfKey(action, key);
            }
        }

        foreach (var button in mouseButtons)
        {
            if (input.IsMouseButtonPressed(button))
            {
                return ControlBinding.OfMouse(action, button);
            }
        }

        return null;
    }

    /// <summary>
    /// The first gamepad button that went down this frame on any connected pad (or the right
    /// trigger pulled past <paramref name="triggerThreshold"/>), bound to <paramref name="action"/>, or null.
    /// </summary>
    public static ControlBinding? PadPressed(InputState input, ControlAction action, float triggerThreshold, bool triggerWasHeld)
    {
        ArgumentNullException.ThrowIfNull(input);
        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (!pad.IsConnected)
            {
                continue;
            }

            foreach (var button in padButtons)
            {
                if (pad.IsButtonPressed(button))
                {
                    return button == GamepadButton.RightTrigger
                        ? ControlBinding.OfRightTrigger(action)
                        : ControlBinding.OfPad(action, button);
                }
            }

            if (!triggerWasHeld && pad.RightTrigger > triggerThreshold)
            {
                return ControlBinding.OfRightTrigger(action);
            }
        }

        return null;
    }

    /// <summary>True when a key went down this frame, or a connected gamepad's button went down or its left stick is pushed.</summary>
    public static bool KeyboardOrPadUsed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (var key in keys)
        {
            if (key != Key.None && input.IsKeyPressed(key))
            {
                return true;
            }
        }

        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            var pad = input.Gamepad(i);
            if (!pad.IsConnected)
            {
                continue;
            }

            if (pad.LeftStick != System.Numerics.Vector2.Zero)
            {
                return true;
            }

            foreach (var button in padButtons)
            {
                if (pad.IsButtonPressed(button))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>True when a finger or a mouse button went down this frame.</summary>
    public static bool PointerPressed(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var pointers = input.Pointers;
        for (var i = 0; i < pointers.Count; i++)
        {
            if (pointers[i].Pressed)
            {
                return true;
            }
        }

        return false;
    }
}
