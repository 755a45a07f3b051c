namespace Bramlot.Engine.Rendering;

/// <summary>How a texture is sampled between its pixels.</summary>
public enum FilterMode
{
    /// <summary>Nearest pixel: hard, blocky edges.</summary>
    Point,

    /// <summary>Linear between the four nearest pixels.</summary>
    Bilinear,

    /// <summary>Linear, also between mipmap levels.</summary>
    Trilinear,
}
