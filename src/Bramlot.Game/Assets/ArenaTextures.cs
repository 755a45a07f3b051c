using Bramlot.Engine.Mathematics;
using Bramlot.Engine.Rendering;

namespace Bramlot.Game.Assets;

/// <summary>
/// The arena's pictures, made in code once and shared by every battle (they are never changed
/// after they are made): the floor's tiles and the clouds of the turning sky.
/// </summary>
public static class ArenaTextures
{
    /// <summary>Tiles a side in one repeat of <see cref="FloorTiles"/>.</summary>
    public const int TilesPerRepeat = 4;

    /// <summary>
    /// Edge of one floor tile, metres. From the arena's corner, 100 m holds 25 of them, so the
    /// seams run along the walls; none runs through the middle line where the Gears start.
    /// </summary>
    public const float TileSize = 4f;

    /// <summary>How dark a seam's middle is against the tile's brightest.</summary>
    public const float SeamLevel = 0.66f;

    private const int FloorSize = 512;
    private const int TilePixels = FloorSize / TilesPerRepeat;
    private const int SkyWidth = 2048;
    private const int SkyHeight = 512;

    private static readonly Lazy<Texture2D> floor = new(MakeFloorTiles);
    private static readonly Lazy<Texture2D> clouds = new(MakeSkyClouds);

    /// <summary>
    /// <see cref="TilesPerRepeat"/> × <see cref="TilesPerRepeat"/> square tiles in greys just
    /// below white, each a few percent apart and faintly grained, between dark seams: drawn
    /// times the floor's own colour, it keeps that colour on the tiles and shows on the ground
    /// how far away a place is and how fast a Gear moves over it. Mipmapped, so that far tiles
    /// blend into an even grey rather than shimmer (bilinear from the nearest level: the floor
    /// fills most of the picture, and blending two levels would cost a software rasteriser
    /// dearly).
    /// </summary>
    public static Texture2D FloorTiles => floor.Value;

    /// <summary>
    /// Clouds over the sky's own gradient, as a panorama (longitude across, latitude up, the
    /// horizon half-way): white with greyer cores where they are thick, drawn in perspective as
    /// if on a layer high above the arena, so that they shrink toward the horizon and fade
    /// into the haze there; nothing below the horizon. The sky's rotation turns them.
    /// </summary>
    public static Texture2D SkyClouds => clouds.Value;

    /// <summary>
    /// The texture scale that lays <see cref="FloorTiles"/> on a plane of <paramref name="edge"/>
    /// metres in tiles of <paramref name="tileSize"/> metres (<see cref="TileSize"/> by default).
    /// </summary>
    public static float FloorRepeats(float edge, float tileSize = TileSize) => edge / (tileSize * TilesPerRepeat);

