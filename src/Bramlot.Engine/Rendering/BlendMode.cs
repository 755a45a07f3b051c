namespace Bramlot.Engine.Rendering;

/// <summary>How a material's colour combines with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Replaces what is behind.</summary>
    Opaque,

    /// <summary>Source alpha over one minus source alpha.</summary>
    AlphaBlend,

    /// <summary>Adds the colour, weighted by its alpha: glows and sparks.</summary>
    Additive,

    /// <summary>One over one minus source alpha: colours already multiplied by their alpha.</summary>
    Premultiplied,
}
