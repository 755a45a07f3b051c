using System.Numerics;
using Bramlot.Engine.Core;

namespace Bramlot.Engine.UI;

/// <summary>
/// What the UI knows of one pointer (the mouse is id 0, touches 1 and up). Positions are screen
/// pixels with the origin at the top left and y down. One object per pointer is reused from
/// frame to frame; copy what you keep.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => PointerId = pointerId;

    /// <summary>The pointer's id: 0 for the mouse, 1 and up for touches.</summary>
    public int PointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>The wheel's turn this frame (y up away from the user), for scroll events.</summary>
    public Vector2 ScrollDelta { get; internal set; }

    /// <summary>True while the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>True once the held pointer has moved far enough to count as a drag.</summary>
    public bool Dragging { get; internal set; }

    /// <summary>True while a release would still count as a click on <see cref="PointerPress"/>.</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>The object that took the press, or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The top-most object under the pointer that catches pointers, or null.</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }

    /// <summary>Real time of the last press.</summary>
    public float PressTime { get; internal set; }

    internal List<RectTransform> Hovered { get; } = [];

    internal bool Seen { get; set; }

    internal bool WasDown { get; set; }
}
