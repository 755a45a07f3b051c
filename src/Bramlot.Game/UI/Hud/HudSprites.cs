using System.Numerics;
using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.UI.Hud;

/// <summary>The HUD's pictures, drawn in code once per run: a life, and the pause and play symbols on a dark disc.</summary>
public static class HudSprites
{
    /// <summary>Edge of each picture in pixels.</summary>
    public const int Size = 96;

    private static readonly Lazy<Sprite> life = new(() => Sprite.Create(Draw("LifeIcon", LifeAlpha, disc: false), "LifeIcon"));
    private static readonly Lazy<Sprite> pause = new(() => Sprite.Create(Draw("PauseIcon", PauseAlpha, disc: true), "PauseIcon"));
    private static readonly Lazy<Sprite> play = new(() => Sprite.Create(Draw("PlayIcon", PlayAlpha, disc: true), "PlayIcon"));

    /// <summary>A white diamond: one life.</summary>
    public static Sprite Life => life.Value;

    /// <summary>Two white bars on a dark disc.</summary>
    public static Sprite Pause => pause.Value;

    /// <summary>A white triangle pointing right on a dark disc.</summary>
    public static Sprite Play => play.Value;

    // Coverage of the white symbol at a point of the unit square (x right, y up, 0-1).
    private static float LifeAlpha(Vector2 p)
    {
        var d = MathF.Abs(p.X - 0.5f) + MathF.Abs(p.Y - 0.5f);
        return Edge(0.46f - d);
    }

    private static float PauseAlpha(Vector2 p)
    {
        var inY = Edge(MathF.Min(p.Y - 0.3f, 0.7f - p.Y));
        var left = Edge(MathF.Min(p.X - 0.33f, 0.45f - p.X));
        var right = Edge(MathF.Min(p.X - 0.55f, 0.67f - p.X));
        return inY * MathF.Max(left, right);
    }

    private static float PlayAlpha(Vector2 p)
    {
        // Points (0.38, 0.28), (0.38, 0.72), (0.72, 0.5).
        var leftSide = p.X - 0.38f;
        var upper = (0.72f - p.Y) - ((p.X - 0.38f) * (0.22f / 0.34f));
        var lower = (p.Y - 0.28f) - ((p.X - 0.38f) * (0.22f / 0.34f));
        return Edge(MathF.Min(leftSide, MathF.Min(upper, lower)) * 0.85f);
    }

    // A soft one-pixel edge: distance inside the shape (unit square) to coverage.
    private static float Edge(float inside) => MathUtil.Clamp01((inside * Size) + 0.5f);

    private static Texture2D Draw(string name, Func<Vector2, float> symbol, bool disc)
    {
        var texture = new Texture2D(Size, Size, name) { WrapMode = WrapMode.Clamp };
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var p = new Vector2((x + 0.5f) / Size, (y + 0.5f) / Size);
                var white = symbol(p);
                var back = disc ? Edge(0.48f - Vector2.Distance(p, new Vector2(0.5f))) * 0.55f : 0f;
                var alpha = white + (back * (1f - white));
                var level = alpha > 0f ? white / alpha : 0f;
                texture.SetPixel(x, y, alpha > 0f ? new Color(level, level, level, alpha) : new Color(0f, 0f, 0f, 0f));
            }
        }

        texture.Apply();
        return texture;
    }
}
