namespace Bramlot.Engine.Input;

/// <summary>The keyboard keys a desktop action game reads. <see cref="None"/> is no key.</summary>
public enum Key
{
    /// <summary>No key.</summary>
    None,

#pragma warning disable CS1591 // The letter, digit and function keys name themselves.
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
#pragma warning restore CS1591

    /// <summary>Escape: pause and back.</summary>
    Escape,

    /// <summary>Enter (Return).</summary>
    Enter,

    /// <summary>Space bar.</summary>
    Space,

    /// <summary>Tab.</summary>
    Tab,

    /// <summary>Backspace.</summary>
    Backspace,

    /// <summary>Insert.</summary>
    Insert,

    /// <summary>Delete.</summary>
    Delete,

    /// <summary>Arrow up.</summary>
    Up,

    /// <summary>Arrow down.</summary>
    Down,

    /// <summary>Arrow left.</summary>
    Left,

    /// <summary>Arrow right.</summary>
    Right,

    /// <summary>Home.</summary>
    Home,

    /// <summary>End.</summary>
    End,

    /// <summary>Page up.</summary>
    PageUp,

    /// <summary>Page down.</summary>
    PageDown,

    /// <summary>Left Shift.</summary>
    LeftShift,

    /// <summary>Right Shift.</summary>
    RightShift,

    /// <summary>Left Control.</summary>
    LeftControl,

    /// <summary>Right Control.</summary>
    RightControl,

    /// <summary>Left Alt.</summary>
    LeftAlt,

    /// <summary>Right Alt (AltGr).</summary>
    RightAlt,

    /// <summary>The key left of 1 (` and ~ on a US layout).</summary>
    Grave,

    /// <summary>Minus.</summary>
    Minus,

    /// <summary>Equals.</summary>
    Equal,

    /// <summary>Left bracket.</summary>
    LeftBracket,

    /// <summary>Right bracket.</summary>
    RightBracket,

    /// <summary>Backslash.</summary>
    Backslash,

    /// <summary>Semicolon.</summary>
    Semicolon,

    /// <summary>Apostrophe.</summary>
    Apostrophe,

    /// <summary>Comma.</summary>
    Comma,

    /// <summary>Period.</summary>
    Period,

    /// <summary>Slash.</summary>
    Slash,

    /// <summary>Keypad 0.</summary>
    Keypad0,

    /// <summary>Keypad 1.</summary>
    Keypad1,

    /// <summary>Keypad 2.</summary>
    Keypad2,

    /// <summary>Keypad 3.</summary>
    Keypad3,

    /// <summary>Keypad 4.</summary>
    Keypad4,

    /// <summary>Keypad 5.</summary>
    Keypad5,

    /// <summary>Keypad 6.</summary>
    Keypad6,

    /// <summary>Keypad 7.</summary>
    Keypad7,

    /// <summary>Keypad 8.</summary>
    Keypad8,

    /// <summary>Keypad 9.</summary>
    Keypad9,

    /// <summary>Keypad Enter.</summary>
    KeypadEnter,
}
