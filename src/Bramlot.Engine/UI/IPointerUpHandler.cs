namespace Bramlot.Engine.UI;

/// <summary>Told when a pointer that went down on the element goes up, wherever it is then.</summary>
public interface IPointerUpHandler
{
    /// <summary>Told when a pointer that went down on the element goes up, wherever it is then.</summary>
    void OnPointerUp(PointerEventData eventData);
}
