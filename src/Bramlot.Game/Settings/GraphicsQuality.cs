namespace Bramlot.Game.Settings;

/// <summary>How much the 3D picture costs to draw, as the settings screen offers it.</summary>
public enum GraphicsQuality
{
    /// <summary>Sun shadows and anti-aliased edges: the default.</summary>
    High = 0,

    /// <summary>No shadow map and no multisampling, for a slow machine.</summary>
    Low = 1,
}
