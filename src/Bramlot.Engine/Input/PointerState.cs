using System.Numerics;

namespace Bramlot.Engine.Input;

/// <summary>
/// One pointer the UI follows: the mouse's primary button (id 0, tracked also while up) or a
/// touch (ids 1 and up). Positions are window pixels, origin top-left, y down.
/// </summary>
/// <param name="Id">0 for the mouse, 1 and up for touches.</param>
/// <param name="Position">Where the pointer is, in window pixels.</param>
/// <param name="IsDown">True while the button is held or the finger touches.</param>
/// <param name="Pressed">True in the frame the pointer went down (also when it went up again in that frame).</param>
/// <param name="Released">True in the frame the pointer went up.</param>
public readonly record struct PointerState(int Id, Vector2 Position, bool IsDown, bool Pressed, bool Released)
{
    /// <summary>Id of the pointer that the mouse's primary button drives.</summary>
    public const int MouseId = 0;
}
