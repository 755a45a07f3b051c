namespace Bramlot.Engine.UI;

/// <summary>Told when a pointer goes down and up on the element.</summary>
public interface IPointerClickHandler
{
    /// <summary>Told when a pointer goes down and up on the element.</summary>
    void OnPointerClick(PointerEventData eventData);
}
