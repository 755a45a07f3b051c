using System.Drawing;
using System.Numerics;

namespace Bramlot.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot, as the UI and flat effects draw it.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>The texture the sprite shows part of.</summary>
    public Texture2D Texture { get; }

    /// <summary>The rectangle in pixels (x, y from the texture's bottom-left).</summary>
    public RectangleF Rect { get; }

    /// <summary>The pivot as a fraction of the rectangle: (0.5, 0.5) is the centre.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The sprite's name.</summary>
    public string Name { get; set; }

    /// <summary>
    /// A sprite over <paramref name="rect"/> of <paramref name="texture"/>; the rectangle must lie
    /// inside the texture. The pivot is a fraction of the rectangle.
    /// </summary>
    public static Sprite Create(Texture2D texture, RectangleF rect, Vector2 pivot, float pixelsPerUnit = 100f, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.X < 0 || rect.Y < 0 || rect.Width <= 0 || rect.Height <= 0 || rect.Right > texture.Width || rect.Bottom > texture.Height)
        {
            throw new ArgumentOutOfRangeException(nameof(rect), $"Sprite rectangle {rect} does not fit in texture '{texture.Name}' of {texture.Width} × {texture.Height}.");
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit > 0f ? pixelsPerUnit : 100f, name ?? texture.Name);
    }

    /// <summary>A sprite over the whole texture with its pivot at the centre.</summary>
    public static Sprite Create(Texture2D texture, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Create(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);
    }
}
