namespace Bramlot.Engine.UI;

/// <summary>Clips everything below to this element's rectangle, for drawing and for pointers (scroll areas).</summary>
public sealed class RectMask2D : UIBehaviour
{
}
