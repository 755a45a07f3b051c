namespace Bramlot.Engine.UI;

/// <summary>Told when a pointer leaves the element and its children.</summary>
public interface IPointerExitHandler
{
    /// <summary>Told when a pointer leaves the element and its children.</summary>
    void OnPointerExit(PointerEventData eventData);
}
