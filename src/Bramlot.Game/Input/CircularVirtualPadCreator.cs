using RectangleF = System.Drawing.RectangleF;
using System.Numerics;
using Bramlot.Engine.Core;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;
using Bramlot.Engine.UI;

namespace Bramlot.Game.Input;

/// <summary>
/// Draws the pad's two round images: a translucent blue disc for the background and a smaller
/// grey disc for the handle, each with an edge that fades over its outer 2 pixels.
/// </summary>
public sealed class CircularVirtualPadCreator : Component
{
    public int resolution = 256;
    public float outerRadius = 120f;
    public float innerRadius = 40f;
    public Color backgroundColor = new(0.2f, 0.3f, 0.8f, 0.6f);
    public Color handleColor = new(0.6f, 0.6f, 0.6f, 0.8f);
    public Image? backgroundImage;
    public Image? handleImage;

    /// <summary>A size × size disc of <paramref name="radius"/> (in pixels of a 256-pixel texture), transparent outside.</summary>
    public static Texture2D CreateCircleTexture(int size, float radius, Color color)
    {
        var texture = new Texture2D(size, size, "Circle");
        var c = size * 0.5f;
        var r = radius * size / 256f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var d = Vector2.Distance(new Vector2(x, y), new Vector2(c, c));
                var pixel = d <= r
                    ? new Color(color.R, color.G, color.B, color.A * (1f - Math.Clamp((d - r + 2f) * 0.5f, 0f, 1f)))
                    : new Color(0f, 0f, 0f, 0f);
                texture.SetPixel(x, y, pixel);
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>A sprite over the whole texture, centred, 100 pixels per unit.</summary>
    public static Sprite CreateSpriteFromTexture(Texture2D texture, string name)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return Sprite.Create(texture, new RectangleF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), 100f, name);
    }

    /// <summary>Makes both discs and puts them on their images.</summary>
    public void CreateCircularSprites()
    {
        var background = CreateSpriteFromTexture(CreateCircleTexture(resolution, outerRadius, backgroundColor), "VirtualPad_Background");
        var handle = CreateSpriteFromTexture(CreateCircleTexture(resolution, innerRadius, handleColor), "VirtualPad_Handle");
        Show(backgroundImage, background);
        Show(handleImage, handle);
        Log.Info(nameof(CircularVirtualPadCreator), "Circular Virtual Pad sprites created successfully!");
    }

    private static void Show(Image? image, Sprite sprite)
    {
        if (image is not null)
        {
            image.Sprite = sprite;
            image.Type = Image.ImageType.Simple;
        }
    }
}