    private static Texture2D MakeFloorTiles()
    {
        var rgba = new byte[FloorSize * FloorSize * 4];
        for (var y = 0; y < FloorSize; y++)
        {
            for (var x = 0; x < FloorSize; x++)
            {
                var tile = Hash(x / TilePixels, y / TilePixels, 11);
                var shade = 1f - (0.04f * tile);

                // A faint grain, periodic with the picture so that the repeats join unseen.
                shade -= 0.015f * ValueNoise(x / 16f, y / 16f, FloorSize / 16, 5);

                // The seam: the distance to the nearest tile edge, the edges lying between pixels.
                var ex = Math.Min((x % TilePixels) + 0.5f, TilePixels - (x % TilePixels) - 0.5f);
                var ey = Math.Min((y % TilePixels) + 0.5f, TilePixels - (y % TilePixels) - 0.5f);
                var seam = 1f - SmoothStep(1f, 3.2f, Math.Min(ex, ey));
                shade = Lerp(shade, SeamLevel, seam);

                var level = (byte)MathF.Round(MathUtil.Clamp01(shade) * 255f);
                var i = ((y * FloorSize) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = level;
                rgba[i + 3] = 255;
            }
        }

        var texture = new Texture2D(FloorSize, FloorSize, "ArenaFloorTiles") { FilterMode = FilterMode.Bilinear, MipMaps = true, WrapMode = WrapMode.Repeat };
        texture.SetPixelData(rgba);
        texture.Apply();
        return texture;
    }

    private static Texture2D MakeSkyClouds()
    {
        var rgba = new byte[SkyWidth * SkyHeight * 4];
        for (var row = SkyHeight / 2; row < SkyHeight; row++)
        {
            // Row 0 is straight down, the last row straight up.
            var elevation = (((row + 0.5f) / SkyHeight) - 0.5f) * MathF.PI;
            var sinE = MathF.Sin(elevation);
            var cosE = MathF.Cos(elevation);

            // Thin near the horizon (haze) and at the very top, where the panorama's rows wrap.
            var fade = SmoothStep(0.02f, 0.2f, elevation) * (1f - SmoothStep(SkyHeight - 4, SkyHeight - 1, row));

            // Where the direction meets a cloud layer one unit up: farther toward the horizon.
            var reach = cosE / Math.Max(sinE, 0.05f);
            for (var x = 0; x < SkyWidth; x++)
            {
                var azimuth = (x + 0.5f) / SkyWidth * MathF.Tau;
                var px = MathF.Sin(azimuth) * reach * 1.6f;
                var pz = MathF.Cos(azimuth) * reach * 1.6f;
                var d = Fbm(px + 40f, pz + 40f);
                var alpha = SmoothStep(0.5f, 0.72f, d) * fade * 0.92f;
                var core = SmoothStep(0.62f, 0.95f, d);
                var i = ((row * SkyWidth) + x) * 4;
                rgba[i] = (byte)MathF.Round((1f - (0.24f * core)) * 255f);
                rgba[i + 1] = (byte)MathF.Round((1f - (0.22f * core)) * 255f);
                rgba[i + 2] = (byte)MathF.Round((1f - (0.17f * core)) * 255f);
                rgba[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        }

        var texture = new Texture2D(SkyWidth, SkyHeight, "ArenaSkyClouds") { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Repeat };
        texture.SetPixelData(rgba);
        texture.Apply();
        return texture;
    }

    // Five octaves of value noise, 0..1, with features about a unit across at the first.
    private static float Fbm(float x, float y)
    {
        float sum = 0f, amplitude = 0.5f, total = 0f;
        for (var octave = 0; octave < 5; octave++)
        {
            sum += amplitude * ValueNoise(x, y, 0, 17 + octave);
            total += amplitude;
            x = (x * 2.03f) + 3.1f;
            y = (y * 2.03f) - 1.7f;
            amplitude *= 0.5f;
        }

        return sum / total;
    }

    // Smoothly blended random values at whole coordinates, 0..1; repeating every `period`
    // lattice steps when period > 0.
    private static float ValueNoise(float x, float y, int period, int seed)
    {
        var x0 = (int)MathF.Floor(x);
        var y0 = (int)MathF.Floor(y);
        var fx = x - x0;
        var fy = y - y0;
        var sx = fx * fx * (3f - (2f * fx));
        var sy = fy * fy * (3f - (2f * fy));
        var a = Hash(Wrap(x0, period), Wrap(y0, period), seed);
        var b = Hash(Wrap(x0 + 1, period), Wrap(y0, period), seed);
        var c = Hash(Wrap(x0, period), Wrap(y0 + 1, period), seed);
        var d = Hash(Wrap(x0 + 1, period), Wrap(y0 + 1, period), seed);
        return Lerp(Lerp(a, b, sx), Lerp(c, d, sx), sy);
    }

    private static int Wrap(int i, int period) => period > 0 ? ((i % period) + period) % period : i;

    // A fixed pseudo-random value in 0..1 for a lattice point: the same on every machine.
    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)((x * 374761393) + (y * 668265263) + (seed * 982451653));
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = MathUtil.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - (2f * t));
    }
}
