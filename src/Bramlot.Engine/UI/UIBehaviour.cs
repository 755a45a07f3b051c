using Bramlot.Engine.Core;

namespace Bramlot.Engine.UI;

/// <summary>
/// Base of the UI components that sit beside a <see cref="UI.RectTransform"/>: the rectangle is
/// added with the component when the object has none, and the component makes itself known to it.
/// </summary>
public abstract class UIBehaviour : Component
{
    private RectTransform? rectTransform;

    /// <summary>The element's rectangle (added to the object when missing).</summary>
    public RectTransform RectTransform
    {
        get
        {
            if (rectTransform is null || rectTransform.IsDestroyed)
            {
                rectTransform = RectTransform.Of(SceneObject);
                rectTransform.Register(this);
            }

            return rectTransform;
        }
    }

    /// <summary>The engine's UI.</summary>
    protected UISystem UI => Engine.UI;

    /// <inheritdoc />
    protected internal override void Awake() => _ = RectTransform;

    /// <inheritdoc />
    protected internal override void OnDestroy() => rectTransform?.Unregister(this);
}
