namespace Bramlot.Engine.UI;

/// <summary>Told when a pointer held on the element starts to move.</summary>
public interface IBeginDragHandler
{
    /// <summary>Told when a pointer held on the element starts to move.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
