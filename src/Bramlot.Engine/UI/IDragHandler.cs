namespace Bramlot.Engine.UI;

/// <summary>Told every frame a dragging pointer moves, even outside the element.</summary>
public interface IDragHandler
{
    /// <summary>Told every frame a dragging pointer moves, even outside the element.</summary>
    void OnDrag(PointerEventData eventData);
}
