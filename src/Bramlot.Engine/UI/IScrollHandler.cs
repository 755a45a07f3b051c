namespace Bramlot.Engine.UI;

/// <summary>Told when the mouse wheel turns over the element.</summary>
public interface IScrollHandler
{
    /// <summary>Told when the mouse wheel turns over the element.</summary>
    void OnScroll(PointerEventData eventData);
}
