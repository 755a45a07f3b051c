using System.Numerics;
using Bramlot.Engine.Input;

namespace Bramlot.Engine.Hosting;

/// <summary>
/// A scripted input source for tests: what a test does between frames is queued and reported,
/// in order, when the next frame starts. A tap or a click queues both its press and its
/// release, so the game sees them in one frame, as it would a quick tap on a real keyboard.
/// The mouse's primary button is pointer 0; touches take ids 1 and up.
/// </summary>
public sealed class HeadlessInput : IInputSource
{
    private readonly List<Event> pending = [];
    private readonly bool[] padConnected = new bool[InputState.MaxGamepads];
    private readonly Vector2[] padLeft = new Vector2[InputState.MaxGamepads];
    private readonly Vector2[] padRight = new Vector2[InputState.MaxGamepads];
    private readonly float[] padLeftTrigger = new float[InputState.MaxGamepads];
    private readonly float[] padRightTrigger = new float[InputState.MaxGamepads];

    private enum Kind
    {
        KeyDown,
        KeyUp,
        MouseMove,
        MouseDown,
        MouseUp,
        Wheel,
        TouchDown,
        TouchMove,
        TouchUp,
        PadButtonDown,
        PadButtonUp,
        Character,
    }

    /// <summary>Where the mouse will be, in window pixels, once the queued moves are reported.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Holds <paramref name="key"/> down from the next frame on.</summary>
    public void PressKey(Key key) => pending.Add(new Event(Kind.KeyDown, (int)key));

    /// <summary>Lets go of <paramref name="key"/> in the next frame.</summary>
    public void ReleaseKey(Key key) => pending.Add(new Event(Kind.KeyUp, (int)key));

    /// <summary>Presses and releases <paramref name="key"/> within the next frame.</summary>
    public void TapKey(Key key)
    {
        PressKey(key);
        ReleaseKey(key);
    }

    /// <summary>Types <paramref name="text"/> into the next frame's text queue.</summary>
    public void Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var rune in text.EnumerateRunes())
        {
            pending.Add(new Event(Kind.Character, rune.Value));
        }
    }

    /// <summary>Moves the mouse (pointer 0) to <paramref name="position"/>, in window pixels.</summary>
    public void MovePointer(Vector2 position)
    {
        MousePosition = position;
        pending.Add(new Event(Kind.MouseMove, 0, position));
    }

    /// <summary>Presses a mouse button (the primary one is pointer 0), optionally moving there first.</summary>
    public void PointerDown(Vector2? position = null, MouseButton button = MouseButton.Left)
    {
        if (position is { } p)
        {
            MovePointer(p);
        }

        pending.Add(new Event(Kind.MouseDown, (int)button));
    }

    /// <summary>Releases a mouse button, optionally moving there first.</summary>
    public void PointerUp(Vector2? position = null, MouseButton button = MouseButton.Left)
    {
        if (position is { } p)
        {
            MovePointer(p);
        }

        pending.Add(new Event(Kind.MouseUp, (int)button));
    }

    /// <summary>Presses and releases a mouse button within the next frame, optionally at <paramref name="position"/>.</summary>
    public void Click(Vector2? position = null, MouseButton button = MouseButton.Left)
    {
        PointerDown(position, button);
        PointerUp(button: button);
    }

    /// <summary>Turns the wheel by <paramref name="notches"/> in the next frame.</summary>
    public void Scroll(float notches) => pending.Add(new Event(Kind.Wheel, 0, new Vector2(notches, 0f)));

    /// <summary>Puts finger <paramref name="id"/> (1 or more) down at <paramref name="position"/>.</summary>
    public void TouchDown(int id, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(id, 1);
        pending.Add(new Event(Kind.TouchDown, id, position));
    }

    /// <summary>Moves finger <paramref name="id"/> to <paramref name="position"/>.</summary>
    public void TouchMove(int id, Vector2 position) => pending.Add(new Event(Kind.TouchMove, id, position));

    /// <summary>Lifts finger <paramref name="id"/>.</summary>
    public void TouchUp(int id) => pending.Add(new Event(Kind.TouchUp, id));

    /// <summary>Plugs a gamepad into slot <paramref name="index"/> (true) or pulls it out.</summary>
    public void ConnectGamepad(int index, bool connected = true) => padConnected[index] = connected;

    /// <summary>Sets the sticks of pad <paramref name="index"/> (x right, y up, before the dead zone); they stay until changed.</summary>
    public void SetSticks(int index, Vector2 left, Vector2 right)
    {
        padLeft[index] = left;
        padRight[index] = right;
    }

    /// <summary>Sets the triggers of pad <paramref name="index"/> (0 to 1); they stay until changed.</summary>
    public void SetTriggers(int index, float left, float right)
    {
        padLeftTrigger[index] = left;
        padRightTrigger[index] = right;
    }

    /// <summary>Holds a button of pad <paramref name="index"/> from the next frame on.</summary>
    public void PressGamepadButton(int index, GamepadButton button) => pending.Add(new Event(Kind.PadButtonDown, (int)button, new Vector2(index, 0f)));

    /// <summary>Releases a button of pad <paramref name="index"/> in the next frame.</summary>
    public void ReleaseGamepadButton(int index, GamepadButton button) => pending.Add(new Event(Kind.PadButtonUp, (int)button, new Vector2(index, 0f)));

    /// <summary>Presses and releases a button of pad <paramref name="index"/> within the next frame.</summary>
    public void TapGamepadButton(int index, GamepadButton button)
    {
        PressGamepadButton(index, button);
        ReleaseGamepadButton(index, button);
    }

    /// <inheritdoc />
    public void Poll(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        for (var i = 0; i < InputState.MaxGamepads; i++)
        {
            state.ReportGamepadConnected(i, padConnected[i]);
            if (padConnected[i])
            {
                state.ReportGamepadAxes(i, padLeft[i], padRight[i], padLeftTrigger[i], padRightTrigger[i]);
            }
        }

        foreach (var e in pending)
        {
            switch (e.Kind)
            {
                case Kind.KeyDown: state.ReportKeyDown((Key)e.Code); break;
                case Kind.KeyUp: state.ReportKeyUp((Key)e.Code); break;
                case Kind.MouseMove: state.ReportMousePosition(e.Position); break;
                case Kind.MouseDown: state.ReportMouseButton((MouseButton)e.Code, true); break;
                case Kind.MouseUp: state.ReportMouseButton((MouseButton)e.Code, false); break;
                case Kind.Wheel: state.ReportMouseWheel(e.Position.X); break;
                case Kind.TouchDown: state.ReportTouchDown(e.Code, e.Position); break;
                case Kind.TouchMove: state.ReportTouchMove(e.Code, e.Position); break;
                case Kind.TouchUp: state.ReportTouchUp(e.Code); break;
                case Kind.PadButtonDown: state.ReportGamepadButton((int)e.Position.X, (GamepadButton)e.Code, true); break;
                case Kind.PadButtonUp: state.ReportGamepadButton((int)e.Position.X, (GamepadButton)e.Code, false); break;
                case Kind.Character: state.ReportCharacter(e.Code); break;
            }
        }

        pending.Clear();
    }

    private readonly record struct Event(Kind Kind, int Code, Vector2 Position = default);
}
