using System.Drawing;
using System.Numerics;
using Bramlot.Engine.Rendering;
using EngineColor = Bramlot.Engine.Mathematics.Color;

namespace Bramlot.Game.Effects;

/// <summary>The sprites the result screen's sparkles are drawn with, made in code.</summary>
internal static class SparkleTextures
{
    /// <summary>How far the star's inner corners lie from its middle, as a share of its points'.</summary>
    public const float ConfettiInnerRadius = 0.45f;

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

    /// <summary>
    /// A 32 × 32 white five-pointed star, one point up, its inner corners at
    /// <see cref="ConfettiInnerRadius"/> of its outer ones: each pixel's alpha is the share of
    /// 4 × 4 points inside it that fall within the star, so its edges stay smooth drawn small.
    /// </summary>
    public static Sprite ConfettiStar()
    {
        const int size = 32;
        const int samples = 4;
        Span<Vector2> corners = stackalloc Vector2[10];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (MathF.PI / 2f) + (i * MathF.PI / 5f);
            var radius = (i % 2 == 0 ? 1f : ConfettiInnerRadius) * ((size / 2f) - 0.5f);
            corners[i] = new Vector2(size / 2f, size / 2f) + (radius * new Vector2(MathF.Cos(angle), MathF.Sin(angle)));
        }

        var texture = new Texture2D(size, size, "ConfettiStar");
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2(x + ((sx + 0.5f) / samples), y + ((sy + 0.5f) / samples));
                        inside += Inside(corners, p) ? 1 : 0;
                    }
                }

                texture.SetPixel(x, y, new EngineColor(1f, 1f, 1f, inside / (float)(samples * samples)));
            }
        }

        texture.Apply();
        return Sprite.Create(texture, new RectangleF(0f, 0f, size, size), new Vector2(0.5f, 0.5f), 100f, "ConfettiStar");
    }

    // Even-odd crossing test of a point against a closed outline.
    private static bool Inside(ReadOnlySpan<Vector2> outline, Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) * (b.X - a.X) / (b.Y - a.Y)))
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
