namespace Bramlot.Engine.UI;

/// <summary>Sizes its element to the minimum or preferred size of its content (text, image or layout group).</summary>
public sealed class ContentSizeFitter : UIBehaviour
{
    /// <summary>What an axis is sized to.</summary>
    public enum FitMode
    {
        /// <summary>Left alone.</summary>
        Unconstrained,

        /// <summary>The minimum size.</summary>
        MinSize,

        /// <summary>The preferred size.</summary>
        PreferredSize,
    }

    /// <summary>Fit of the width.</summary>
    public FitMode HorizontalFit { get; set; }

    /// <summary>Fit of the height.</summary>
    public FitMode VerticalFit { get; set; }

    internal void Apply()
    {
        Fit(0, HorizontalFit);
        Fit(1, VerticalFit);
    }

    private void Fit(int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained)
        {
            return;
        }

        var rt = RectTransform;
        var size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        rt.SetSizeWithCurrentAnchors(axis, size);
    }
}
