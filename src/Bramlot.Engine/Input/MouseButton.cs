namespace Bramlot.Engine.Input;

/// <summary>The mouse buttons the game reads.</summary>
public enum MouseButton
{
    /// <summary>The primary (left) button; it also acts as touch pointer 0.</summary>
    Left,

    /// <summary>The secondary (right) button.</summary>
    Right,

    /// <summary>The middle button (wheel press).</summary>
    Middle,
}
