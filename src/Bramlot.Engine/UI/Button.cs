namespace Bramlot.Engine.UI;

/// <summary>A push button: <see cref="OnClick"/> runs when a press is released over it, or on Enter / A while it is selected.</summary>
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Raised on every click of an interactable button.</summary>
    public UIEvent OnClick { get; } = new();

    /// <inheritdoc />
    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    /// <inheritdoc />
    public virtual void OnSubmit()
    {
        if (IsInteractable())
        {
            FlashPressed();
            OnClick.Invoke();
        }
    }
}
