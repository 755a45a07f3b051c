using System.Numerics;

namespace Bramlot.Engine.UI;

/// <summary>Keeps its element at an aspect ratio (width / height), driven by one side or by the parent.</summary>
public sealed class AspectRatioFitter : UIBehaviour
{
    private float aspectRatio = 1f;

    /// <summary>Which side drives the other.</summary>
    public enum Mode
    {
        /// <summary>Nothing is driven.</summary>
        None,

        /// <summary>The height follows the width.</summary>
        WidthControlsHeight,

        /// <summary>The width follows the height.</summary>
        HeightControlsWidth,

        /// <summary>The largest box of the ratio inside the parent.</summary>
        FitInParent,

        /// <summary>The smallest box of the ratio covering the parent.</summary>
        EnvelopeParent,
    }

    /// <summary>Which side drives the other.</summary>
    public Mode AspectMode { get; set; }

    /// <summary>Width divided by height (at least 0.001).</summary>
    public float AspectRatio
    {
        get => aspectRatio;
        set => aspectRatio = float.IsFinite(value) ? MathF.Max(0.001f, value) : 1f;
    }

    internal void Apply()
    {
        var rt = RectTransform;
        switch (AspectMode)
        {
            case Mode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(1, rt.Rect.Width / aspectRatio);
                break;
            case Mode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(0, rt.Rect.Height * aspectRatio);
                break;
            case Mode.FitInParent:
            case Mode.EnvelopeParent:
                var parent = rt.ParentRect?.Rect.Size ?? Vector2.Zero;
                if (parent.X <= 0f || parent.Y <= 0f)
                {
                    return;
                }

                var size = new Vector2(parent.X, parent.X / aspectRatio);
                var fits = size.Y <= parent.Y;
                if (fits != (AspectMode == Mode.FitInParent))
                {
                    size = new Vector2(parent.Y * aspectRatio, parent.Y);
                }

                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                rt.SizeDelta = size - parent;
                break;
        }
    }
}
