namespace Bramlot.Engine.Rendering;

/// <summary>What a texture shows outside coordinates 0 to 1.</summary>
public enum WrapMode
{
    /// <summary>Tiles the texture.</summary>
    Repeat,

    /// <summary>Stretches the edge pixels.</summary>
    Clamp,

    /// <summary>Tiles the texture, mirroring every other copy.</summary>
    Mirror,
}
