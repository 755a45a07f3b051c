namespace Bramlot.Engine.Rendering;

/// <summary>The real programs the backend has; every shader role maps to one of them.</summary>
public enum ShaderKind
{
    /// <summary>Directional light, three-colour ambient, emission and linear fog.</summary>
    Lit,

    /// <summary>Colour times texture, opaque or alpha-blended, fogged.</summary>
    Unlit,

    /// <summary>Colour times texture added to the picture, fading out in fog.</summary>
    AdditiveGlow,

    /// <summary>The sky around the camera: a gradient, optionally a panorama, turned by "_Rotation".</summary>
    Sky,
}
