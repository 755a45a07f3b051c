using System.Numerics;

namespace Bramlot.Engine.Input;

/// <summary>
/// One gamepad slot: connected flag, buttons (down, pressed and released this frame), two
/// sticks with a radial dead zone, and the triggers' travel. Sticks have x to the right and
/// y up, length at most 1.
/// </summary>
public sealed class GamepadState
{
    private static readonly int buttonCount = Enum.GetValues<GamepadButton>().Length;

    private readonly ButtonFlags[] buttons = new ButtonFlags[buttonCount];
    private float deadZone = 0.2f;

    internal GamepadState(int index) => Index = index;

    /// <summary>The slot number, 0 for the first pad.</summary>
    public int Index { get; }

    /// <summary>True while a pad is plugged into this slot.</summary>
    public bool IsConnected { get; private set; }

    /// <summary>
    /// Stick travel, as a fraction of full travel, below which a stick reads as centred; the
    /// travel beyond it is rescaled to start at 0. Clamped to [0, 0.95]. Default 0.2.
    /// </summary>
    public float DeadZone
    {
        get => deadZone;
        set => deadZone = float.IsFinite(value) ? Math.Clamp(value, 0f, 0.95f) : 0.2f;
    }

    /// <summary>The left stick as the pad reports it, before the dead zone.</summary>
    public Vector2 RawLeftStick { get; private set; }

    /// <summary>The right stick as the pad reports it, before the dead zone.</summary>
    public Vector2 RawRightStick { get; private set; }

    /// <summary>The left stick after the dead zone.</summary>
    public Vector2 LeftStick => ApplyDeadZone(RawLeftStick, deadZone);

    /// <summary>The right stick after the dead zone.</summary>
    public Vector2 RightStick => ApplyDeadZone(RawRightStick, deadZone);

    /// <summary>Left trigger travel, 0 (released) to 1 (fully pulled).</summary>
    public float LeftTrigger { get; private set; }

    /// <summary>Right trigger travel, 0 (released) to 1 (fully pulled).</summary>
    public float RightTrigger { get; private set; }

    /// <summary>True while <paramref name="button"/> is held.</summary>
    public bool IsButtonDown(GamepadButton button) => (buttons[(int)button] & ButtonFlags.Down) != 0;

    /// <summary>True in the frame <paramref name="button"/> went down.</summary>
    public bool IsButtonPressed(GamepadButton button) => (buttons[(int)button] & ButtonFlags.Pressed) != 0;

    /// <summary>True in the frame <paramref name="button"/> went up.</summary>
    public bool IsButtonReleased(GamepadButton button) => (buttons[(int)button] & ButtonFlags.Released) != 0;

    /// <summary>
    /// A stick reading with a radial dead zone: inside it the stick is centred; outside, the
    /// length is rescaled from [deadZone, 1] to [0, 1] and the direction kept.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 raw, float deadZone)
    {
        var length = raw.Length();
        if (!(length > deadZone))
        {
            return Vector2.Zero;
        }

        var scaled = Math.Min(1f, (length - deadZone) / (1f - deadZone));
        return raw * (scaled / length);
    }

    internal void NextFrame() => ButtonRules.NextFrame(buttons);

    internal void SetConnected(bool connected)
    {
        if (IsConnected && !connected)
        {
            // An unplugged pad lets go of everything it held.
            for (var i = 0; i < buttons.Length; i++)
            {
                ButtonRules.Release(ref buttons[i]);
            }

            RawLeftStick = RawRightStick = Vector2.Zero;
            LeftTrigger = RightTrigger = 0f;
        }

        IsConnected = connected;
    }

    // A trigger resting half-way is what some pads report before their first move; past this it is pulled.
    private const float TriggerPulled = 0.6f;

    /// <summary>True while both sticks are inside the dead zone and neither trigger is pulled.</summary>
    internal bool AxesAtRest => LeftStick == Vector2.Zero && RightStick == Vector2.Zero && LeftTrigger <= TriggerPulled && RightTrigger <= TriggerPulled;

    internal void SetButton(GamepadButton button, bool down) => ButtonRules.Level(ref buttons[(int)button], down);

    internal void PressButton(GamepadButton button) => ButtonRules.Press(ref buttons[(int)button]);

    internal void ReleaseButton(GamepadButton button) => ButtonRules.Release(ref buttons[(int)button]);

    internal void SetAxes(Vector2 leftStick, Vector2 rightStick, float leftTrigger, float rightTrigger)
    {
        RawLeftStick = Sanitize(leftStick);
        RawRightStick = Sanitize(rightStick);
        LeftTrigger = float.IsFinite(leftTrigger) ? Math.Clamp(leftTrigger, 0f, 1f) : 0f;
        RightTrigger = float.IsFinite(rightTrigger) ? Math.Clamp(rightTrigger, 0f, 1f) : 0f;
    }

    private static Vector2 Sanitize(Vector2 v) =>
        float.IsFinite(v.X) && float.IsFinite(v.Y) ? Vector2.Clamp(v, -Vector2.One, Vector2.One) : Vector2.Zero;
}
