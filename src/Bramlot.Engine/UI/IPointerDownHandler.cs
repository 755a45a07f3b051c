namespace Bramlot.Engine.UI;

/// <summary>Told when a pointer goes down on the element.</summary>
public interface IPointerDownHandler
{
    /// <summary>Told when a pointer goes down on the element.</summary>
    void OnPointerDown(PointerEventData eventData);
}
