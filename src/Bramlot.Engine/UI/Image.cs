using System.Numerics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Engine.UI;

/// <summary>
/// Draws a sprite (or a plain rectangle without one) tinted by its colour, either whole
/// (<see cref="ImageType.Simple"/>) or partly, for gauges (<see cref="ImageType.Filled"/>):
/// <see cref="FillAmount"/> of it from one side, or as a pie slice.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fillAmount = 1f;

    /// <summary>How the sprite fills the rectangle.</summary>
    public enum ImageType
    {
        /// <summary>The whole sprite.</summary>
        Simple,

        /// <summary>A part of it given by <see cref="Image.FillAmount"/>.</summary>
        Filled,
    }

    /// <summary>How a filled image grows.</summary>
    public enum FillMethod
    {
        /// <summary>From the left (origin 0) or the right (origin 1).</summary>
        Horizontal,

        /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
        Vertical,

        /// <summary>A pie slice around the centre, starting at the bottom (0), right (1), top (2) or left (3).</summary>
        Radial360,
    }

    /// <summary>The picture; null draws a plain rectangle of the colour.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Whole or filled.</summary>
    public ImageType Type { get; set; } = ImageType.Simple;

    /// <summary>How a filled image grows.</summary>
    public FillMethod Method { get; set; } = FillMethod.Radial360;

    /// <summary>Where the fill starts (see <see cref="FillMethod"/>).</summary>
    public int FillOrigin { get; set; }

    /// <summary>Share of the image shown when filled, 0-1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>True fits the sprite inside the rectangle with its own aspect ratio.</summary>
    public bool PreserveAspect { get; set; }

    float ILayoutElement.MinWidth => 0f;

    float ILayoutElement.MinHeight => 0f;

    float ILayoutElement.PreferredWidth => Sprite is null ? 0f : Sprite.Rect.Width * 100f / Sprite.PixelsPerUnit;

    float ILayoutElement.PreferredHeight => Sprite is null ? 0f : Sprite.Rect.Height * 100f / Sprite.PixelsPerUnit;

    float ILayoutElement.FlexibleWidth => -1f;

    float ILayoutElement.FlexibleHeight => -1f;

    internal override void AddLook(ref HashCode look)
    {
        base.AddLook(ref look);
        look.Add(Sprite is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Sprite));
        look.Add(Sprite?.Texture.Version ?? 0);
        look.Add(Type);
        look.Add(Method);
        look.Add(FillOrigin);
        look.Add(FillAmount);
        look.Add(FillClockwise);
        look.Add(PreserveAspect);
    }

    /// <summary>Sizes the rectangle to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (Sprite is null)
        {
            return;
        }

        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(Sprite.Rect.Width, Sprite.Rect.Height) * (100f / Sprite.PixelsPerUnit);
    }

    /// <summary>
    /// The part of <paramref name="rect"/> the sprite covers: all of it, or with
    /// <see cref="PreserveAspect"/> the largest box of the sprite's aspect, centred.
    /// </summary>
    public Rect GetDrawRect(Rect rect)
    {
        if (!PreserveAspect || Sprite is null || Sprite.Rect.Width <= 0f || Sprite.Rect.Height <= 0f || rect.Width <= 0f || rect.Height <= 0f)
        {
            return rect;
        }

        var aspect = Sprite.Rect.Width / Sprite.Rect.Height;
        if (rect.Width / rect.Height > aspect)
        {
            var w = rect.Height * aspect;
            return new Rect(rect.X + ((rect.Width - w) * 0.5f), rect.Y, w, rect.Height);
        }

        var h = rect.Width / aspect;
        return new Rect(rect.X, rect.Y + ((rect.Height - h) * 0.5f), rect.Width, h);
    }

    /// <summary>
    /// The outline of a radial fill inside a unit square (0-1, y down as on the screen): the
    /// centre first, then the points along the border from the start to the end of the slice.
    /// Returns how many points were written (0 for an empty fill; at most 7).
    /// </summary>
    public static int RadialFillPolygon(float amount, int origin, bool clockwise, Span<Vector2> points)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount <= 0f)
        {
            return 0;
        }

        // Angles are measured clockwise on the screen from straight up (y down).
        var start = (origin & 3) switch
        {
            0 => 180f,
            1 => 90f,
            2 => 0f,
            _ => 270f,
        };
        var sweep = amount * 360f;
        var n = 0;
        points[n++] = new Vector2(0.5f, 0.5f);
        points[n++] = BorderPoint(start);
        // The corners of the square lie at 45, 135, 225 and 315 degrees; those inside the
        // sweep are visited in the order the sweep reaches them.
        Span<float> corners = stackalloc float[4];
        var cc = 0;
        for (var k = 0; k < 4; k++)
        {
            var corner = 45f + (90f * k);
            var along = clockwise ? Wrap(corner - start) : Wrap(start - corner);
            if (along > 0f && along < sweep)
            {
                corners[cc++] = along;
            }
        }

        corners[..cc].Sort();
        for (var k = 0; k < cc; k++)
        {
            points[n++] = BorderPoint(clockwise ? start + corners[k] : start - corners[k]);
        }

        points[n++] = BorderPoint(clockwise ? start + sweep : start - sweep);
        return n;
    }

    private static float Wrap(float degrees)
    {
        var d = degrees % 360f;
        return d < 0f ? d + 360f : d;
    }

    private static Vector2 BorderPoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var dx = MathF.Sin(r);
        var dy = -MathF.Cos(r);
        var m = MathF.Max(MathF.Abs(dx), MathF.Abs(dy));
        return new Vector2(0.5f + (0.5f * dx / m), 0.5f + (0.5f * dy / m));
    }
}
