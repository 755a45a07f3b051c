/*
 * Translates key and gamepad button codes between raylib and the engine through arrays that are
 * built once, when the class is initialised, and only indexed afterwards. BuildToRaylib holds the
 * hand-written pairs and BuildFromRaylib inverts its result, so a new key is entered in the first
 * alone. Static initialisers run in textual order, which is why ToRaylib has to stay declared
 * above FromRaylib, whose builder reads it. The button array is positional: its entries have to
 * follow the order of the engine's button enum.
 */
using Bramlot.Engine.Input;
using Raylib_cs;
using RaylibButton = Raylib_cs.GamepadButton;

namespace Bramlot.Desktop;

/// <summary>The one table between raylib's key and button codes and the engine's.</summary>
internal static class RaylibKeys
{
    /// <summary>Raylib's key for each engine key, indexed by <see cref="Key"/>.</summary>
    public static readonly KeyboardKey[] ToRaylib = BuildToRaylib();

    /// <summary>The engine key for each raylib key code (0 to 511), <see cref="Key.None"/> when the game does not read it.</summary>
    public static readonly Key[] FromRaylib = BuildFromRaylib();

    /// <summary>Raylib's gamepad button for each engine button, indexed by <see cref="Engine.Input.GamepadButton"/>.</summary>
    public static readonly RaylibButton[] PadButtons =
    [
        RaylibButton.RightFaceDown,  // South
        RaylibButton.RightFaceRight, // East
        RaylibButton.RightFaceLeft,  // West
        RaylibButton.RightFaceUp,    // North
        RaylibButton.LeftFaceUp,     // DPadUp
        RaylibButton.LeftFaceDown,   // DPadDown
        RaylibButton.LeftFaceLeft,   // DPadLeft
        RaylibButton.LeftFaceRight,  // DPadRight
        RaylibButton.LeftTrigger1,   // LeftShoulder
        RaylibButton.RightTrigger1,  // RightShoulder
        RaylibButton.LeftTrigger2,   // LeftTrigger
        RaylibButton.RightTrigger2,  // RightTrigger
        RaylibButton.MiddleLeft,     // Back
        RaylibButton.MiddleRight,    // Start
        RaylibButton.Middle,         // Guide
        RaylibButton.LeftThumb,      // LeftStick
        RaylibButton.RightThumb,     // RightStick
    ];

    /// <summary>
    /// Each loop adds one offset to both enums, so the letters, digits, keypad digits and F1 to F12
    /// have to run without gaps on both sides. An engine key given no entry here stays at 0,
    /// KeyboardKey.Null.
    /// </summary>
    private static KeyboardKey[] BuildToRaylib()
    {
        // The length is the number of Key members, so it covers them as indices only while their
        // values run from 0 without gaps.
        var map = new KeyboardKey[Enum.GetValues<Key>().Length];
        // With i = 2, the slot two past Key.A receives KeyboardKey.A + 2, which is KeyboardKey.C.
        for (var i = 0; i < 26; i++)
        {
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }

        for (var i = 0; i < 10; i++)
        {
            map[(int)Key.D0 + i] = KeyboardKey.Zero + i;
            map[(int)Key.Keypad0 + i] = KeyboardKey.Kp0 + i;
        }

        for (var i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }

        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.Insert] = KeyboardKey.Insert;
        map[(int)Key.Delete] = KeyboardKey.Delete;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        map[(int)Key.Home] = KeyboardKey.Home;
        map[(int)Key.End] = KeyboardKey.End;
        map[(int)Key.PageUp] = KeyboardKey.PageUp;
        map[(int)Key.PageDown] = KeyboardKey.PageDown;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Grave] = KeyboardKey.Grave;
        map[(int)Key.Minus] = KeyboardKey.Minus;
        map[(int)Key.Equal] = KeyboardKey.Equal;
        map[(int)Key.LeftBracket] = KeyboardKey.LeftBracket;
        map[(int)Key.RightBracket] = KeyboardKey.RightBracket;
        map[(int)Key.Backslash] = KeyboardKey.Backslash;
        map[(int)Key.Semicolon] = KeyboardKey.Semicolon;
        map[(int)Key.Apostrophe] = KeyboardKey.Apostrophe;
        map[(int)Key.Comma] = KeyboardKey.Comma;
        map[(int)Key.Period] = KeyboardKey.Period;
        map[(int)Key.Slash] = KeyboardKey.Slash;
        map[(int)Key.KeypadEnter] = KeyboardKey.KpEnter;
        return map;
    }

    /// <summary>
    /// Slots that no engine key claims keep the enum's zero value, which has to be Key.None for
    /// unread codes to come out as None. A raylib code of 512 or more would not fit.
    /// </summary>
    private static Key[] BuildFromRaylib()
    {
        var map = new Key[512];
        for (var key = Key.None + 1; (int)key < ToRaylib.Length; key++)
        {
            // KeyboardKey.Escape is code 256, so slot 256 receives Key.Escape. If two engine keys
            // shared a raylib key, the later one would win.
            map[(int)ToRaylib[(int)key]] = key;
        }

        return map;
    }
}
