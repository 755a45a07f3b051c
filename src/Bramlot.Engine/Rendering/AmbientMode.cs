namespace Bramlot.Engine.Rendering;

/// <summary>How ambient light is given.</summary>
public enum AmbientMode
{
    /// <summary>Sky, equator and ground colours blended by the surface's facing.</summary>
    Trilight,

    /// <summary>One colour everywhere (the sky colour).</summary>
    Flat,
}
