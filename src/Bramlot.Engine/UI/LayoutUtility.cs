namespace Bramlot.Engine.UI;

/// <summary>
/// The minimum, preferred and flexible sizes of an element along an axis (0 = width,
/// 1 = height), combined from its layout element, graphic and layout group: a layout element's
/// value of 0 or more wins, otherwise the largest offer counts.
/// </summary>
public static class LayoutUtility
{
    /// <summary>The smallest size.</summary>
    public static float GetMinSize(RectTransform rect, int axis) => Get(rect, axis, 0);

    /// <summary>The preferred size (never below the minimum).</summary>
    public static float GetPreferredSize(RectTransform rect, int axis) => MathF.Max(Get(rect, axis, 0), Get(rect, axis, 1));

    /// <summary>The share of spare room taken.</summary>
    public static float GetFlexibleSize(RectTransform rect, int axis) => Get(rect, axis, 2);

    private static float Get(RectTransform rect, int axis, int which)
    {
        ArgumentNullException.ThrowIfNull(rect);
        if (rect.LayoutElementComponent is { IsActiveAndEnabled: true } le)
        {
            var own = Pick(le, axis, which);
            if (own >= 0f)
            {
                return own;
            }
        }

        var best = 0f;
        if (rect.GraphicComponent is ILayoutElement g && rect.GraphicComponent.IsActiveAndEnabled)
        {
            best = MathF.Max(best, Pick(g, axis, which));
        }

        if (rect.LayoutGroupComponent is { IsActiveAndEnabled: true } group)
        {
            best = MathF.Max(best, Pick(group, axis, which));
        }

        return best;
    }

    private static float Pick(ILayoutElement e, int axis, int which) => (axis, which) switch
    {
        (0, 0) => e.MinWidth,
        (0, 1) => e.PreferredWidth,
        (0, _) => e.FlexibleWidth,
        (_, 0) => e.MinHeight,
        (_, 1) => e.PreferredHeight,
        _ => e.FlexibleHeight,
    };
}
