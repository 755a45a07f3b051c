using System.Numerics;

namespace Bramlot.Engine.UI;

/// <summary>
/// One graphic to draw this frame, in draw order: its bounds on the screen (pixels, origin top
/// left, y down), the clip rectangle of the masks above it, the alpha of the groups above it, and
/// screen pixels per canvas unit along each axis (the canvas scale times the element's scale).
/// </summary>
public readonly record struct UIDrawItem(Graphic Graphic, Rect ScreenRect, Rect Clip, float Alpha, Vector2 PixelScale);
