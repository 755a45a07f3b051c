namespace Bramlot.Engine.UI;

/// <summary>A navigation direction.</summary>
public enum MoveDirection
{
    /// <summary>Left.</summary>
    Left,

    /// <summary>Up.</summary>
    Up,

    /// <summary>Right.</summary>
    Right,

    /// <summary>Down.</summary>
    Down,
}
