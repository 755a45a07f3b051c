using System.Numerics;
using System.Text;

namespace Bramlot.Engine.Input;

/// <summary>
/// What the player does with the keyboard, the mouse, touches and gamepads, as the game reads
/// it during one frame. The engine owns one; at the start of every frame it clears the
/// one-frame flags and lets its <see cref="IInputSource"/> report what happened since the last
/// frame through the <c>Report…</c> methods.
/// <para>
/// "Pressed" and "released" last exactly one frame. A press and a release reported in the same
/// frame count as both: the key reads pressed (and released) that frame and up afterwards, so
/// a quick tap is never lost.
/// </para>
/// </summary>
public sealed class InputState
{
    /// <summary>Gamepad slots the engine tracks.</summary>
    public const int MaxGamepads = 4;

    /// <summary>Characters kept per frame; any beyond are dropped.</summary>
    public const int MaxTextPerFrame = 64;

    private static readonly int keyCount = Enum.GetValues<Key>().Length;
    private static readonly int mouseButtonCount = Enum.GetValues<MouseButton>().Length;

    private readonly ButtonFlags[] keys = new ButtonFlags[keyCount];
    private readonly ButtonFlags[] mouseButtons = new ButtonFlags[mouseButtonCount];
    private readonly List<Touch> touches = [];
    private readonly PointerList pointers = new();
    private readonly GamepadState[] gamepads = new GamepadState[MaxGamepads];
    private readonly char[] text = new char[MaxTextPerFrame];
    private int textLength;
    private Vector2 mousePositionAtFrameStart;

    /// <summary>Creates an input state with nothing held.</summary>
    public InputState()
    {
        for (var i = 0; i < gamepads.Length; i++)
        {
            gamepads[i] = new GamepadState(i);
        }

        RebuildPointers();
    }

    /// <summary>The mouse position in window pixels (origin top-left, y down), also while no button is held.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>How far the mouse moved since the last frame, in pixels.</summary>
    public Vector2 MouseDelta => MousePosition - mousePositionAtFrameStart;

    /// <summary>Wheel movement this frame, in notches (positive away from the player).</summary>
    public float MouseWheel { get; private set; }

    /// <summary>
    /// The pointers of this frame: always pointer 0 (the mouse's primary button, its position
    /// tracked even while up) first, then every touch that is down or went up this frame
    /// (ids 1 and up).
    /// </summary>
    public PointerList Pointers => pointers;

    /// <summary>
    /// The device the player used last: the one of the last report that was a use (a key or
    /// button pressed, the mouse moved or its wheel turned, a finger down, a stick or trigger
    /// pushed from rest). Holding a key or a stick is not a new use, so a mouse moved meanwhile
    /// takes over at once.
    /// </summary>
    public InputDevice LastDevice { get; private set; }

    /// <summary>
    /// True while the keys or a gamepad play and the mouse has not been used since: the pointer
    /// would only stand in the way then, so the desktop hides it. A mouse moved, its button
    /// pressed or a touch shows it again at once, over the menus as over the battle.
    /// </summary>
    public bool ShouldHidePointer => LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    /// <summary>
    /// True when a key or a gamepad button went down this frame, or a stick or trigger was pushed
    /// from rest: the menus show the selection from then on. The function keys (the window's:
    /// full screen, screenshot) and the modifiers alone (the system's shortcuts) do not count.
    /// </summary>
    public bool KeyOrPadUsed { get; private set; }

    /// <summary>Text typed this frame, in order (the layout's characters, not key names).</summary>
    public ReadOnlySpan<char> Text => text.AsSpan(0, textLength);

    /// <summary>True while <paramref name="key"/> is held.</summary>
    public bool IsKeyDown(Key key) => Has(keys, (int)key, ButtonFlags.Down);

    /// <summary>True in the frame <paramref name="key"/> went down, also when it went up again in that frame.</summary>
    public bool IsKeyPressed(Key key) => Has(keys, (int)key, ButtonFlags.Pressed);

    /// <summary>True in the frame <paramref name="key"/> went up.</summary>
    public bool IsKeyReleased(Key key) => Has(keys, (int)key, ButtonFlags.Released);

    /// <summary>True while <paramref name="button"/> is held.</summary>
    public bool IsMouseButtonDown(MouseButton button) => Has(mouseButtons, (int)button, ButtonFlags.Down);

    /// <summary>True in the frame <paramref name="button"/> went down, also when it went up again in that frame.</summary>
    public bool IsMouseButtonPressed(MouseButton button) => Has(mouseButtons, (int)button, ButtonFlags.Pressed);

