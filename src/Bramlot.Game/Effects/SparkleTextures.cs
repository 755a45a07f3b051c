using System.Drawing;
using System.Numerics;
using Bramlot.Engine.Rendering;
using EngineColor = Bramlot.Engine.Mathematics.Color;

namespace Bramlot.Game.Effects;

/// <summary>The sprites the result screen's sparkles are drawn with, made in code.</summary>
internal static class SparkleTextures
{
    /// <summary>
    /// A 32 × 32 white four-pointed star: the centre column and row bands (pixels 14 to 17) and the
    /// diamond |x − 16| + |y − 16| ≤ 8, each visible pixel's alpha falling from 1 along the
    /// smaller of its two distances from the centre lines.
    /// </summary>
    public static Sprite Star()
    {
        const int size = 32;
        var texture = new Texture2D(size, size, "SparkleStar");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = Math.Abs(x - 16);
                var dy = Math.Abs(y - 16);
                var visible = (x >= 14 && x <= 17) || (y >= 14 && y <= 17) || dx + dy <= 8;
                texture.SetPixel(x, y, visible ? new EngineColor(1f, 1f, 1f, 1f - (Math.Min(dx, dy) / 16f)) : new EngineColor(1f, 1f, 1f, 0f));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new RectangleF(0f, 0f, size, size), new Vector2(0.5f, 0.5f), 100f, "SparkleStar");
    }

    /// <summary>A 4 × 4 plain white square.</summary>
    public static Sprite Square()
    {
        var texture = Texture2D.Solid(4, 4, EngineColor.White, "SparkleSquare");
        return Sprite.Create(texture, new RectangleF(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f), 100f, "SparkleSquare");
    }
}
