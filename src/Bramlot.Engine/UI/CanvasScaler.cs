using System.Numerics;

namespace Bramlot.Engine.UI;

/// <summary>
/// Sets the scale factor of the canvas on the same object from the screen size, so that a screen
/// laid out for <see cref="ReferenceResolution"/> keeps its proportions at any window size.
/// </summary>
public sealed class CanvasScaler : UIBehaviour
{
    /// <summary>How the scale factor is chosen.</summary>
    public enum ScaleMode
    {
        /// <summary>A fixed <see cref="CanvasScaler.ScaleFactor"/>.</summary>
        ConstantPixelSize,

        /// <summary>Scales with the screen against <see cref="CanvasScaler.ReferenceResolution"/>.</summary>
        ScaleWithScreenSize,
    }

    /// <summary>How width and height are weighed when the screen's aspect differs from the reference.</summary>
    public enum ScreenMatchMode
    {
        /// <summary>Blend of width and height by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
        MatchWidthOrHeight,

        /// <summary>The canvas is never smaller than the reference (the smaller scale).</summary>
        Expand,

        /// <summary>The canvas is never larger than the reference (the larger scale).</summary>
        Shrink,
    }

    /// <summary>How the scale factor is chosen.</summary>
    public ScaleMode UIScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The resolution the screens are laid out for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>How width and height are weighed.</summary>
    public ScreenMatchMode MatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>0 matches the width, 1 the height, values between blend them (in log space).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The scale factor in <see cref="ScaleMode.ConstantPixelSize"/> mode.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>The scale factor for a screen of the given size in pixels.</summary>
    public float ComputeScaleFactor(int screenWidth, int screenHeight)
    {
        if (UIScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }

        var w = Math.Max(1, screenWidth);
        var h = Math.Max(1, screenHeight);
        var refW = ReferenceResolution.X > 0f ? ReferenceResolution.X : 1f;
        var refH = ReferenceResolution.Y > 0f ? ReferenceResolution.Y : 1f;
        var sx = w / refW;
        var sy = h / refH;
        return MatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(sx, sy),
            ScreenMatchMode.Shrink => MathF.Max(sx, sy),
            // Blending in log space makes a match of 0.5 treat doubling the width and halving the
            // height alike.
            _ => MathF.Pow(2f, float.Lerp(MathF.Log2(sx), MathF.Log2(sy), Math.Clamp(MatchWidthOrHeight, 0f, 1f))),
        };
    }
}