    /// <summary>True in the frame <paramref name="button"/> went up.</summary>
    public bool IsMouseButtonReleased(MouseButton button) => Has(mouseButtons, (int)button, ButtonFlags.Released);

    /// <summary>The gamepad in slot <paramref name="index"/> (0 to <see cref="MaxGamepads"/> - 1); check <see cref="GamepadState.IsConnected"/>.</summary>
    public GamepadState Gamepad(int index) => gamepads[index];

    // ---- What input sources report, during IInputSource.Poll. ----

    /// <summary>Reports that <paramref name="key"/> went down (an event: counts even if it is already up again).</summary>
    public void ReportKeyDown(Key key)
    {
        if (key != Key.None && (uint)key < (uint)keys.Length)
        {
            ButtonRules.Press(ref keys[(int)key]);
            UsedKey(key);
        }
    }

    /// <summary>Reports that <paramref name="key"/> went up.</summary>
    public void ReportKeyUp(Key key)
    {
        if (key != Key.None && (uint)key < (uint)keys.Length)
        {
            ButtonRules.Release(ref keys[(int)key]);
        }
    }

    /// <summary>Reports whether <paramref name="key"/> is held now; a change is a press or a release.</summary>
    public void ReportKeyLevel(Key key, bool down)
    {
        if (key != Key.None && (uint)key < (uint)keys.Length)
        {
            if (down && (keys[(int)key] & ButtonFlags.Down) == 0)
            {
                UsedKey(key);
            }

            ButtonRules.Level(ref keys[(int)key], down);
        }
    }

    /// <summary>Reports a mouse button going down (true) or up (false), as an event.</summary>
    public void ReportMouseButton(MouseButton button, bool down)
    {
        if ((uint)button < (uint)mouseButtons.Length)
        {
            if (down)
            {
                ButtonRules.Press(ref mouseButtons[(int)button]);
                LastDevice = InputDevice.Mouse;
            }
            else
            {
                ButtonRules.Release(ref mouseButtons[(int)button]);
            }
        }
    }

    /// <summary>Reports whether a mouse button is held now; a change is a press or a release.</summary>
    public void ReportMouseButtonLevel(MouseButton button, bool down)
    {
        if ((uint)button < (uint)mouseButtons.Length)
        {
            if (down && (mouseButtons[(int)button] & ButtonFlags.Down) == 0)
            {
                LastDevice = InputDevice.Mouse;
            }

            ButtonRules.Level(ref mouseButtons[(int)button], down);
        }
    }

    /// <summary>Reports where the mouse is, in window pixels.</summary>
    public void ReportMousePosition(Vector2 position)
    {
        if (float.IsFinite(position.X) && float.IsFinite(position.Y))
        {
            if (position != MousePosition)
            {
                LastDevice = InputDevice.Mouse;
            }

            MousePosition = position;
        }
    }

    /// <summary>Adds wheel movement (notches) to this frame's.</summary>
    public void ReportMouseWheel(float notches)
    {
        if (float.IsFinite(notches))
        {
            MouseWheel += notches;
            if (notches != 0f)
            {
                LastDevice = InputDevice.Mouse;
            }
        }
    }

    /// <summary>Reports a finger touching down (or moving, if that touch is already down). <paramref name="id"/> is 1 or more.</summary>
    public void ReportTouchDown(int id, Vector2 position)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(id, 1);
        var index = FindTouch(id);
        if (index < 0)
        {
            touches.Add(new Touch { Id = id, Position = position, Flags = ButtonFlags.Down | ButtonFlags.Pressed });
            LastDevice = InputDevice.Touch;
            return;
        }

