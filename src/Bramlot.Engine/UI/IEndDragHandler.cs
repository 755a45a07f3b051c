namespace Bramlot.Engine.UI;

/// <summary>Told when a dragging pointer goes up.</summary>
public interface IEndDragHandler
{
    /// <summary>Told when a dragging pointer goes up.</summary>
    void OnEndDrag(PointerEventData eventData);
}
