using Bramlot.Engine.Mathematics;

namespace Bramlot.Engine.UI;

/// <summary>
/// Something a canvas draws in the element's rectangle: an image or a label. Its drawn colour is
/// <see cref="Color"/> times the widget tint (<see cref="TintColor"/>) times the alpha of the
/// groups above it. A graphic with <see cref="RaycastTarget"/> catches pointers, also when fully
/// transparent; one without lets them through to what lies below.
/// </summary>
public abstract class Graphic : UIBehaviour
{
    /// <summary>The colour, multiplied into the picture or the text.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The tint a widget's state transition sets (white when none).</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>True when the graphic catches pointers.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The colour drawn, before the alpha of the groups above.</summary>
    public Color DrawColor => Color * TintColor;

    /// <summary>The root canvas the graphic is drawn on, or null.</summary>
    public Canvas? Canvas => RectTransform.RootCanvas;

    /// <summary>
    /// Adds everything that decides how the graphic looks (beside its rectangle and alpha, which
    /// the draw list holds) to <paramref name="look"/>: two frames with the same look draw the same.
    /// </summary>
    internal virtual void AddLook(ref HashCode look)
    {
        look.Add(Color);
        look.Add(TintColor);
    }
}
