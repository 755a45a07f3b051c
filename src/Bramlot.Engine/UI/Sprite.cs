using System.Numerics;

namespace Bramlot.Engine.UI;

/// <summary>A region of a <see cref="UITexture"/> that images draw, with a pivot and a pixel density.</summary>
public sealed class Sprite
{
    private Sprite(UITexture texture, Rect rect, Vector2 pivot, float pixelsPerUnit, string name)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    /// <summary>The texture the sprite shows part of.</summary>
    public UITexture Texture { get; }

    /// <summary>The region in texture pixels (origin top left).</summary>
    public Rect Rect { get; }

    /// <summary>The pivot, normalised over the region.</summary>
    public Vector2 Pivot { get; }

    /// <summary>Texture pixels per world unit (100 draws one pixel per canvas unit).</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The sprite's name.</summary>
    public string Name { get; set; }

    /// <summary>Creates a sprite over a region of a texture.</summary>
    public static Sprite Create(UITexture texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot, pixelsPerUnit > 0f ? pixelsPerUnit : 100f, name);
    }

    /// <summary>Creates a sprite over the whole texture, pivoted at its centre.</summary>
    public static Sprite Create(UITexture texture, string name = "")
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f), 100f, name);
    }
}
