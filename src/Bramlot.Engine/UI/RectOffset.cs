namespace Bramlot.Engine.UI;

/// <summary>Padding on the four sides of a layout group, in canvas units.</summary>
public sealed class RectOffset
{
    /// <summary>Creates zero padding.</summary>
    public RectOffset()
    {
    }

    /// <summary>Creates padding with the four sides given.</summary>
    public RectOffset(float left, float right, float top, float bottom)
    {
        Left = left;
        Right = right;
        Top = top;
        Bottom = bottom;
    }

    /// <summary>Left side.</summary>
    public float Left { get; set; }

    /// <summary>Right side.</summary>
    public float Right { get; set; }

    /// <summary>Top side.</summary>
    public float Top { get; set; }

    /// <summary>Bottom side.</summary>
    public float Bottom { get; set; }

    /// <summary>Left plus right.</summary>
    public float Horizontal => Left + Right;

    /// <summary>Top plus bottom.</summary>
    public float Vertical => Top + Bottom;
}