        var touch = touches[index];
        touch.Position = position;
        ButtonRules.Level(ref touch.Flags, true);
        touches[index] = touch;
    }

    /// <summary>Reports a touch that is down moving to <paramref name="position"/>.</summary>
    public void ReportTouchMove(int id, Vector2 position)
    {
        var index = FindTouch(id);
        if (index >= 0)
        {
            var touch = touches[index];
            touch.Position = position;
            touches[index] = touch;
        }
    }

    /// <summary>Reports a finger lifting; the touch stays in <see cref="Pointers"/> for this frame, released.</summary>
    public void ReportTouchUp(int id)
    {
        var index = FindTouch(id);
        if (index >= 0)
        {
            var touch = touches[index];
            ButtonRules.Release(ref touch.Flags);
            touches[index] = touch;
        }
    }

    /// <summary>Reports whether a gamepad is plugged into <paramref name="index"/>; unplugging releases its buttons.</summary>
    public void ReportGamepadConnected(int index, bool connected) => gamepads[index].SetConnected(connected);

    /// <summary>Reports whether a gamepad button is held now; a change is a press or a release.</summary>
    public void ReportGamepadButtonLevel(int index, GamepadButton button, bool down)
    {
        var pad = gamepads[index];
        if (down && !pad.IsButtonDown(button))
        {
            UsedPad();
        }

        pad.SetButton(button, down);
    }

    /// <summary>Reports a gamepad button going down (true) or up (false), as an event.</summary>
    public void ReportGamepadButton(int index, GamepadButton button, bool down)
    {
        if (down)
        {
            gamepads[index].PressButton(button);
            UsedPad();
        }
        else
        {
            gamepads[index].ReleaseButton(button);
        }
    }

    /// <summary>
    /// Reports a gamepad's sticks (x right, y up, each component in [-1, 1], before the dead
    /// zone) and triggers (0 released to 1 pulled).
    /// </summary>
    public void ReportGamepadAxes(int index, Vector2 leftStick, Vector2 rightStick, float leftTrigger, float rightTrigger)
    {
        // A stick or trigger pushed from rest is a use; held there, it is not a new one.
        var pad = gamepads[index];
        var wasResting = pad.AxesAtRest;
        pad.SetAxes(leftStick, rightStick, leftTrigger, rightTrigger);
        if (wasResting && !pad.AxesAtRest)
        {
            UsedPad();
        }
    }

    /// <summary>Reports a typed character (a Unicode code point); control characters are ignored.</summary>
    public void ReportCharacter(int codePoint)
    {
        if (!Rune.TryCreate(codePoint, out var rune) || Rune.IsControl(rune) || textLength + rune.Utf16SequenceLength > text.Length)
        {
            return;
        }

        textLength += rune.EncodeToUtf16(text.AsSpan(textLength));
    }

    /// <summary>
    /// Runs the input part of a frame: forgets last frame's one-frame flags, lets
    /// <paramref name="source"/> report, then lays out the pointers the UI reads.
    /// </summary>
    internal void Update(IInputSource? source)
    {
        BeginFrame();
        source?.Poll(this);
        RebuildPointers();
    }

    private static bool Has(ButtonFlags[] flags, int index, ButtonFlags flag) =>
        (uint)index < (uint)flags.Length && (flags[index] & flag) != 0;

    private void BeginFrame()
    {
        ButtonRules.NextFrame(keys);
        ButtonRules.NextFrame(mouseButtons);
        foreach (var pad in gamepads)
        {
            pad.NextFrame();
        }

        // Touches lifted last frame have been seen released once; now they are gone.
        for (var i = touches.Count - 1; i >= 0; i--)
        {
            var touch = touches[i];
            if ((touch.Flags & ButtonFlags.Down) == 0)
            {
                touches.RemoveAt(i);
            }
            else
            {
                touch.Flags = ButtonFlags.Down;
                touches[i] = touch;
            }
        }

        mousePositionAtFrameStart = MousePosition;
        MouseWheel = 0f;
        KeyOrPadUsed = false;
        textLength = 0;
    }

    private void UsedKey(Key key)
    {
        LastDevice = InputDevice.Keyboard;
        KeyOrPadUsed |= key is not (>= Key.F1 and <= Key.F12) and not (>= Key.LeftShift and <= Key.RightAlt);
    }

    private void UsedPad()
    {
        LastDevice = InputDevice.Gamepad;
        KeyOrPadUsed = true;
    }

    private void RebuildPointers()
    {
        pointers.Clear();
        var mouse = mouseButtons[(int)MouseButton.Left];
        pointers.Add(new PointerState(PointerState.MouseId, MousePosition, (mouse & ButtonFlags.Down) != 0, (mouse & ButtonFlags.Pressed) != 0, (mouse & ButtonFlags.Released) != 0));
        foreach (var touch in touches)
        {
            pointers.Add(new PointerState(touch.Id, touch.Position, (touch.Flags & ButtonFlags.Down) != 0, (touch.Flags & ButtonFlags.Pressed) != 0, (touch.Flags & ButtonFlags.Released) != 0));
        }
    }

    private int FindTouch(int id)
    {
        for (var i = 0; i < touches.Count; i++)
        {
            if (touches[i].Id == id)
            {
                return i;
            }
        }

        return -1;
    }

    private struct Touch
    {
        public int Id;
        public Vector2 Position;
        public ButtonFlags Flags;
    }
}
