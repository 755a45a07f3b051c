namespace Bramlot.Engine.Input;

/// <summary>The state of one key or button in one frame, and the rules that move it.</summary>
[Flags]
internal enum ButtonFlags : byte
{
    None = 0,
    Down = 1,
    Pressed = 2,
    Released = 4,
}

/// <summary>Press and release rules shared by keys, mouse buttons and gamepad buttons.</summary>
internal static class ButtonRules
{
    /// <summary>The button went down. A second press in one frame means it went up in between.</summary>
    public static void Press(ref ButtonFlags flags)
    {
        if ((flags & ButtonFlags.Down) != 0)
        {
            flags |= ButtonFlags.Released;
        }

        flags |= ButtonFlags.Down | ButtonFlags.Pressed;
    }

    /// <summary>The button went up; nothing happens when it was not down.</summary>
    public static void Release(ref ButtonFlags flags)
    {
        if ((flags & ButtonFlags.Down) != 0)
        {
            flags = (flags & ~ButtonFlags.Down) | ButtonFlags.Released;
        }
    }

    /// <summary>The button is seen down or up now: a change counts as a press or a release.</summary>
    public static void Level(ref ButtonFlags flags, bool down)
    {
        var wasDown = (flags & ButtonFlags.Down) != 0;
        if (down && !wasDown)
        {
            Press(ref flags);
        }
        else if (!down && wasDown)
        {
            Release(ref flags);
        }
    }

    /// <summary>A new frame: pressed and released last only one frame.</summary>
    public static void NextFrame(Span<ButtonFlags> flags)
    {
        for (var i = 0; i < flags.Length; i++)
        {
            flags[i] &= ButtonFlags.Down;
        }
    }
}
