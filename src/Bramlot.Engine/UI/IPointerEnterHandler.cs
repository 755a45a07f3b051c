namespace Bramlot.Engine.UI;

/// <summary>Told when a pointer comes over the element or one of its children.</summary>
public interface IPointerEnterHandler
{
    /// <summary>Told when a pointer comes over the element or one of its children.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
